using Zendrel.Engine.Input;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Reads mouse, keyboard and typed characters from the raylib window. Presses and releases come from the window
/// system's events where they can be hooked (see <see cref="GlfwEventHooks"/>); elsewhere from the states once a
/// frame, with raylib's queue of pressed keys so that a quick key press is not lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] Keys = BuildKeyMap();

    private readonly GlfwEventHooks? _hooks;
    private readonly Dictionary<Rl.KeyboardKey, Key> _byCode = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    /// <summary>Call once the window is open.</summary>
    public RaylibInputSource()
    {
        _hooks = GlfwEventHooks.TryInstall(Keys.ToDictionary(k => (int)k.Raylib, k => k.Key), out var problem);
        if (_hooks == null) Log.Info("window input is read once a frame (" + problem + "); a click shorter than a frame may be missed");
    }

    /// <summary>Whether presses are taken from the window system's events.</summary>
    public bool QueuesEvents => _hooks != null;

    public void Poll(InputFrame frame)
    {
        frame.MousePosition = Rl.Raylib.GetMousePosition();
        frame.WheelDelta = Rl.Raylib.GetMouseWheelMove();
        if (Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left)) frame.ButtonsDown.Add(MouseButton.Left);
        if (Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right)) frame.ButtonsDown.Add(MouseButton.Right);
        if (Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Middle)) frame.ButtonsDown.Add(MouseButton.Middle);
        foreach (var (key, raylib) in Keys)
            if (Rl.Raylib.IsKeyDown(raylib)) frame.KeysDown.Add(key);
        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
            frame.TypedCodepoints.Add(c);
        if (_hooks != null)
        {
            _hooks.Drain(frame.Events);
            return;
        }
        for (var k = Rl.Raylib.GetKeyPressed(); k != 0; k = Rl.Raylib.GetKeyPressed())
            if (_byCode.TryGetValue((Rl.KeyboardKey)k, out var key)) frame.Events.Add(InputEvent.KeyDown(key, frame.MousePosition));
    }

    /// <summary>Keys with the same name in both enums, plus the digit row.</summary>
    private static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var map = new List<(Key, Rl.KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key is >= Key.D0 and <= Key.D9 ? digits[key - Key.D0] : key.ToString();
            if (Enum.TryParse<Rl.KeyboardKey>(name, out var raylib)) map.Add((key, raylib));
        }
        return [.. map];
    }
}
