using KeraLua;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>Conversion between native values and script values on a Lua stack.</summary>
public static unsafe partial class LuaMarshal
{
    public static void Push(KLua l, object? value)
    {
        switch (value)
        {
            case null: l.PushNil(); break;
            case bool b: l.PushBoolean(b); break;
            case string s: l.PushString(s); break;
            case int i: l.PushInteger(i); break;
            case long i: l.PushInteger(i); break;
            case double d: l.PushNumber(d); break;
            case float f: l.PushNumber(f); break;
            // Must stay ahead of the Array case: a byte[] is also a one-dimensional array and
            // would arrive as a table of numbers instead of a Lua string.
            case byte[] bytes: l.PushBuffer(bytes); break;
            case LuaReference reference: reference.PushOnto(l); break;
            case sbyte i: l.PushInteger(i); break;
            case byte i: l.PushInteger(i); break;
            case short i: l.PushInteger(i); break;
            case ushort i: l.PushInteger(i); break;
            case uint i: l.PushInteger(i); break;
            // Lua integers are signed 64-bit, so the bits are kept and the top half turns
            // negative: ulong.MaxValue arrives as -1, and ToUInt64 turns it back.
            case ulong i: l.PushInteger(unchecked((long)i)); break;
            case char c: l.PushInteger(c); break;
            case decimal m: l.PushNumber((double)m); break;
            case Enum e: l.PushInteger(EnumToInt64(e)); break;
            // Only one-dimensional arrays are copied into a table; one of higher rank falls to the
            // default case and becomes a userdata.
            case Array { Rank: 1 } array: PushArray(l, array); break;
            default: LuaVm.Of(l).Objects.Push(l, value); break;
        }
    }

