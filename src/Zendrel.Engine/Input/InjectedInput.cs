using System.Numerics;

namespace Zendrel.Engine.Input;

/// <summary>An input source driven by code: keys, buttons and fingers stay down until released; wheel and text last one frame.</summary>
public sealed class InjectedInput : IInputSource
{
    private readonly object _lock = new();
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<MouseButton> _buttons = [];
    private readonly List<int> _typed = [];
    private readonly List<Vector2> _fingers = [];
    private Vector2 _mouse;
    private float _wheel;

    public void Press(Key key) { lock (_lock) _keys.Add(key); }
    public void Release(Key key) { lock (_lock) _keys.Remove(key); }
    public void MoveMouse(Vector2 position) { lock (_lock) _mouse = position; }
    public void PressMouse(MouseButton button = MouseButton.Left) { lock (_lock) _buttons.Add(button); }
    public void ReleaseMouse(MouseButton button = MouseButton.Left) { lock (_lock) _buttons.Remove(button); }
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
            frame.KeysDown.UnionWith(_keys);
            frame.ButtonsDown.UnionWith(_buttons);
            frame.TypedCodepoints.AddRange(_typed);
            frame.Fingers.AddRange(_fingers);
            _wheel = 0;
            _typed.Clear();
        }
    }
}
