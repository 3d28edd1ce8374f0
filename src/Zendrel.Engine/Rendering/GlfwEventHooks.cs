using System.Numerics;
using System.Runtime.InteropServices;
using Zendrel.Engine.Input;
using Zendrel.Engine.Platform;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Chains onto the mouse button, key and cursor callbacks that raylib gave its GLFW window, so every press and
/// release is queued with the cursor position of that moment, even when both arrive between two frames (raylib
/// itself keeps only whether a button is down). The callbacks run on the main thread while raylib polls the
/// window's events at the end of a frame; raylib's own callbacks still run after ours.
/// </summary>
internal sealed unsafe class GlfwEventHooks
{
    const int Release = 0, Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void KeyCallback(nint window, int key, int scancode, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void CursorCallback(nint window, double x, double y);

    static readonly string[] Functions = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback"];

    // The delegates stay referenced for as long as the window may call them.
    readonly ButtonCallback _button;
    readonly KeyCallback _key;
    readonly CursorCallback _cursor;
    readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _nextButton;
    readonly delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _nextKey;
    readonly delegate* unmanaged[Cdecl]<nint, double, double, void> _nextCursor;
    readonly IReadOnlyDictionary<int, Key> _keys;
    readonly List<InputEvent> _events = [];
    Vector2 _position;

    GlfwEventHooks(nint window, Dictionary<string, nint> functions, IReadOnlyDictionary<int, Key> keys)
    {
        _keys = keys;
        _position = Rl.Raylib.GetMousePosition();
        _button = OnButton;
        _key = OnKey;
        _cursor = OnCursor;
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions["glfwSetKeyCallback"];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions["glfwSetCursorPosCallback"];
        _nextButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setButton(window, Marshal.GetFunctionPointerForDelegate(_button));
        _nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, Marshal.GetFunctionPointerForDelegate(_key));
        _nextCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setCursor(window, Marshal.GetFunctionPointerForDelegate(_cursor));
    }

    /// <summary>Hooks the current raylib window, or says in <paramref name="problem"/> why it cannot.</summary>
    /// <param name="keys">Our key for each GLFW key code (raylib's key codes are GLFW's).</param>
    public static GlfwEventHooks? TryInstall(IReadOnlyDictionary<int, Key> keys, out string problem)
    {
        Dictionary<string, nint>? functions;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Rl.Raylib).Assembly, null);
            functions = ElfSymbols.Resolve("InitWindow", NativeLibrary.GetExport(library, "InitWindow"), Functions, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return null;
        }
        if (functions == null) return null;
        var window = ((delegate* unmanaged[Cdecl]<nint>)functions["glfwGetCurrentContext"])();
        if (window == 0)
        {
            problem = "no window is open";
            return null;
        }
        return new GlfwEventHooks(window, functions, keys);
    }

    /// <summary>Moves the events queued since the last call to <paramref name="into"/>.</summary>
    public void Drain(List<InputEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    void OnButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and <= 2 && action is Press or Release)
        {
            var which = button switch { 0 => MouseButton.Left, 1 => MouseButton.Right, _ => MouseButton.Middle };
            _events.Add(action == Press ? InputEvent.ButtonDown(which, _position) : InputEvent.ButtonUp(which, _position));
        }
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release && _keys.TryGetValue(key, out var ours))
            _events.Add(action == Press ? InputEvent.KeyDown(ours, _position) : InputEvent.KeyUp(ours, _position));
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
    }

    void OnCursor(nint window, double x, double y)
    {
        _position = new Vector2((float)x, (float)y);
        if (_nextCursor != null) _nextCursor(window, x, y);
    }
}
