using Zendrel.Engine.Input;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>Reads mouse, keyboard and typed characters from the raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] Keys = BuildKeyMap();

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
