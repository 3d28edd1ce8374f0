/*
 * Builds a Lua table of 32-bit integer operations. Open fills it from the static Functions array,
 * whose entries share one path: Arg reduces each argument to an int, the operator runs on that,
 * and Return pushes the signed result. Fold serves the operations that take a variable number of
 * arguments, and Count supplies shift distances.
 */
using KeraLua;

namespace Zendrel.Lua.Modules.Bit;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// The "bit" module: 32-bit operations. Arguments are reduced modulo 2^32 (floats rounded to the
/// nearest integer, ties to even), results are signed 32-bit integers, shift counts use their low 5 bits.
/// </summary>
public static class BitModule
{
    public const string Name = "bit";

    /// <summary>
    /// The cast to uint makes rshift fill with zeros, while arshift repeats the sign bit: for -1
    /// shifted by 28, rshift gives 15 and arshift gives -1.
    /// </summary>
    private static readonly (string Name, LuaFunction Function)[] Functions =
    [
        ("tobit", LuaNative.Guard(l => Return(l, Arg(l, 1, "tobit")))),
        ("bnot", LuaNative.Guard(l => Return(l, ~Arg(l, 1, "bnot")))),
        ("band", LuaNative.Guard(l => Fold(l, "band", (a, b) => a & b))),
        ("bor", LuaNative.Guard(l => Fold(l, "bor", (a, b) => a | b))),
        ("bxor", LuaNative.Guard(l => Fold(l, "bxor", (a, b) => a ^ b))),
        ("lshift", LuaNative.Guard(l => Return(l, Arg(l, 1, "lshift") << Count(l, "lshift")))),
        ("rshift", LuaNative.Guard(l => Return(l, (int)((uint)Arg(l, 1, "rshift") >>> Count(l, "rshift"))))),
        ("arshift", LuaNative.Guard(l => Return(l, Arg(l, 1, "arshift") >> Count(l, "arshift")))),
        ("rol", LuaNative.Guard(l => Return(l, (int)uint.RotateLeft((uint)Arg(l, 1, "rol"), Count(l, "rol"))))),
        ("ror", LuaNative.Guard(l => Return(l, (int)uint.RotateRight((uint)Arg(l, 1, "ror"), Count(l, "ror"))))),
        ("bswap", LuaNative.Guard(l => Return(l, System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Arg(l, 1, "bswap"))))),
        ("tohex", LuaNative.Guard(ToHex)),
    ];

    /// <summary>Pushes the module table.</summary>
    public static int Open(IntPtr luaState)
    {
        var lua = KeraLua.Lua.FromIntPtr(luaState);
        lua.CreateTable(0, Functions.Length);
        foreach (var (name, function) in Functions)
            LuaNative.SetFunction(lua, name, function);
        return 1;
    }

    /// <summary>Reduces a Lua number to its 32-bit pattern.</summary>
    public static int ToBit(double value)
    {
        if (!double.IsFinite(value))
            return 0;
        // The remainder keeps the sign and lies within 2^32 of zero, so it fits a long, whose low
        // 32 bits are the answer: 4294967295 and -1 both give -1, and 2.5 gives 2.
        var rounded = Math.Round(value, MidpointRounding.ToEven) % 4294967296.0;
        return (int)(uint)(long)rounded;
    }

    private static int Arg(KeraLua.Lua lua, int index, string function)
    {
        // Integers skip the double path, which would lose low bits above 2^53; the cast keeps the
        // low 32 bits.
        if (lua.IsInteger(index))
            return (int)lua.ToInteger(index);
        return ToBit(LuaArgs.CheckNumber(lua, index, function));
    }

    /// <summary>
    /// The mask also brings negative counts into 0 to 31: 33 shifts by 1, -1 by 31.
    /// </summary>
    private static int Count(KeraLua.Lua lua, string function) => Arg(lua, 2, function) & 31;

    private static int Fold(KeraLua.Lua lua, string function, Func<int, int, int> combine)
    {
        var result = Arg(lua, 1, function);
        // With a single argument the loop does not run and that argument is returned reduced.
        var top = lua.GetTop();
        for (var i = 2; i <= top; i++)
            result = combine(result, Arg(lua, i, function));
        return Return(lua, result);
    }

    private static int ToHex(KeraLua.Lua lua)
    {
        var value = (uint)Arg(lua, 1, "tohex");
        var digits = lua.IsNoneOrNil(2) ? 8 : Arg(lua, 2, "tohex");
        var upper = digits < 0;
        // int.MinValue has no positive counterpart, and negating it would put the slice below out
        // of range, so it counts as 0 digits and gives an empty text.
        digits = upper ? (digits == int.MinValue ? 0 : -digits) : digits;
        digits = Math.Min(digits, 8);
        var text = value.ToString(upper ? "X8" : "x8");
        // Keeps the lowest digits: 0x1234ABCD with 4 gives "abcd", with -4 "ABCD".
        LuaNative.PushText(lua, text[(8 - digits)..]);
        return 1;
    }

    private static int Return(KeraLua.Lua lua, int value)
    {
        lua.PushInteger(value);
        return 1;
    }
}
