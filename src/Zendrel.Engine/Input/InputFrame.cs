using System.Numerics;

namespace Zendrel.Engine.Input;

public enum MouseButton { Left, Right, Middle }

public enum Key
{
    None,
    Escape, Enter, Backspace, Delete, Tab, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The raw input state an <see cref="IInputSource"/> reports for one frame, in window pixels.</summary>
public sealed class InputFrame
{
    public Vector2 MousePosition { get; set; }
    public float WheelDelta { get; set; }
    public HashSet<MouseButton> ButtonsDown { get; } = [];
    public HashSet<Key> KeysDown { get; } = [];
    /// <summary>Unicode code points typed since the previous frame, in order.</summary>
    public List<int> TypedCodepoints { get; } = [];
    /// <summary>Positions of the fingers on a touch screen, by finger number; empty on the desktop.</summary>
    public List<Vector2> Fingers { get; } = [];
    /// <summary>Button and key presses and releases since the previous frame, in order; a press and its release
    /// may both fall between two frames. The host adds any that the states imply but the source did not report.</summary>
    public List<InputEvent> Events { get; } = [];

    public void Clear()
    {
        WheelDelta = 0;
        ButtonsDown.Clear();
        KeysDown.Clear();
        TypedCodepoints.Clear();
        Fingers.Clear();
        Events.Clear();
    }
}

/// <summary>Where the frame loop reads input from: the window, or a test that injects it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared, mouse position kept) with this frame's state and the events since the last poll.</summary>
    void Poll(InputFrame frame);
}
