/*
 * Builds the table of conversion functions, each taking its first argument and returning one
 * value. Integer conversions share Convert, which passes 64 raw bits and a signedness flag to
 * PbIntegers.Push; the float and double ones reinterpret bits through PushBits and PushNumber.
 */
using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>"pb.conv": a value as the wire carries it for a type (encode_*) and back (decode_*); the wire
/// values are unsigned and follow the int64 option like every 64-bit value.</summary>
internal static class PbConvModule
{
    /// <summary>
    /// The inner casts choose the width and sign extension: encode_int32 turns -1 into 64 set bits,
    /// and decode_int32 turns 4294967295 back into -1. Only decoders with a signed result pass
    /// unsigned: false.
    /// </summary>
    static readonly (string Name, CFunction Function)[] s_functions =
    [
        ("encode_int32", Convert(v => (ulong)(long)(int)v, unsigned: true)),
        ("encode_uint32", Convert(v => (uint)v, unsigned: true)),
        ("encode_sint32", Convert(v => PbIntegers.ZigZag32((int)v), unsigned: true)),
        ("encode_sint64", Convert(v => PbIntegers.ZigZag64(v), unsigned: true)),
        ("decode_int32", Convert(v => (ulong)(int)v, unsigned: false)),
        ("decode_uint32", Convert(v => (uint)v, unsigned: true)),
        ("decode_sint32", Convert(v => (ulong)PbIntegers.UnZigZag32((uint)v), unsigned: false)),
        ("decode_sint64", Convert(v => (ulong)PbIntegers.UnZigZag64((ulong)v), unsigned: false)),
        ("encode_float", PbModule.Guard(l => PushBits(l, BitConverter.SingleToUInt32Bits((float)CheckNumber(l))))),
        ("encode_double", PbModule.Guard(l => PushBits(l, BitConverter.DoubleToUInt64Bits(CheckNumber(l))))),
        ("decode_float", PbModule.Guard(l => PushNumber(l, BitConverter.UInt32BitsToSingle((uint)PbIntegers.Check(l, 1))))),
        ("decode_double", PbModule.Guard(l => PushNumber(l, BitConverter.UInt64BitsToDouble((ulong)PbIntegers.Check(l, 1))))),
    ];

    public static int Open(IntPtr l)
    {
        lua_createtable(l, 0, s_functions.Length);
        PbModule.Register(l, -1, s_functions);
        return 1;
    }

    /// <summary>
    /// The cast to long keeps the bits, so the flag alone tells Push how to read the top one. The
    /// options come from the context in the function's first upvalue, so these functions need it
    /// when registered.
    /// </summary>
    static CFunction Convert(Func<long, ulong> convert, bool unsigned) => PbModule.Guard(l =>
    {
        PbIntegers.Push(l, (long)convert(PbIntegers.Check(l, 1)), unsigned, PbContext.Of(l).Options.Int64);
        return 1;
    });

    /// <summary>
    /// Float bits arrive zero-extended, so 1.0 gives 1065353216; a negative double sets the top
    /// bit, which the unsigned flag keeps from reading as a minus sign.
    /// </summary>
    static int PushBits(IntPtr l, ulong bits)
    {
        PbIntegers.Push(l, (long)bits, unsigned: true, PbContext.Of(l).Options.Int64);
        return 1;
    }

    static int PushNumber(IntPtr l, double value)
    {
        lua_pushnumber(l, value);
        return 1;
    }

    /// <summary>
    /// Tests the type first because lua_tonumberx would also accept a numeric string such as "1".
    /// </summary>
    static double CheckNumber(IntPtr l)
    {
        if (lua_type(l, 1) != TNumber) throw new LuaArgumentException(1, "encode", $"number expected, got {PbBytes.Got(l, 1)}");
        return lua_tonumberx(l, 1, out _);
    }
}