    /// <summary>A native array reaches the scripts as a new sequence 1..n (null items leave holes).</summary>
    static void PushArray(KLua l, Array array)
    {
        // Each nesting level leaves its table on the Lua stack and adds a managed frame, so both
        // are checked; an array holding itself ends here in an exception instead of a stack
        // overflow.
        if (!l.CheckStack(4) || !System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaBindingException("an array nested too deeply (or holding itself) cannot reach the scripts");
        l.CreateTable(array.Length, 0);
        for (int i = 0; i < array.Length; i++)
        {
            Push(l, array.GetValue(i));
            // Pops the item and shifts to Lua's numbering: {"a", null, "c"} gives t[1] = "a" and
            // t[3] = "c".
            l.RawSetInteger(-2, i + 1);
        }
    }

    public static void PushString(KLua l, string? value)
    {
        if (value == null) l.PushNil();
        else l.PushString(value);
    }

    /// <summary>The natural native value: integers as long, floats as double, tables and functions as references.</summary>
    public static object? ToObject(KLua l, int index)
    {
        switch (l.Type(index))
        {
            case LuaType.Boolean: return l.ToBoolean(index);
            // The number's subtype decides, not its value: 3 becomes a long, 3.0 a double.
            case LuaType.Number: return l.IsInteger(index) ? (object)l.ToInteger(index) : l.ToNumber(index);
            case LuaType.String: return l.ToString(index, false);
            // Each read takes a new registry reference, which the returned object holds.
            case LuaType.Table: return new LuaTable(LuaVm.Of(l), Reference(l, index));
            case LuaType.Function: return new LuaFunction(LuaVm.Of(l), Reference(l, index));
            case LuaType.UserData: return LuaVm.Of(l).Objects.Get(l, index);
            case LuaType.LightUserData: return l.ToUserData(index);
            // Nil, an empty slot and a coroutine all end as null.
            default: return null;
        }
    }

    /// <summary>The number of values on the stack (the arguments of a native function).</summary>
    public static int Top(KLua l) => LuaApi.lua_gettop(l.Handle);

    public static void PushInteger(KLua l, long value) => LuaApi.lua_pushinteger(l.Handle, value);

    public static void PushNumber(KLua l, double value) => LuaApi.lua_pushnumber(l.Handle, value);

    public static void PushBoolean(KLua l, bool value) => LuaApi.lua_pushboolean(l.Handle, value ? 1 : 0);

    /// <summary>
    /// Stricter than ToInt64: the float 3.0 fails here, yet ToInt64 reads it as 3.
    /// </summary>
    public static bool IsInteger(KLua l, int index) => LuaApi.lua_isinteger(l.Handle, index) != 0;

    public static bool IsNumber(KLua l, int index) => LuaApi.lua_type(l.Handle, index) == LuaApi.TNumber;

    /// <summary>
    /// An index past the last argument counts as nil here; IsString, IsTable and IsFunction accept
    /// an actual nil but not a missing argument.
    /// </summary>
    public static bool IsNil(KLua l, int index) => l.Type(index) is LuaType.Nil or LuaType.None;

    public static bool IsBoolean(KLua l, int index) => l.Type(index) == LuaType.Boolean;

    public static bool IsString(KLua l, int index) => l.Type(index) is LuaType.String or LuaType.Nil;

    public static bool IsTable(KLua l, int index) => l.Type(index) is LuaType.Table or LuaType.Nil;

    public static bool IsFunction(KLua l, int index) => l.Type(index) is LuaType.Function or LuaType.Nil;

    /// <summary>Nil or a native object that is a <typeparamref name="T"/> (or, for delegate types, a script function).</summary>
    public static bool IsObject<T>(KLua l, int index)
    {
        var type = l.Type(index);
        // Nil can stand for a null reference but not for a struct.
        if (type == LuaType.Nil) return !typeof(T).IsValueType;
        if (type == LuaType.Function) return typeof(Delegate).IsAssignableFrom(typeof(T));
        return type == LuaType.UserData && LuaVm.Of(l).Objects.Get(l, index) is T;
    }

    public static long ToInt64(KLua l, int index)
    {
        // Lua converts where the value is exactly an integer: 3, 3.0 and "3" all give 3, while
        // 3.5, "x" and nil clear the flag and throw.
        long value = LuaApi.lua_tointegerx(l.Handle, index, out int isNumber);
        return isNumber != 0 ? value : throw ArgumentError(l, index, "integer");
    }

    /// <summary>
    /// The narrow readers drop the high bits instead of checking the range: ToByte makes 44 of 300,
    /// and ToInt32 makes -1 of 4294967295.
    /// </summary>
    public static int ToInt32(KLua l, int index) => unchecked((int)ToInt64(l, index));
    public static uint ToUInt32(KLua l, int index) => unchecked((uint)ToInt64(l, index));
    public static short ToInt16(KLua l, int index) => unchecked((short)ToInt64(l, index));
    public static ushort ToUInt16(KLua l, int index) => unchecked((ushort)ToInt64(l, index));
    public static sbyte ToSByte(KLua l, int index) => unchecked((sbyte)ToInt64(l, index));
    public static byte ToByte(KLua l, int index) => unchecked((byte)ToInt64(l, index));
    public static ulong ToUInt64(KLua l, int index) => unchecked((ulong)ToInt64(l, index));

    public static double ToDouble(KLua l, int index)
    {
        double value = LuaApi.lua_tonumberx(l.Handle, index, out int isNumber);
        return isNumber != 0 ? value : throw ArgumentError(l, index, "number");
    }

    public static float ToSingle(KLua l, int index) => (float)ToDouble(l, index);

    /// <summary>
    /// The cast throws an OverflowException for NaN, infinities and numbers beyond decimal's range.
    /// </summary>
    public static decimal ToDecimal(KLua l, int index) => (decimal)ToDouble(l, index);

    /// <summary>
    /// Follows Lua's truth rule with no type check: nil and false are false, while 0 and "" are
    /// true.
    /// </summary>
    public static bool ToBoolean(KLua l, int index) => l.ToBoolean(index);

    /// <summary>A character from its code or from a one-character string.</summary>
    public static char ToChar(KLua l, int index)
    {
        // Strings are tested first because ToInt64 would read "7" as code 7; this way "7" gives
        // the character '7', and the number 65 gives 'A'.
        if (l.Type(index) == LuaType.String)
        {
            var s = l.ToString(index, false);
            if (s.Length == 1) return s[0];
            throw ArgumentError(l, index, "character");
        }
        return unchecked((char)ToInt64(l, index));
    }

    /// <summary>
    /// For a number, Lua's conversion also changes the stack slot itself into a string, so this
    /// must not be used on a key during a table traversal.
    /// </summary>
    public static string? ToStringValue(KLua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.String or LuaType.Number => l.ToString(index, false),
        _ => throw ArgumentError(l, index, "string"),
    };

    /// <summary>The exact bytes of a Lua string.</summary>
    public static byte[]? ToBytes(KLua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.String => l.ToBuffer(index, false),
        LuaType.UserData when LuaVm.Of(l).Objects.Get(l, index) is byte[] bytes => bytes,
        _ => throw ArgumentError(l, index, "string"),
    };

    public static LuaFunction? ToFunction(KLua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.Function => new LuaFunction(LuaVm.Of(l), Reference(l, index)),
        _ => throw ArgumentError(l, index, "function"),
    };

    public static LuaTable? ToTable(KLua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.Table => new LuaTable(LuaVm.Of(l), Reference(l, index)),
        _ => throw ArgumentError(l, index, "table"),
    };

    /// <summary>A native object (or a boxed struct's copy) of type <typeparamref name="T"/>; nil gives default.</summary>
    public static T? ToObject<T>(KLua l, int index)
    {
        var type = l.Type(index);
        if (type is LuaType.Nil or LuaType.None)
        {
            // Nil has no meaning for a plain struct, so it is refused; for a nullable struct or a
            // class it becomes null.
            if (typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) == null) throw ArgumentError(l, index, typeof(T).Name);
            return default;
        }
        // A script function given where a delegate is wanted is wrapped in one that holds its own
        // reference to the function.
        if (type == LuaType.Function && typeof(Delegate).IsAssignableFrom(typeof(T)))
            return (T)(object)LuaDelegates.Create(typeof(T), new LuaFunction(LuaVm.Of(l), Reference(l, index)));
        // Values other than userdata take their natural form first, so a T of LuaReference accepts
        // a function as a LuaFunction.
        var value = type == LuaType.UserData ? LuaVm.Of(l).Objects.Get(l, index) : ToObject(l, index);
        if (value is T typed) return typed;
        throw ArgumentError(l, index, typeof(T).Name);
    }

