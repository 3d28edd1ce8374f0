using System.Numerics;

namespace Zendrel.Engine.Input;

/// <summary>
/// An input source driven by code: keys, buttons and fingers stay down until released; wheel and text last one frame.
/// Presses and releases are queued as events, so a press and release between two frames still make one click.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    private readonly object _lock = new();
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<MouseButton> _buttons = [];
    private readonly List<int> _typed = [];
    private readonly List<Vector2> _fingers = [];
    private readonly List<InputEvent> _events = [];
    private Vector2 _mouse;
    private float _wheel;

    public void Press(Key key)
    {
        lock (_lock)
            if (_keys.Add(key)) _events.Add(InputEvent.KeyDown(key, _mouse));
    }

    public void Release(Key key)
    {
        lock (_lock)
            if (_keys.Remove(key)) _events.Add(InputEvent.KeyUp(key, _mouse));
    }

    public void MoveMouse(Vector2 position) { lock (_lock) _mouse = position; }

    public void PressMouse(MouseButton button = MouseButton.Left)
    {
        lock (_lock)
            if (_buttons.Add(button)) _events.Add(InputEvent.ButtonDown(button, _mouse));
    }

    public void ReleaseMouse(MouseButton button = MouseButton.Left)
    {
        lock (_lock)
            if (_buttons.Remove(button)) _events.Add(InputEvent.ButtonUp(button, _mouse));
    }

    /// <summary>Presses and releases <paramref name="button"/> at <paramref name="position"/> before the next frame, as a quick tap does.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        lock (_lock)
        {
            _mouse = position;
            PressMouse(button);
            ReleaseMouse(button);
        }
    }
    public void Scroll(float delta) { lock (_lock) _wheel += delta; }

    /// <summary>Puts fingers on the touch screen at these positions (replacing those held) until lifted.</summary>
    public void HoldFingers(params Vector2[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        lock (_lock)
        {
            _fingers.Clear();
            _fingers.AddRange(positions);
        }
    }

    public void LiftFingers() { lock (_lock) _fingers.Clear(); }

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_lock)
            foreach (var rune in text.EnumerateRunes()) _typed.Add(rune.Value);
    }

    public void Poll(InputFrame frame)
    {
        lock (_lock)
        {
            frame.MousePosition = _mouse;
            frame.WheelDelta = _wheel;
            HashSets.AddAll(_keys, frame.KeysDown);
            HashSets.AddAll(_buttons, frame.ButtonsDown);
            frame.TypedCodepoints.AddRange(_typed);
            frame.Fingers.AddRange(_fingers);
            frame.Events.AddRange(_events);
            _wheel = 0;
            _typed.Clear();
            _events.Clear();
        }
    }
}
