/*
 * Drives the UI pointer with injected mouse input and checks which widget it hits and which events
 * follow. Listen turns a widget's callbacks into strings in _events, so a test can compare a whole
 * sequence, order included. Input calls queue mouse actions and a Step processes them, so several
 * actions placed before one Step arrive in the same frame. The test framework builds a new
 * instance per test, which gives each one an empty log and its own fixture.
 */
using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class PointerTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly List<string> _events = [];

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Assigns the handlers with =, replacing any set earlier, so a test that wants a further
    /// handler has to add it with += after this call.
    /// </summary>
    private void Listen(UIWidget widget)
    {
        var listener = UIEventListener.Get(widget.SceneObject);
        string name = widget.SceneObject.Name;
        listener.OnClick = _ => _events.Add(name + ".click");
        listener.OnPress = (_, down) => _events.Add(name + (down ? ".press" : ".release"));
        listener.OnHover = (_, over) => _events.Add(name + (over ? ".enter" : ".leave"));
        listener.OnDragStart = _ => _events.Add(name + ".dragstart");
        // Repeated drag reports in a row are logged once, so the expected sequence does not depend
        // on how many frames the drag took. Another event in between lets the next drag be logged
        // again.
        listener.OnDrag = (_, _) => { if (_events.LastOrDefault() != name + ".drag") _events.Add(name + ".drag"); };
        listener.OnDragEnd = _ => _events.Add(name + ".dragend");
        listener.OnDragOver = (_, dragged) => _events.Add(name + ".over:" + dragged.Name);
    }

    [Fact]
    public void Topmost_widget_with_a_collider_takes_the_pointer_by_panel_then_widget_depth()
    {
        // The panel's depth is compared before the widget's: underPanel has depth 100 but loses to
        // high's 6 while its panel is at -1, and wins once the panel is at 1. The ghost has the
        // greatest depth outside the panel, yet without a collider it is passed over.
        var low = _ui.Box("low", Vector2.Zero, depth: 5);
        var high = _ui.Box("high", Vector2.Zero, depth: 6);
        _ui.Box("ghost", Vector2.Zero, depth: 9, collider: false);
        var panelObject = new SceneObject("panel");
        panelObject.Transform.SetParent(_ui.RootObject.Transform, false);
        panelObject.AddComponent<UIPanel>().Depth = -1;
        var underPanel = _ui.Box("underPanel", Vector2.Zero, depth: 100, parent: panelObject.Transform);
        _ui.Step();

        Assert.Same(high, UIPointer.Raycast(_ui.ScreenOf(Vector2.Zero)));
        // No Step follows these changes, so the raycast has to see new depths, a disabled collider
        // and a deactivated object at once.
        high.Depth = 4;
        Assert.Same(low, UIPointer.Raycast(_ui.ScreenOf(Vector2.Zero)));
        panelObject.GetComponent<UIPanel>()!.Depth = 1;
        Assert.Same(underPanel, UIPointer.Raycast(_ui.ScreenOf(Vector2.Zero)));
        underPanel.SceneObject.SetActive(false);
        low.SceneObject.GetComponent<UICollider>()!.Enabled = false;
        Assert.Same(high, UIPointer.Raycast(_ui.ScreenOf(Vector2.Zero)));
        Assert.Null(UIPointer.Raycast(_ui.ScreenOf(new Vector2(300, 0))));
    }

    [Fact]
    public void Clipping_panel_hides_the_parts_of_its_widgets_outside_from_the_pointer()
    {
        var panelObject = new SceneObject("panel");
        panelObject.Transform.SetParent(_ui.RootObject.Transform, false);
        var panel = panelObject.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize) = (true, new Vector2(100, 100));
        // The widget reaches x = ±200 and the clip ±50, so 40 is a hit, while 120 is on the widget
        // but cut away.
        var wide = _ui.Box("wide", Vector2.Zero, width: 400, parent: panelObject.Transform);
        _ui.Step();

        Assert.Same(wide, UIPointer.Raycast(_ui.ScreenOf(new Vector2(40, 0))));
        Assert.Null(UIPointer.Raycast(_ui.ScreenOf(new Vector2(120, 0))));
    }

    [Fact]
    public void Press_and_release_on_one_object_is_a_click_and_hover_follows_the_pointer()
    {
        var a = _ui.Box("a", new Vector2(-200, 0));
        var b = _ui.Box("b", new Vector2(200, 0));
        Listen(a);
        Listen(b);
        _ui.MoveTo(new Vector2(-200, 0));
        _ui.Click(new Vector2(-200, 10));
        _ui.MoveTo(new Vector2(200, 0));

        Assert.Equal(["a.enter", "a.press", "a.release", "a.click", "a.leave", "b.enter"], _events);
        Assert.Same(b.SceneObject, UIPointer.HoveredObject);
        // Selection stays with the object last pressed; moving the pointer over b changes the
        // hover alone.
        Assert.Same(a.SceneObject, UIPointer.SelectedObject);
    }

    [Fact]
    public void Dragging_reports_start_moves_over_and_end_to_the_pressed_object_and_gives_no_click()
    {
        var a = _ui.Box("a", new Vector2(-200, 0));
        var b = _ui.Box("b", new Vector2(200, 0));
        Listen(a);
        Listen(b);
        var deltas = new List<Vector2>();
        // Added with += so that Listen's logging handler, set just before, keeps working.
        UIEventListener.Get(a.SceneObject).OnDrag += (_, d) => deltas.Add(d);

        _ui.Drag(new Vector2(-200, 0), new Vector2(200, 40), steps: 4);

        // The drag stops at x = -100, 0, 100 and 200, and just the last is over b, which spans 150
        // to 250. The hover events are held back while the button is down: a.leave and b.enter
        // come after a.dragend, although the pointer left a on the first move.
        Assert.Equal(["a.enter", "a.press", "a.dragstart", "a.drag", "b.over:a", "a.release", "a.dragend", "a.leave", "b.enter"],
            _events);
        var total = deltas.Aggregate(Vector2.Zero, (s, d) => s + d);
        Assert.Equal(400, total.X, 2);
        Assert.Equal(40, total.Y, 2);
        Assert.Null(UIPointer.PressedObject);
    }

    [Fact]
    public void Release_away_from_the_pressed_object_after_a_tiny_move_is_no_click()
    {
        var a = _ui.Box("a", new Vector2(0, 0), width: 10, height: 10);
        Listen(a);
        // The box spans ±5, so moving from 4 to 8 already leaves it, yet 4 units are too few to
        // start a drag. The later move to 30 and the release share one frame, and the release
        // finds the pointer off the box, so no click follows.
        _ui.Press(new Vector2(4, 0));
        _ui.Input.MoveMouse(_ui.ScreenOf(new Vector2(8, 0)));
        _ui.Step();
        Assert.DoesNotContain("a.dragstart", _events);
        _ui.Input.MoveMouse(_ui.ScreenOf(new Vector2(30, 0)));
        _ui.Release();
        Assert.DoesNotContain("a.click", _events);
    }

    [Fact]
    public void Drag_deltas_are_in_design_units_on_a_scaled_screen()
    {
        // At half the design size, a drag of 100 design units is 50 pixels of mouse movement; the
        // deltas must still add up to 100.
        _ui.Headless.Resize(640, 360);
        var a = _ui.Box("a", Vector2.Zero);
        var deltas = new List<Vector2>();
        UIEventListener.Get(a.SceneObject).OnDrag = (_, d) => deltas.Add(d);
        _ui.Drag(Vector2.Zero, new Vector2(100, 0), steps: 2);
        Assert.Equal(100, deltas.Sum(d => d.X), 2);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_and_clicks_where_it_was_pressed()
    {
        var a = _ui.Box("a", new Vector2(-200, 0));
        var b = _ui.Box("b", new Vector2(200, 0));
        Listen(a);
        Listen(b);
        // Parks the pointer above both boxes, which end at y = 50, so that a.enter has to come
        // from the short click itself.
        _ui.MoveTo(new Vector2(0, 200));

        _ui.Input.Click(_ui.ScreenOf(new Vector2(-200, 0)));
        _ui.Step();
        Assert.Equal(["a.enter", "a.press", "a.release", "a.click"], _events);

        // Pressed on a, then moved off and released before the frame: the press is a's, and no click.
        _events.Clear();
        _ui.Input.MoveMouse(_ui.ScreenOf(new Vector2(-200, 0)));
        _ui.Input.PressMouse();
        _ui.Input.MoveMouse(_ui.ScreenOf(new Vector2(200, 0)));
        _ui.Input.ReleaseMouse();
        _ui.Step();
        // The first event is the press and not a.enter, because the earlier click left the pointer
        // hovering over a.
        Assert.Equal("a.press", _events[0]);
        Assert.DoesNotContain("a.click", _events);
        Assert.DoesNotContain("b.click", _events);
        Assert.Null(UIPointer.PressedObject);
    }

    [Fact]
    public void Two_clicks_between_two_frames_are_two_clicks()
    {
        var a = _ui.Box("a", Vector2.Zero);
        var clicks = 0;
        UIEventListener.Get(a.SceneObject).OnClick = _ => clicks++;
        _ui.Input.Click(_ui.ScreenOf(Vector2.Zero));
        _ui.Input.Click(_ui.ScreenOf(Vector2.Zero));
        _ui.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void With_drawing_the_pointer_hits_what_was_drawn_and_skips_widgets_gone_since()
    {
        using var ui = new UIFixture(render: true);
        var a = ui.Box("a", Vector2.Zero);
        var clicks = new List<string>();
        UIEventListener.Get(a.SceneObject).OnClick = _ => clicks.Add("a");
        // Draws a frame holding the box before the click, since with a renderer the pointer is
        // tested against what was drawn.
        ui.Step();
        ui.Input.Click(ui.ScreenOf(Vector2.Zero));
        ui.Step();
        // The box is still in the last drawn frame when the second click arrives, so the pointer
        // must notice that it has been deactivated; the list keeps its single entry.
        a.SceneObject.SetActive(false);
        ui.Input.Click(ui.ScreenOf(Vector2.Zero));
        ui.Step();
        Assert.Equal(["a"], clicks);
    }
}
