using System.Text;
using KeraLua;
using static Zendrel.Lua.Modules.Lpeg.LuaNative;

namespace Zendrel.Lua.Modules.Lpeg;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// The "lpeg" module: parsing expression grammars with the behaviour of LPeg 1.x.
/// The host opens it with <c>luaL_requiref(L, "lpeg", LpegModule.Open, 0)</c>.
/// </summary>
/// <remarks>
/// Native functions never raise Lua errors themselves (that would unwind through managed frames):
/// they return a marker and the error value, and a thin Lua wrapper raises the error.
/// </remarks>
public static class LpegModule
{
    public const string Name = "lpeg";

    internal const int MarkerUpvalue = 1;
    internal const int IndexerUpvalue = 2;

    // Raises marked errors from the native functions and builds the module table.
    private const string WrapperChunk = """
        local marker, native, nativeMeta, meta = ...
        local error = error
        local function check(...)
          if (...) == marker then
            local _, message = ...
            error(message, 0)
          end
          return ...
        end
        local function wrap(f)
          return function(...) return check(f(...)) end
        end
        local lpeg = {}
        for name, f in pairs(native) do lpeg[name] = wrap(f) end
        for name, f in pairs(nativeMeta) do meta[name] = wrap(f) end
        meta.__index = lpeg
        return lpeg
        """;

    private const string IndexerChunk = "local t, k = ... return t[k]";

    private static readonly (string Name, LuaFunction Function)[] Functions =
    [
        ("P", Guarded(LpegFunctions.P)),
        ("S", Guarded(LpegFunctions.S)),
        ("R", Guarded(LpegFunctions.R)),
        ("V", Guarded(LpegFunctions.V)),
        ("B", Guarded(LpegFunctions.B)),
        ("C", Guarded(LpegFunctions.C)),
        ("Cc", Guarded(LpegFunctions.Cc)),
        ("Cp", Guarded(LpegFunctions.Cp)),
        ("Cs", Guarded(LpegFunctions.Cs)),
        ("Ct", Guarded(LpegFunctions.Ct)),
        ("Cg", Guarded(LpegFunctions.Cg)),
        ("Cb", Guarded(LpegFunctions.Cb)),
        ("Carg", Guarded(LpegFunctions.Carg)),
        ("Cf", Guarded(LpegFunctions.Cf)),
        ("Cmt", Guarded(LpegFunctions.Cmt)),
        ("match", Guarded(LpegFunctions.Match)),
        ("type", Guarded(LpegFunctions.Type)),
        ("version", Guarded(LpegFunctions.GetVersion)),
        ("setmaxstack", Guarded(LpegFunctions.SetMaxStack)),
        ("locale", Guarded(LpegFunctions.Locale)),
    ];

    private static readonly (string Name, LuaFunction Function)[] Metamethods =
    [
        ("__mul", Guarded(LpegFunctions.Sequence)),
        ("__add", Guarded(LpegFunctions.Choice)),
        ("__sub", Guarded(LpegFunctions.Difference)),
        ("__unm", Guarded(LpegFunctions.Not)),
        ("__len", Guarded(LpegFunctions.And)),
        ("__pow", Guarded(LpegFunctions.Power)),
        ("__div", Guarded(LpegFunctions.Divide)),
    ];

    private static readonly LuaFunction CollectFunction = PatternValues.Collect;

    /// <summary>Pushes the module table (a <see cref="LuaFunction"/> for luaL_requiref).</summary>
    public static int Open(IntPtr luaState)
    {
        IntPtr l = luaState;
        lua_checkstack(l, 16);
        luaL_newmetatable(l, PatternValues.MetatableName);
        int meta = lua_gettop(l);
        lua_pushcclosure(l, CollectFunction, 0);
        SetField(l, meta, "__gc");

        lua_createtable(l, 0, 0);
        int marker = lua_gettop(l);
        LoadChunk(l, IndexerChunk, "=lpeg.index");
        int indexer = lua_gettop(l);

        LoadChunk(l, WrapperChunk, "=lpeg");
        PushClosures(l, Functions, marker, indexer);
        PushClosures(l, Metamethods, marker, indexer);
        lua_pushvalue(l, marker);
        lua_rotate(l, -3, 1);
        lua_pushvalue(l, meta);
        lua_callk(l, 4, 1, IntPtr.Zero, IntPtr.Zero);
        return 1;
    }

    private static unsafe void LoadChunk(IntPtr l, string code, string name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(code);
        fixed (byte* p = bytes)
            if (luaL_loadbufferx(l, p, (nuint)bytes.Length, name, IntPtr.Zero) != 0)
                throw new InvalidOperationException("lpeg: built-in chunk failed to load");
    }

    private static void PushClosures(IntPtr l, (string Name, LuaFunction Function)[] functions, int marker, int indexer)
    {
        lua_createtable(l, 0, functions.Length);
        int table = lua_gettop(l);
        foreach ((string name, LuaFunction function) in functions)
        {
            lua_pushvalue(l, marker);
            lua_pushvalue(l, indexer);
            lua_pushcclosure(l, function, 2);
            SetField(l, table, name);
        }
    }

    private static LuaFunction Guarded(Func<IntPtr, int> body) => l =>
    {
        try
        {
            return body(l);
        }
        catch (LpegException e)
        {
            return ReturnError(l, () => PushText(l, e.Message));
        }
        catch (LuaCallbackException e)
        {
            return ReturnError(l, () =>
            {
                lua_rawgeti(l, RegistryIndex, e.ErrorRef);
                luaL_unref(l, RegistryIndex, e.ErrorRef);
            });
        }
        catch (InsufficientExecutionStackException)
        {
            return ReturnError(l, () => PushText(l, "pattern too complex"));
        }
        catch (Exception e)
        {
            return ReturnError(l, () => PushText(l, "lpeg: " + e.Message));
        }
    };

    // Like LPeg's own errors, messages carry no position: the wrapper raises them at level 0.
    private static int ReturnError(IntPtr l, Action pushValue)
    {
        lua_checkstack(l, 4);
        lua_pushvalue(l, UpvalueIndex(MarkerUpvalue));
        pushValue();
        return 2;
    }
}