    /// <summary>The boxed struct behind a userdata, for members that change the script's copy in place.</summary>
    public static object ToBoxed<T>(KLua l, int index) where T : struct
    {
        // Hands out the stored box itself, so a change made inside it is seen by the script;
        // ToObject<T> would unbox a copy.
        var value = LuaVm.Of(l).Objects.Get(l, index);
        return value is T ? value : throw ArgumentError(l, index, typeof(T).Name);
    }

    /// <summary>A native T[] (userdata), which a params parameter takes as the array itself.</summary>
    /// <summary>
    /// Whether the value at <paramref name="index"/> is a whole array for a params T[] parameter: a native T[],
    /// or a table of items when a table cannot itself be one T.
    /// </summary>
    public static bool IsWholeArray<T>(KLua l, int index) => l.Type(index) switch
    {
        LuaType.UserData => LuaVm.Of(l).Objects.Get(l, index) is T[],
        LuaType.Table => !typeof(T).IsAssignableFrom(typeof(LuaTable)),
        _ => false,
    };

    /// <summary>The whole array for a params T[] parameter (see <see cref="IsWholeArray{T}"/>).</summary>
    public static T[] ToWholeArray<T>(KLua l, int index) => (T[])(object)ToArray<T>(l, index)!;

    /// <summary>
    /// The receiver is argument 1, as obj:Method() passes it; obj.Method() leaves another value or
    /// nothing there.
    /// </summary>
    public static T ToSelf<T>(KLua l) where T : class =>
        LuaVm.Of(l).Objects.Get(l, 1) as T ?? throw new LuaBindingException($"{typeof(T).Name} method called without a {typeof(T).Name} (use ':' to call it)");

    /// <summary>An array from a table's items 1..n.</summary>
    public static T?[]? ToArray<T>(KLua l, int index)
    {
        var type = l.Type(index);
        if (type is LuaType.Nil or LuaType.None) return null;
        // A native array is returned as it is, not copied, so writes to it are shared with the
        // scripts.
        if (type == LuaType.UserData && LuaVm.Of(l).Objects.Get(l, index) is T[] native) return native;
        if (type != LuaType.Table) throw ArgumentError(l, index, typeof(T).Name + "[]");
        // A relative index would point elsewhere once an item is pushed: -1 would then mean the
        // item, not the table.
        int absolute = l.AbsIndex(index);
        // The raw length ignores __len, and for a table with holes Lua may report any border as
        // its length.
        var items = new T?[(int)l.RawLen(absolute)];
        for (int i = 0; i < items.Length; i++)
        {
            l.RawGetInteger(absolute, i + 1);
            try
            {
                items[i] = To<T>(l, -1);
            }
            catch (LuaBindingException e) when (e.Argument == -1)
            {
                // Index -1 means nothing to the caller once the item is popped, so the error is
                // moved to the table and names the item, as in "item 3: integer expected, got
                // nil".
                throw new LuaBindingException(absolute, $"item {i + 1}: {e.Problem}");
            }
            finally
            {
                l.Pop(1);
            }
        }
        return items;
    }

    /// <summary>Text for an error value without running metamethods.</summary>
    public static string DescribeError(KLua l, int index) => l.Type(index) switch
    {
        LuaType.String or LuaType.Number => l.ToString(index, false),
        LuaType.Nil => "nil",
        var t => "(error object is a " + l.TypeName(t) + " value)",
    };

    internal static int Reference(KLua l, int index)
    {
        // Ref pops the value it stores, so a copy is pushed to leave the caller's stack as it was.
        l.PushCopy(index);
        return l.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Convert.ToInt64 would overflow on a ulong-based member above long.MaxValue, so those keep
    /// their bits instead, as in Push.
    /// </summary>
    static long EnumToInt64(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e))
            : Convert.ToInt64(e);

    /// <summary>
    /// The index is kept as given: ToArray looks for -1, and LuaNative.Fail adds the member and
    /// parameter names when it is not 0.
    /// </summary>
    static LuaBindingException ArgumentError(KLua l, int index, string expected) =>
        new(index, $"{expected} expected, got {l.TypeName(l.Type(index))}");
}
