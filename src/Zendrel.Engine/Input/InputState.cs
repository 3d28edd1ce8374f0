using System.Numerics;
using System.Text;

namespace Zendrel.Engine.Input;

/// <summary>
/// The host's input for the current frame: what is held, and what went down or up since the previous frame
/// (from the source's events, so a press released before the frame still counts), with the press positions.
/// </summary>
internal sealed class InputState(IInputSource? source)
{
    private static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();

    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _keysBefore = [];
    private readonly HashSet<MouseButton> _buttonsBefore = [];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly HashSet<Key> _keysReleased = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<MouseButton> _buttonsPressed = [];
    private readonly HashSet<MouseButton> _buttonsReleased = [];
    private readonly List<InputEvent> _events = [];
    private readonly List<Vector2> _fingersBefore = [];
    private readonly List<Touch> _touches = [];
    private Vector2 _mouseBefore;
    private Vector2? _mouseEndPending;

    public InputFrame Frame => _frame;
    public HashSet<Key> KeysPressed => _keysPressed;
    public HashSet<Key> KeysReleased => _keysReleased;
    public HashSet<MouseButton> ButtonsPressed => _buttonsPressed;
    public HashSet<MouseButton> ButtonsReleased => _buttonsReleased;
    /// <summary>This frame's presses and releases in order, made consistent with the held states.</summary>
    public IReadOnlyList<InputEvent> Events => _events;
    public string Typed { get; private set; } = "";
    /// <summary>This frame's touches: the fingers when a touch screen reports any (or did last frame), else the mouse.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public void Poll()
    {
        CopyInto(_frame.KeysDown, _keysBefore);
        CopyInto(_frame.ButtonsDown, _buttonsBefore);
        _mouseBefore = _frame.MousePosition;
        _fingersBefore.Clear();
        _fingersBefore.AddRange(_frame.Fingers);
        _frame.Clear();
        source?.Poll(_frame);
        Typed = TypedText(_frame.TypedCodepoints);
        ReadEvents();
        _touches.Clear();
        if (_frame.Fingers.Count > 0 || _fingersBefore.Count > 0) AddFingerTouches();
        else if (TouchFromMouse() is { } touch) _touches.Add(touch);
    }

    /// <summary>The position of the first press of <paramref name="button"/> this frame.</summary>
    public Vector2 PressPosition(MouseButton button)
    {
        foreach (var e in _events)
            if (e is { Kind: InputEventKind.ButtonDown } && e.Button == button) return e.Position;
        return _frame.MousePosition;
    }

    /// <summary>
    /// Keeps the source's events that change a state (a repeated press of a held key is dropped), then adds an event
    /// at the pointer for every state change no event explained, so a source that only reports states still works.
    /// </summary>
    private void ReadEvents()
    {
        _events.Clear();
        _keysPressed.Clear();
        _keysReleased.Clear();
        _buttonsPressed.Clear();
        _buttonsReleased.Clear();
        CopyInto(_keysBefore, _keysHeld);
        int buttonsHeld = ButtonMask(_buttonsBefore);
        foreach (var e in _frame.Events)
        {
            if (e.IsButton)
            {
                int bit = 1 << (int)e.Button;
                if (((buttonsHeld & bit) != 0) == e.IsDown) continue;
                buttonsHeld ^= bit;
                (e.IsDown ? _buttonsPressed : _buttonsReleased).Add(e.Button);
            }
            else
            {
                if (e.IsDown ? !_keysHeld.Add(e.Key) : !_keysHeld.Remove(e.Key)) continue;
                (e.IsDown ? _keysPressed : _keysReleased).Add(e.Key);
            }
            _events.Add(e);
        }
        var position = _frame.MousePosition;
        foreach (var button in AllButtons)
        {
            bool down = _frame.ButtonsDown.Contains(button);
            if (((buttonsHeld & (1 << (int)button)) != 0) == down) continue;
            _events.Add(down ? InputEvent.ButtonDown(button, position) : InputEvent.ButtonUp(button, position));
            (down ? _buttonsPressed : _buttonsReleased).Add(button);
        }
        foreach (var key in _keysHeld)
            if (!_frame.KeysDown.Contains(key))
            {
                _events.Add(InputEvent.KeyUp(key, position));
                _keysReleased.Add(key);
            }
        foreach (var key in _frame.KeysDown)
            if (!_keysHeld.Contains(key))
            {
                _events.Add(InputEvent.KeyDown(key, position));
                _keysPressed.Add(key);
            }
    }

    private static void CopyInto<T>(HashSet<T> from, HashSet<T> into)
    {
        into.Clear();
        HashSets.AddAll(from, into);
    }

    private static int ButtonMask(HashSet<MouseButton> buttons)
    {
        int mask = 0;
        foreach (var button in buttons) mask |= 1 << (int)button;
        return mask;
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

    /// <summary>
    /// The left button as finger 0. A tap pressed and released between two frames begins at its press position in
    /// this frame and ends, at its release position, in the next, so both phases are seen.
    /// </summary>
    private Touch? TouchFromMouse()
    {
        bool down = _frame.ButtonsDown.Contains(MouseButton.Left);
        bool pressed = _buttonsPressed.Contains(MouseButton.Left);
        var position = _frame.MousePosition;
        if (_mouseEndPending is { } end && !pressed)
        {
            _mouseEndPending = null;
            if (!down) return new Touch(0, end, Vector2.Zero, TouchPhase.Ended);
        }
        _mouseEndPending = null;
        if (pressed)
        {
            if (!down) _mouseEndPending = position;
            return new Touch(0, PressPosition(MouseButton.Left), Vector2.Zero, TouchPhase.Began);
        }
        var delta = position - _mouseBefore;
        if (down) return new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        if (_buttonsReleased.Contains(MouseButton.Left)) return new Touch(0, position, delta, TouchPhase.Ended);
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
