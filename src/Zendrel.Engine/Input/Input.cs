using System.Numerics;

namespace Zendrel.Engine.Input;

/// <summary>Keyboard, mouse and touch of the current frame. Escape is the back key.</summary>
public static class Input
{
    public const Key BackKey = Key.Escape;

    private static InputState State => EngineHost.Require().Input;

    public static bool GetKey(Key key) => State.Frame.KeysDown.Contains(key);
    /// <summary>True in the frame the key went down, even when it was released again before the frame.</summary>
    public static bool GetKeyDown(Key key) => State.KeysPressed.Contains(key);
    public static bool GetKeyUp(Key key) => State.KeysReleased.Contains(key);

    public static bool GetMouseButton(MouseButton button) => State.Frame.ButtonsDown.Contains(button);
    /// <summary>True in the frame the button went down, even when it was released again before the frame.</summary>
    public static bool GetMouseButtonDown(MouseButton button) => State.ButtonsPressed.Contains(button);
    public static bool GetMouseButtonUp(MouseButton button) => State.ButtonsReleased.Contains(button);

    /// <summary>Buttons by number as scripts give them: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => GetMouseButton(ButtonOf(button));
    public static bool GetMouseButtonDown(int button) => GetMouseButtonDown(ButtonOf(button));
    public static bool GetMouseButtonUp(int button) => GetMouseButtonUp(ButtonOf(button));

    /// <summary>Mouse position in window pixels, y down.</summary>
    public static Vector2 MousePosition => State.Frame.MousePosition;

    public static float MouseWheel => State.Frame.WheelDelta;

    /// <summary>Text typed this frame.</summary>
    public static string InputString => State.Typed;

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public static bool AnyKeyDown => State.KeysPressed.Count > 0 || State.ButtonsPressed.Count > 0;

    /// <summary>Where the pointer was when <paramref name="button"/> went down this frame (else where it is now).</summary>
    public static Vector2 MousePressPosition(MouseButton button = MouseButton.Left) => State.PressPosition(button);

    public static bool BackPressed => GetKeyDown(BackKey);

    /// <summary>Touches this frame, ended ones included; on the desktop the mouse is the only one.</summary>
    public static int TouchCount => State.Touches.Count;

    private static MouseButton ButtonOf(int button) => button switch
    {
        0 => MouseButton.Left,
        1 => MouseButton.Right,
        2 => MouseButton.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(button), "mouse buttons are 0, 1 and 2"),
    };

    public static Touch GetTouch(int index) =>
        index >= 0 && index < State.Touches.Count ? State.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), "no touch with that index this frame");
}
