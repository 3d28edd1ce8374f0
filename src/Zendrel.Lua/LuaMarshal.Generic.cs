/*
 * Picks the stack conversion for a type known at compile time by comparing T with the supported
 * types one by one. What no branch takes goes on to the object-based half of the class:
 * Push(object) when pushing, ToObject<T> when reading.
 */
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

public static partial class LuaMarshal
{
    /// <summary>Typed push; value types take their own path without boxing.</summary>
    public static void Push<T>(KLua l, T value)
    {
        // For a value type T the JIT compiles a separate copy of the method and keeps only the
        // branch whose test holds, so the cast through object costs nothing there. Types absent
        // from the chain, such as char, decimal and enums, end in Push(object), which boxes them.
        if (typeof(T) == typeof(int)) l.PushInteger((int)(object)value!);
        else if (typeof(T) == typeof(long)) l.PushInteger((long)(object)value!);
        else if (typeof(T) == typeof(double)) l.PushNumber((double)(object)value!);
        else if (typeof(T) == typeof(float)) l.PushNumber((float)(object)value!);
        else if (typeof(T) == typeof(bool)) l.PushBoolean((bool)(object)value!);
        else if (typeof(T) == typeof(uint)) l.PushInteger((uint)(object)value!);
        else if (typeof(T) == typeof(short)) l.PushInteger((short)(object)value!);
        else if (typeof(T) == typeof(ushort)) l.PushInteger((ushort)(object)value!);
        else if (typeof(T) == typeof(byte)) l.PushInteger((byte)(object)value!);
        else if (typeof(T) == typeof(sbyte)) l.PushInteger((sbyte)(object)value!);
        else if (typeof(T) == typeof(ulong)) l.PushInteger(unchecked((long)(ulong)(object)value!));
        else Push(l, (object?)value);
    }

    /// <summary>Typed read; value types take their own path without boxing.</summary>
    public static T? To<T>(KLua l, int index)
    {
        if (typeof(T) == typeof(int)) return (T)(object)ToInt32(l, index);
        if (typeof(T) == typeof(long)) return (T)(object)ToInt64(l, index);
        if (typeof(T) == typeof(double)) return (T)(object)ToDouble(l, index);
        if (typeof(T) == typeof(float)) return (T)(object)ToSingle(l, index);
        if (typeof(T) == typeof(bool)) return (T)(object)ToBoolean(l, index);
        if (typeof(T) == typeof(uint)) return (T)(object)ToUInt32(l, index);
        if (typeof(T) == typeof(short)) return (T)(object)ToInt16(l, index);
        if (typeof(T) == typeof(ushort)) return (T)(object)ToUInt16(l, index);
        if (typeof(T) == typeof(byte)) return (T)(object)ToByte(l, index);
        if (typeof(T) == typeof(sbyte)) return (T)(object)ToSByte(l, index);
        if (typeof(T) == typeof(ulong)) return (T)(object)ToUInt64(l, index);
        if (typeof(T) == typeof(char)) return (T)(object)ToChar(l, index);
        if (typeof(T) == typeof(decimal)) return (T)(object)ToDecimal(l, index);
        if (typeof(T) == typeof(string)) return (T?)(object?)ToStringValue(l, index);
        if (typeof(T) == typeof(byte[])) return (T?)(object?)ToBytes(l, index);
        if (typeof(T) == typeof(object)) return (T?)ToObject(l, index);
        if (typeof(T) == typeof(LuaFunction)) return (T?)(object?)ToFunction(l, index);
        if (typeof(T) == typeof(LuaTable)) return (T?)(object?)ToTable(l, index);
        // Enums are read as a number, matching how Push sends them: 2 gives the member whose value
        // is 2, and a member's name is refused.
        if (typeof(T).IsEnum) return (T)Enum.ToObject(typeof(T), ToInt64(l, index));
        // Left for this call are native classes, structs, nullable types, delegates and arrays
        // other than byte[].
        return ToObject<T>(l, index);
    }
}
