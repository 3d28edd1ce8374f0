/*
 * Tests a text field by typing and tapping keys through the fixture, then reading its value,
 * caret, selection and label. The constructor puts UIInput on a box and its Label on a child
 * object, and records change and submit callbacks in lists. A test first clicks the box, because
 * typed text reaches the field only while it is selected.
 */
using System.Numerics;
using Zendrel.Engine.Input;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class TextInputTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly UIInput _input;
    private readonly Label _label;
    private readonly List<string> _changes = [];
    private readonly List<string> _submits = [];

    public TextInputTests()
    {
        // The box is made without a collider, yet a press on it must select the input, so none has
        // to be added by hand.
        var box = _ui.Box("input", Vector2.Zero, width: 400, height: 50, collider: false);
        var text = new SceneObject("text");
        text.Transform.SetParent(box.Transform, false);
        _label = text.AddComponent<Label>();
        // Nothing here hands the label to the input; the tests expect its text to appear on the
        // Label of the child object.
        _input = box.SceneObject.AddComponent<UIInput>();
        _input.DefaultText = "请输入昵称";
        _input.OnChange.Add(_changes.Add);
        _input.OnSubmit.Add(_submits.Add);
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Chinese_typed_after_a_press_lands_in_the_value_and_enter_submits_and_releases()
    {
        Assert.Equal("请输入昵称", _label.Text);
        _ui.Type("你好");
        // Text typed before the field is selected is dropped and does not turn up later.
        Assert.Equal("", _input.Value);

        _ui.Click(Vector2.Zero);
        Assert.True(_input.IsSelected);
        Assert.Equal("", _label.Text);
        _ui.Type("你好");
        _ui.Type("，Zendrel");
        Assert.Equal("你好，Zendrel", _input.Value);
        Assert.Equal("你好，Zendrel", _label.Text);
        // Changes are reported for each character, not for each frame: two typed strings give ten
        // reports, of which the first four are compared.
        Assert.Equal(["你", "你好", "你好，", "你好，Z"], _changes.Take(4));

        _ui.Tap(Key.Enter);
        Assert.Equal(["你好，Zendrel"], _submits);
        Assert.False(_input.IsSelected);
        _ui.Type("x");
        Assert.Equal("你好，Zendrel", _input.Value);
    }

    [Fact]
    public void Caret_moves_by_characters_and_editing_keys_act_at_it()
    {
        _ui.Click(Vector2.Zero);
        _ui.Type("一二三😀");
        // The caret counts UTF-16 units, and the emoji takes two: 3 + 2 = 5. One Left steps over
        // the whole pair to 3.
        Assert.Equal(5, _input.CaretPosition);
        _ui.Tap(Key.Left);
        Assert.Equal(3, _input.CaretPosition);
        _ui.Tap(Key.Left);
        // The caret is at 2, so Backspace removes 二 and leaves it at 1, where Delete then removes
        // 三.
        _ui.Tap(Key.Backspace);
        Assert.Equal("一三😀", _input.Value);
        _ui.Tap(Key.Delete);
        Assert.Equal("一😀", _input.Value);
        _ui.Tap(Key.Home);
        _ui.Type("零");
        _ui.Tap(Key.End);
        // One Backspace must remove both halves of the emoji, leaving two characters and the caret
        // at 2.
        _ui.Tap(Key.Backspace);
        Assert.Equal("零一", _input.Value);
        Assert.Equal(2, _input.CaretPosition);
    }

    [Fact]
    public void Character_limit_refuses_what_does_not_fit_counting_characters()
    {
        _input.CharacterLimit = 6;
        _ui.Click(Vector2.Zero);
        _ui.Type("一二三四五");
        // The limit works by character, not by typed string: 六 is taken as the sixth and 七
        // refused. A value set from code is cut to the limit as well.
        _ui.Type("六七");
        Assert.Equal("一二三四五六", _input.Value);
        _input.Value = "abcdefgh";
        Assert.Equal("abcdef", _input.Value);
    }

    [Fact]
    public void Selection_replaces_on_typing_and_cuts_and_pastes_through_the_clipboard()
    {
        _ui.Click(Vector2.Zero);
        _ui.Type("麻将大厅");
        _ui.Tap(Key.Left, Key.LeftShift);
        _ui.Tap(Key.Left, Key.LeftShift);
        Assert.Equal("大厅", _input.SelectedText);
        _ui.Tap(Key.X, Key.LeftControl);
        // Clipboard.Text is static and so not tied to this fixture; the paste below relies on what
        // this cut put there.
        Assert.Equal(("麻将", "大厅"), (_input.Value, Clipboard.Text));
        _ui.Tap(Key.Home);
        _ui.Tap(Key.V, Key.LeftControl);
        Assert.Equal("大厅麻将", _input.Value);
        _ui.Tap(Key.A, Key.LeftControl);
        _ui.Type("牌");
        Assert.Equal("牌", _input.Value);
    }

    [Fact]
    public void Password_shows_stars_and_integer_validation_drops_other_characters()
    {
        _input.InputType = UIInputType.Password;
        _input.Validation = UIInputValidation.Integer;
        _ui.Click(Vector2.Zero);
        _ui.Type("-12a3.4-");
        // A minus is kept at the start but dropped at the end, along with the letter and the
        // point. The five kept characters, minus included, show as five stars.
        Assert.Equal("-1234", _input.Value);
        Assert.Equal("*****", _label.Text);
    }

    [Fact]
    public void A_press_elsewhere_or_escape_releases_the_keyboard()
    {
        _ui.Click(Vector2.Zero);
        // (500, 300) is on the screen but well outside the 400x50 box.
        _ui.Click(new Vector2(500, 300));
        Assert.False(_input.IsSelected);
        _ui.Click(Vector2.Zero);
        _ui.Tap(Key.Escape);
        Assert.False(_input.IsSelected);
        // The prompt returns because the value is still empty and the field is no longer selected.
        Assert.Equal("请输入昵称", _label.Text);
    }
}
