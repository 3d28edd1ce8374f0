using System.Text;
using KeraLua;
using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>The boundary of native functions called by the scripts: no exception and no Lua error may cross it,
/// since the VM's longjmp must not unwind managed frames. A failing native function returns its state's error
/// marker and the error value; the script-side wrapper around it raises the error (or, when soft, returns nil
/// and the message).</summary>
public static class LuaNative
{
    const string MarkerKey = "zendrel.native.error";
    const string WrappersKey = "zendrel.native.wrap";

    static readonly IntPtr s_markerKey = NativeName(MarkerKey);
    static readonly IntPtr s_wrappersKey = NativeName(WrappersKey);
    static readonly byte[] s_wrapperChunk = LuaVm.ReadResource("Native.lua");

    /// <summary>Returns the error marker and the message of <paramref name="error"/> (or the script value it carries).</summary>
    public static int Fail(IntPtr state, Exception error) => Fail(state, error, static e => e.Message);

    /// <summary>As <see cref="Fail(IntPtr, Exception)"/> for a bound member; a wrong argument read for
    /// <paramref name="parameter"/> (null once the arguments are read) is described with its member and name.</summary>
    public static int Fail(IntPtr state, Exception error, string member, string? parameter) =>
        Fail(state, parameter != null && error is LuaBindingException { Argument: not 0 } bad ? bad.For(member, parameter) : error);

    public static LuaBindingException NoOverload(string member, int argumentCount) =>
        new($"no overload of {member} takes these {argumentCount} argument(s)");

    internal static int Fail(IntPtr state, Exception error, Func<Exception, string> describe)
    {
        try
        {
            lua_settop(state, 0);
            PushMarker(state);
            if (error is LuaCallbackException callback)
            {
                lua_rawgeti(state, RegistryIndex, callback.ErrorRef);
                luaL_unref(state, RegistryIndex, callback.ErrorRef);
            }
            else
            {
                LuaApi.PushText(state, describe(error));
            }
            if (error is not LuaArgumentException) return 2;
            // a wrong argument is the caller's fault: raised even by soft functions
            lua_pushboolean(state, 1);
            return 3;
        }
        catch (Exception)
        {
            // nothing may cross the boundary, not even a failure to report one
            return 0;
        }
    }

    /// <summary>The name the running native function's script wrapper was called by, as the VM's own argument
    /// errors give it; "?" when it has none (called through pcall or from native code).</summary>
    internal static string CalledName(KLua lua)
    {
        var ar = new LuaDebug();
        if (lua.GetStack(1, ref ar) == 0 || !lua.GetInfo("n", ref ar)) return "?";
        return ar.Name ?? "?";
    }

    /// <summary>A module function whose exceptions become the error marker and the message.</summary>
    internal static CFunction Guard(Func<KLua, int> body) => state =>
    {
        try
        {
            return body(KLua.FromIntPtr(state));
        }
        catch (Exception e)
        {
            return Fail(state, e);
        }
    };

    /// <summary>A module function on the raw state whose exceptions become the marker and the text <paramref name="describe"/> gives.</summary>
    internal static CFunction Guard(Func<IntPtr, int> body, Func<Exception, string> describe) => state =>
    {
        try
        {
            return body(state);
        }
        catch (Exception e)
        {
            return Fail(state, e, describe);
        }
    };

    /// <summary>Pops <paramref name="upvalues"/> values, pushes the guarded C function closed over them, wrapped
    /// so that its failure raises a Lua error (or returns nil and the message when soft).</summary>
    internal static void PushFunction(KLua lua, CFunction guarded, int upvalues = 0, bool soft = false)
    {
        lua.PushCClosure(guarded, upvalues);
        PushWrapper(lua.Handle, soft ? "soft" : "raise");
        lua.Insert(-2);
        if (lua.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
    }

    /// <summary>Sets field <paramref name="name"/> of the table on top of the stack to a wrapped function.</summary>
    internal static void SetFunction(KLua lua, string name, CFunction guarded, bool soft = false)
    {
        PushFunction(lua, guarded, 0, soft);
        lua.SetField(-2, name);
    }

    /// <summary>Pushes the table of wrappers: raise and soft for module functions, located for bound members.</summary>
    internal static void PushWrappers(IntPtr l)
    {
        if (lua_getfield(l, RegistryIndex, s_wrappersKey) == TTable) return;
        Pop(l, 1);
        if (!LoadChunk(l, s_wrapperChunk, "=native"))
            throw new InvalidOperationException(LuaApi.ToText(l, -1));
        PushMarker(l);
        if (PCall(l, 1, 1) != 0)
            throw new InvalidOperationException(LuaApi.ToText(l, -1));
        lua_pushvalue(l, -1);
        SetField(l, RegistryIndex, WrappersKey);
    }

    internal static void PushText(KLua lua, string text) => lua.PushBuffer(Encoding.UTF8.GetBytes(text));

    internal static string ToText(KLua lua, int index) => Encoding.UTF8.GetString(lua.ToBuffer(index, false) ?? []);

    static void PushWrapper(IntPtr l, string kind)
    {
        PushWrappers(l);
        lua_getfield(l, -1, kind);
        lua_rotate(l, -2, 1);
        Pop(l, 1);
    }

    // One marker per state, made on first use; its coroutines share it through the registry.
    static void PushMarker(IntPtr l)
    {
        if (lua_getfield(l, RegistryIndex, s_markerKey) == TTable) return;
        Pop(l, 1);
        lua_createtable(l, 0, 0);
        lua_pushvalue(l, -1);
        SetField(l, RegistryIndex, MarkerKey);
    }
}
