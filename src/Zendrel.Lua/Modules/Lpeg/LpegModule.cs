/*
 * Builds the module table that Lua code receives, along with the metatable that gives pattern
 * values their operators and finalizer. Open loads a small Lua chunk first, because SetFunctions
 * then closes each entry of the two function lists over it. Guarded wraps those entries when the
 * class is initialised, and Describe turns an exception thrown by one of them into its error
 * message.
 */
using System.Text;
using KeraLua;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// The "lpeg" module: parsing expression grammars with the behaviour of LPeg 1.x.
/// The host opens it with <c>luaL_requiref(L, "lpeg", LpegModule.Open, 0)</c>.
/// </summary>
public static class LpegModule
{
    public const string Name = "lpeg";

    /// <summary>
    /// Upvalue indexes start at 1, and SetFunctions gives each closure the indexer as its sole
    /// upvalue; the two must change together.
    /// </summary>
    internal const int IndexerUpvalue = 1;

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

    /// <summary>
    /// Lua picks these by operator: p * q runs Sequence, p ^ n runs Power, #p runs And and -p runs
    /// Not.
    /// </summary>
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

    /// <summary>
    /// Held in a static field because Lua keeps just a native pointer, which would dangle if the
    /// delegate were garbage collected.
    /// </summary>
    private static readonly LuaFunction CollectFunction = PatternValues.Collect;

    /// <summary>Pushes the module table (a <see cref="LuaFunction"/> for luaL_requiref).</summary>
    public static int Open(IntPtr luaState)
    {
        IntPtr l = luaState;
        var lua = KeraLua.Lua.FromIntPtr(l);
        lua_checkstack(l, 16);
        // When the registry already holds a table under this name, luaL_newmetatable pushes that
        // one, so opening again on the same Lua state refills it.
        luaL_newmetatable(l, PatternValues.MetatableName);
        // Absolute slots are kept for the metatable, indexer and module, since negative indexes
        // would shift with each push.
        int meta = lua_gettop(l);
        lua_pushcclosure(l, CollectFunction, 0);
        SetField(l, meta, "__gc");

        if (!LoadChunk(l, Encoding.UTF8.GetBytes(IndexerChunk), "=lpeg.index"))
            throw new InvalidOperationException("lpeg: built-in chunk failed to load");
        int indexer = lua_gettop(l);

        lua_createtable(l, 0, Functions.Length);
        int module = lua_gettop(l);
        SetFunctions(lua, Functions, module, indexer);
        SetFunctions(lua, Metamethods, meta, indexer);
        // SetField uses up this copy, which leaves the module itself on top as the single result.
        // As __index it lets p:match(s) find the module's match.
        lua_pushvalue(l, module);
        SetField(l, meta, "__index");
        return 1;
    }

    // Each function is closed over the indexer, which reads tables through their metamethods.
    private static void SetFunctions(KeraLua.Lua lua, (string Name, LuaFunction Function)[] functions, int table, int indexer)
    {
        foreach ((string name, LuaFunction function) in functions)
        {
            // The closure takes this copy as its upvalue, so the indexer stays in its slot for the
            // next function.
            lua_pushvalue(lua.Handle, indexer);
            LuaNative.PushFunction(lua, function, 1);
            SetField(lua.Handle, table, name);
        }
    }

    private static LuaFunction Guarded(Func<IntPtr, int> body) => LuaNative.Guard(body, Describe);

    // Like LPeg's own errors, messages carry no position.
    private static string Describe(Exception e) => e switch
    {
        LpegException => e.Message,
        InsufficientExecutionStackException => "pattern too complex",
        _ => "lpeg: " + e.Message,
    };
}
