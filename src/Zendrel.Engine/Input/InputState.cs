using System.Numerics;
using System.Text;

namespace Zendrel.Engine.Input;

/// <summary>The host's input for the current frame, with what changed since the previous one.</summary>
internal sealed class InputState(IInputSource? source)
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _keysBefore = [];
    private readonly HashSet<MouseButton> _buttonsBefore = [];
    private Vector2 _mouseBefore;

    public InputFrame Frame => _frame;
    public HashSet<Key> KeysBefore => _keysBefore;
    public HashSet<MouseButton> ButtonsBefore => _buttonsBefore;
    public string Typed { get; private set; } = "";
    public Touch? MouseTouch { get; private set; }

    public void Poll()
    {
        _keysBefore.Clear();
        _keysBefore.UnionWith(_frame.KeysDown);
        _buttonsBefore.Clear();
        _buttonsBefore.UnionWith(_frame.ButtonsDown);
        _mouseBefore = _frame.MousePosition;
        _frame.Clear();
        source?.Poll(_frame);
        Typed = TypedText(_frame.TypedCodepoints);
        MouseTouch = TouchFromMouse();
    }

    private Touch? TouchFromMouse()
    {
        var down = _frame.ButtonsDown.Contains(MouseButton.Left);
        var wasDown = _buttonsBefore.Contains(MouseButton.Left);
        var position = _frame.MousePosition;
        var delta = position - _mouseBefore;
        if (down && !wasDown) return new Touch(0, position, Vector2.Zero, TouchPhase.Began);
        if (down) return new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        if (wasDown) return new Touch(0, position, delta, TouchPhase.Ended);
        return null;
    }

    private static string TypedText(List<int> codepoints)
    {
        if (codepoints.Count == 0) return "";
        var text = new StringBuilder();
        foreach (var cp in codepoints)
            if (Rune.IsValid(cp)) text.Append(new Rune(cp).ToString());
        return text.ToString();
    }
}
