/*
 * Checks the arguments of module functions and reports a wrong one as a managed
 * LuaArgumentException. The Check methods read the value through KeraLua and build the message
 * through Expected; CalledAs rewords it for another function name.
 */
using KeraLua;

namespace Zendrel.Lua;

/// <summary>Raised by a module function for a wrong argument; the text matches the VM's own wording.</summary>
internal sealed class LuaArgumentException(int argument, string function, string problem)
    : Exception($"bad argument #{argument} to '{function}' ({problem})")
{
    /// <summary>The same complaint about the function called <paramref name="name"/>.</summary>
    public LuaArgumentException CalledAs(string name) => new(argument, name, problem);
}

/// <summary>Argument checks for module functions that throw instead of raising a Lua error.</summary>
internal static class LuaArgs
{
    /// <summary>
    /// A numeric string such as "10" passes too, as Lua's own conversion accepts it.
    /// </summary>
    public static double CheckNumber(KeraLua.Lua lua, int index, string function) =>
        lua.ToNumberX(index) ?? throw Expected(lua, index, function, "number");

    public static long CheckInteger(KeraLua.Lua lua, int index, string function)
    {
        if (lua.ToIntegerX(index) is { } value)
            return value;
        // Reached only after the integer conversion failed: 1.5 is a number and gets this message,
        // while a table falls through to the type error.
        if (lua.IsNumber(index))
            throw new LuaArgumentException(index, function, "number has no integer representation");
        throw Expected(lua, index, function, "number");
    }

    /// <summary>
    /// Only a missing or nil argument takes the fallback; false is still checked and fails.
    /// </summary>
    public static long OptInteger(KeraLua.Lua lua, int index, string function, long fallback) =>
        lua.IsNoneOrNil(index) ? fallback : CheckInteger(lua, index, function);

    public static byte[] CheckBytes(KeraLua.Lua lua, int index, string function)
    {
        var type = lua.Type(index);
        if (type != LuaType.String && type != LuaType.Number)
            throw Expected(lua, index, function, "string");
        return lua.ToBuffer(index, false)!;
    }

    public static string CheckText(KeraLua.Lua lua, int index, string function)
    {
        // Called for its type check alone; the bytes are dropped.
        CheckBytes(lua, index, function);
        return LuaNative.ToText(lua, index);
    }

    public static LuaArgumentException Expected(KeraLua.Lua lua, int index, string function, string expected)
    {
        // Tells an absent argument from an explicit nil, which is reported as "nil".
        var got = lua.Type(index) == LuaType.None ? "no value" : lua.TypeName(lua.Type(index));
        return new LuaArgumentException(index, function, $"{expected} expected, got {got}");
    }
}
