using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Zendrel.Lua.Modules;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// Builds module functions for Lua from C# bodies. A body never raises a Lua error itself, since the
/// VM's longjmp must not cross managed frames: it throws, the guard returns a marker and the message,
/// and a small Lua wrapper around the C function raises the error (or, for soft functions, returns
/// nil and the message).
/// </summary>
internal static class NativeModule
{
    private const string RaiseKey = "zendrel.native.raise";
    private const string SoftKey = "zendrel.native.soft";

    private const string WrapperChunk = """
        local marker = ...
        local error, select = error, select
        local function raise(...)
          if (...) == marker then error((select(2, ...)), 0) end
          return ...
        end
        local function soft(...)
          if (...) == marker then return nil, (select(2, ...)) end
          return ...
        end
        return function(f) return function(...) return raise(f(...)) end end,
               function(f) return function(...) return soft(f(...)) end end
        """;

    private static readonly IntPtr ErrorMarker = Marshal.AllocHGlobal(1);

    /// <summary>Wraps a body so that any exception becomes the error marker and its message.</summary>
    public static LuaFunction Guard(Func<KeraLua.Lua, int> body) => state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        try
        {
            return body(lua);
        }
        catch (Exception e)
        {
            lua.SetTop(0);
            lua.PushLightUserData(ErrorMarker);
            PushText(lua, e.Message);
            return 2;
        }
    };

    /// <summary>
    /// Pops <paramref name="upvalues"/> values, pushes the guarded C function closed over them, wrapped
    /// so that its failure raises a Lua error (or returns nil and the message when soft).
    /// </summary>
    public static void PushFunction(KeraLua.Lua lua, LuaFunction guarded, int upvalues = 0, bool soft = false)
    {
        lua.PushCClosure(guarded, upvalues);
        PushWrapper(lua, soft);
        lua.Insert(-2);
        if (lua.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
    }

    /// <summary>Sets field <paramref name="name"/> of the table on top of the stack to a wrapped function.</summary>
    public static void SetFunction(KeraLua.Lua lua, string name, LuaFunction guarded, bool soft = false)
    {
        PushFunction(lua, guarded, 0, soft);
        lua.SetField(-2, name);
    }

    public static void PushText(KeraLua.Lua lua, string text) => lua.PushBuffer(Encoding.UTF8.GetBytes(text));

    public static string ToText(KeraLua.Lua lua, int index) =>
        Encoding.UTF8.GetString(lua.ToBuffer(index, false) ?? []);

    private static void PushWrapper(KeraLua.Lua lua, bool soft)
    {
        var key = soft ? SoftKey : RaiseKey;
        if (lua.GetField(LuaRegistry.Index, key) == LuaType.Function)
            return;
        lua.Pop(1);
        if (lua.LoadString(WrapperChunk, "=native") != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        lua.PushLightUserData(ErrorMarker);
        if (lua.PCall(1, 2, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        lua.SetField((int)LuaRegistry.Index, SoftKey);
        lua.SetField((int)LuaRegistry.Index, RaiseKey);
        lua.GetField(LuaRegistry.Index, key);
    }
}
