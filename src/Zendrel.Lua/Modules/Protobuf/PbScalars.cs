using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>Script values of the scalar field types as wire values, shared by the encoder and buffer.pack.</summary>
internal static unsafe class PbScalars
{
    /// <summary>Reads the value at <paramref name="idx"/> as <paramref name="type"/>: the varint or fixed bits,
    /// or the bytes of a string; false when the value has the wrong kind. Bool takes any value's truth.</summary>
    public static bool TryRead(IntPtr l, int idx, PbFieldType type, out ulong bits, out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        bits = 0;
        switch (type)
        {
            case PbFieldType.Bool:
                bits = lua_toboolean(l, idx) != 0 ? 1UL : 0;
                return true;
            case PbFieldType.String or PbFieldType.Bytes:
                if (lua_type(l, idx) != TString) return false;
                byte* p = StringBytes(l, idx, out nuint length);
                bytes = new ReadOnlySpan<byte>(p, (int)length);
                return true;
            case PbFieldType.Float or PbFieldType.Double:
                if (lua_type(l, idx) != TNumber) return false;
                double d = lua_tonumberx(l, idx, out _);
                bits = type == PbFieldType.Float ? BitConverter.SingleToUInt32Bits((float)d) : BitConverter.DoubleToUInt64Bits(d);
                return true;
        }
        if (!PbIntegers.TryGet(l, idx, out long v)) return false;
        bits = Bits(type, v);
        return true;
    }

    /// <summary>The wire bits of an integer as an integral type (or enum) carries it.</summary>
    public static ulong Bits(PbFieldType type, long v) => type switch
    {
        PbFieldType.Int32 or PbFieldType.Enum => (ulong)(long)(int)v,
        PbFieldType.Uint32 or PbFieldType.Fixed32 or PbFieldType.Sfixed32 => (uint)v,
        PbFieldType.Sint32 => PbIntegers.ZigZag32((int)v),
        PbFieldType.Sint64 => PbIntegers.ZigZag64(v),
        _ => (ulong)v,
    };

    /// <summary>What a value of the type must be, as the error messages say it.</summary>
    public static string Expected(PbFieldType type) => type switch
    {
        PbFieldType.String or PbFieldType.Bytes => "string",
        PbFieldType.Float or PbFieldType.Double => "number",
        _ => "number/'#number'",
    };

    /// <summary>Writes a value read by <see cref="TryRead"/> in its wire form, without a tag.</summary>
    public static void Write(WireWriter w, PbFieldType type, ulong bits, ReadOnlySpan<byte> bytes)
    {
        switch (PbTypes.WireOf(type))
        {
            case PbWireType.Fixed32: w.Fixed32((uint)bits); break;
            case PbWireType.Fixed64: w.Fixed64(bits); break;
            case PbWireType.Bytes: w.LengthDelimited(bytes); break;
            default: w.Varint(bits); break;
        }
    }

    /// <summary>Reads one scalar value of <paramref name="type"/> and pushes it; false when the bytes end or break off.
    /// Enums are pushed as their numbers here.</summary>
    public static bool TryPush(IntPtr l, ref WireReader r, PbFieldType type, PbInt64Mode mode, byte* data)
    {
        switch (PbTypes.WireOf(type))
        {
            case PbWireType.Varint:
                if (!r.Varint(out ulong v)) return false;
                PushVarint(l, type, v, mode);
                return true;
            case PbWireType.Fixed32:
                if (!r.Fixed32(out uint f32)) return false;
                if (type == PbFieldType.Float) lua_pushnumber(l, BitConverter.UInt32BitsToSingle(f32));
                else lua_pushinteger(l, type == PbFieldType.Sfixed32 ? (int)f32 : f32);
                return true;
            case PbWireType.Fixed64:
                if (!r.Fixed64(out ulong f64)) return false;
                if (type == PbFieldType.Double) lua_pushnumber(l, BitConverter.UInt64BitsToDouble(f64));
                else PbIntegers.Push(l, (long)f64, type == PbFieldType.Fixed64, mode);
                return true;
            case PbWireType.Bytes:
                if (!r.Bytes(out int start, out int length)) return false;
                lua_pushlstring(l, data + start, (nuint)length);
                return true;
            default:
                return false;
        }
    }

    static void PushVarint(IntPtr l, PbFieldType type, ulong v, PbInt64Mode mode)
    {
        switch (type)
        {
            case PbFieldType.Int32: lua_pushinteger(l, (int)v); break;
            case PbFieldType.Uint32: lua_pushinteger(l, (uint)v); break;
            case PbFieldType.Sint32: lua_pushinteger(l, PbIntegers.UnZigZag32((uint)v)); break;
            case PbFieldType.Bool: lua_pushboolean(l, v != 0 ? 1 : 0); break;
            case PbFieldType.Int64: PbIntegers.Push(l, (long)v, false, mode); break;
            case PbFieldType.Sint64: PbIntegers.Push(l, PbIntegers.UnZigZag64(v), false, mode); break;
            default: PbIntegers.Push(l, (long)v, true, mode); break;
        }
    }
}
