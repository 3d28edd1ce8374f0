/*
 * Carries one key or button transition from an input source through the frame's event list to the
 * input state, which replays them in order to find presses and releases.
 */
using System.Numerics;

namespace Zendrel.Engine.Input;

public enum InputEventKind { ButtonDown, ButtonUp, KeyDown, KeyUp }

/// <summary>A press or release as the window system reported it, with the pointer position (window pixels) at that moment.</summary>
public readonly record struct InputEvent(InputEventKind Kind, MouseButton Button, Key Key, Vector2 Position)
{
    public static InputEvent ButtonDown(MouseButton button, Vector2 position) => new(InputEventKind.ButtonDown, button, Key.None, position);
    public static InputEvent ButtonUp(MouseButton button, Vector2 position) => new(InputEventKind.ButtonUp, button, Key.None, position);
    /// <summary>
    /// The default button equals Left, so a key event's Button means nothing; check Kind or
    /// IsButton before reading it.
    /// </summary>
    public static InputEvent KeyDown(Key key, Vector2 position) => new(InputEventKind.KeyDown, default, key, position);
    public static InputEvent KeyUp(Key key, Vector2 position) => new(InputEventKind.KeyUp, default, key, position);

    public bool IsButton => Kind is InputEventKind.ButtonDown or InputEventKind.ButtonUp;
    /// <summary>
    /// False means a release, so readers can compare it directly with the held state to drop
    /// repeats.
    /// </summary>
    public bool IsDown => Kind is InputEventKind.ButtonDown or InputEventKind.KeyDown;
}
