using System.Numerics;
using System.Text;

namespace Zendrel.Engine.Input;

/// <summary>The host's input for the current frame, with what changed since the previous one.</summary>
internal sealed class InputState(IInputSource? source)
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _keysBefore = [];
    private readonly HashSet<MouseButton> _buttonsBefore = [];
    private readonly List<Vector2> _fingersBefore = [];
    private readonly List<Touch> _touches = [];
    private Vector2 _mouseBefore;

    public InputFrame Frame => _frame;
    public HashSet<Key> KeysBefore => _keysBefore;
    public HashSet<MouseButton> ButtonsBefore => _buttonsBefore;
    public string Typed { get; private set; } = "";
    /// <summary>This frame's touches: the fingers when a touch screen reports any (or did last frame), else the mouse.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public void Poll()
    {
        _keysBefore.Clear();
        _keysBefore.UnionWith(_frame.KeysDown);
        _buttonsBefore.Clear();
        _buttonsBefore.UnionWith(_frame.ButtonsDown);
        _mouseBefore = _frame.MousePosition;
        _fingersBefore.Clear();
        _fingersBefore.AddRange(_frame.Fingers);
        _frame.Clear();
        source?.Poll(_frame);
        Typed = TypedText(_frame.TypedCodepoints);
        _touches.Clear();
        if (_frame.Fingers.Count > 0 || _fingersBefore.Count > 0) AddFingerTouches();
        else if (TouchFromMouse() is { } touch) _touches.Add(touch);
    }

    // A finger keeps its number while held; one lifted this frame is reported once as ended.
    private void AddFingerTouches()
    {
        var fingers = _frame.Fingers;
        for (var id = 0; id < Math.Max(fingers.Count, _fingersBefore.Count); id++)
        {
            if (id >= fingers.Count)
                _touches.Add(new Touch(id, _fingersBefore[id], Vector2.Zero, TouchPhase.Ended));
            else if (id >= _fingersBefore.Count)
                _touches.Add(new Touch(id, fingers[id], Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = fingers[id] - _fingersBefore[id];
                _touches.Add(new Touch(id, fingers[id], delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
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
