/*
 * Drives buttons, toggles, sliders and a progress bar with simulated pointer input and checks
 * their state, their callbacks and the widgets they colour or move. xUnit makes a new instance of
 * the class for each test, so each gets its own UIFixture, disposed after it. A test usually
 * builds boxes, adds a control, steps the fixture once and then clicks or drags in UI units
 * measured from the centre of the screen.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class ControlTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Button_shows_hover_pressed_and_disabled_states_and_clicks_only_when_enabled()
    {
        // Made with collider: false, yet the presses below must still reach the button added to
        // it.
        var box = _ui.Box("button", Vector2.Zero, collider: false);
        var button = box.SceneObject.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        _ui.Step();
        Assert.Equal((UIButtonState.Normal, button.NormalColor), (button.State, box.Color));

        _ui.MoveTo(Vector2.Zero);
        Assert.Equal((UIButtonState.Hover, button.HoverColor), (button.State, box.Color));
        _ui.Press(Vector2.Zero);
        Assert.Equal((UIButtonState.Pressed, button.PressedColor), (button.State, box.Color));
        // The pointer has not moved, so letting go returns the button to Hover rather than Normal,
        // and the click is counted on release.
        _ui.Release();
        Assert.Equal((UIButtonState.Hover, 1), (button.State, clicks));

        button.IsEnabled = false;
        // The count must stay at 1: a disabled button takes the press without calling OnClick.
        _ui.Click(Vector2.Zero);
        Assert.Equal((UIButtonState.Disabled, button.DisabledColor, 1), (button.State, box.Color, clicks));
        button.IsEnabled = true;
        _ui.MoveTo(new Vector2(500, 0));
        Assert.Equal(UIButtonState.Normal, button.State);
    }

    [Fact]
    public void Button_swaps_sprites_per_state()
    {
        var atlas = TestArt.Atlas();
        var obj = new SceneObject("button");
        obj.Transform.SetParent(_ui.RootObject.Transform, false);
        var sprite = obj.AddComponent<UISprite>();
        (sprite.Atlas, sprite.SpriteName) = (atlas, "panel");
        var button = obj.AddComponent<UIButton>();
        // Only the pressed sprite is set, so after the release, with the pointer still over the
        // button, the name the sprite had before must come back.
        button.PressedSprite = "knob";
        _ui.Press(Vector2.Zero);
        Assert.Equal("knob", sprite.SpriteName);
        _ui.Release();
        Assert.Equal("panel", sprite.SpriteName);
    }

    private UIToggle Toggle(string name, int group, float x)
    {
        var box = _ui.Box(name, new Vector2(x, 0), collider: false);
        var toggle = box.SceneObject.AddComponent<UIToggle>();
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void Toggles_of_a_group_are_exclusive_and_the_one_on_stays_on()
    {
        var a = Toggle("a", 1, -300);
        var b = Toggle("b", 1, 0);
        var free = Toggle("free", 0, 300);
        a.StartsActive = true;
        var changes = new List<string>();
        // Listening starts before the first step, and the list checked below has no "a=True":
        // becoming active through StartsActive must not call OnChange.
        foreach (var t in new[] { a, b, free }) t.OnChange.Add(v => changes.Add($"{t.SceneObject.Name}={v}"));
        _ui.Step();
        Assert.True(a.Value);

        // Turning b on turns a off, and the order is part of the check: "a=False" is reported
        // before "b=True".
        _ui.Click(Vector2.Zero);
        Assert.Equal((false, true), (a.Value, b.Value));
        // A second click on the active toggle of a group changes nothing and reports nothing,
        // while the toggle in group 0 goes on and off freely.
        _ui.Click(Vector2.Zero);
        Assert.True(b.Value);
        _ui.Click(new Vector2(300, 0));
        _ui.Click(new Vector2(300, 0));
        Assert.Equal(["a=False", "b=True", "free=True", "free=False"], changes);
        Assert.Same(b, UIToggle.GetActiveToggle(1));

        // With this set, the click that was ignored above now switches b off and leaves the group
        // with no active toggle.
        b.OptionCanBeNone = true;
        _ui.Click(Vector2.Zero);
        Assert.Null(UIToggle.GetActiveToggle(1));
    }

    [Fact]
    public void Toggle_checkmark_shows_the_value()
    {
        var toggle = Toggle("t", 0, 0);
        toggle.Checkmark = _ui.Box("mark", Vector2.Zero, width: 20, height: 20, parent: toggle.Transform, collider: false);
        toggle.Value = false;
        _ui.Step();
        Assert.Equal(0, toggle.Checkmark.Alpha);
        _ui.Click(Vector2.Zero);
        Assert.Equal(1, toggle.Checkmark.Alpha);
    }

    /// <summary>
    /// The bar runs from x = -200 to 200 and is its own foreground, so a press at x stands for (x +
    /// 200) / 400.
    /// </summary>
    private UISlider Slider(int steps = 0)
    {
        var bar = _ui.Box("slider", Vector2.Zero, width: 400, height: 20, collider: false);
        var slider = bar.SceneObject.AddComponent<UISlider>();
        slider.Foreground = bar;
        slider.NumberOfSteps = steps;
        slider.Thumb = _ui.Box("thumb", Vector2.Zero, width: 10, height: 30, collider: false).Transform;
        return slider;
    }

    /// <summary>
    /// Five steps allow 0, 0.25, 0.5, 0.75 and 1. With them x = -90 gives 110 / 400 = 0.275,
    /// snapped to 0.25, and x = 40 gives 0.6, snapped to 0.5. The row with x = 300 lies past the
    /// bar's right end, where the value must read 1.
    /// </summary>
    [Theory]
    [InlineData(0, -100, 0.25f)]
    [InlineData(0, 300, 1f)]
    [InlineData(5, -90, 0.25f)]
    [InlineData(5, 40, 0.5f)]
    public void Slider_takes_the_value_under_the_press_snapped_to_its_steps(int steps, float x, float expected)
    {
        var slider = Slider(steps);
        var values = new List<float>();
        slider.OnChange.Add(values.Add);
        _ui.Step();
        _ui.Click(new Vector2(x, 0));
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, slider.Foreground!.FillAmount, 3);
        Assert.Equal(-200 + 400 * expected, slider.Thumb!.LocalPosition.X, 1);
        // One click must report exactly one change, already snapped; the row that expects 1 is
        // left out of this check.
        if (expected != 1) Assert.Equal([expected], values);
    }

    [Fact]
    public void Slider_follows_a_drag_and_clamps_past_the_ends()
    {
        var slider = Slider();
        _ui.Step();
        _ui.Drag(new Vector2(0, 0), new Vector2(-600, 0), release: false);
        Assert.Equal(0, slider.Value);
        // The button is still held from the drag, so the slider keeps following: (100 + 200) / 400
        // = 0.75. MoveMouse takes screen coordinates, hence the conversion.
        _ui.Input.MoveMouse(_ui.ScreenOf(new Vector2(100, 5)));
        _ui.Release();
        Assert.Equal(0.75f, slider.Value, 3);
    }

    [Fact]
    public void Progress_bar_fills_its_foreground_from_the_left()
    {
        // Hides the field of the same name, because reading pixels needs a fixture that renders.
        using var _ui = new UIFixture(render: true);
        var back = _ui.Box("back", Vector2.Zero, width: 400, height: 20, collider: false, color: Color.Blue);
        var front = _ui.Box("front", Vector2.Zero, width: 400, height: 20, depth: 1, collider: false, color: Color.Red);
        var bar = back.SceneObject.AddComponent<UIProgressBar>();
        bar.Foreground = front;
        bar.Value = 0.3f;
        // Out of range on purpose: the value is clamped to 1, not stored as 7.
        bar.Value = 7;
        Assert.Equal(1, bar.Value);
        bar.Value = 0.25f;
        var shot = _ui.Shot();
        // A quarter of 400 is 100 pixels from the left edge at 440, so the fill ends at 540; the
        // samples sit 5 pixels to either side of it.
        Assert.Equal(Color.Red, shot.GetPixel(640 - 200 + 95, 360));
        Assert.Equal(Color.Blue, shot.GetPixel(640 - 200 + 105, 360));
    }
}
