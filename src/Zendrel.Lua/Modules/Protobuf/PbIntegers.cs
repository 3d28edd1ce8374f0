using System.Globalization;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// 64-bit integers as the library exchanges them with scripts: numbers, or strings of the form "#123",
/// "#-123", "#0x1F" (any number of leading '-' signs, each one negating); in the string modes a value
/// outside [-2^31, 2^32) is pushed as such a string.
/// </summary>
internal static unsafe class PbIntegers
{
    public static void Push(IntPtr l, long value, bool unsigned, PbInt64Mode mode)
    {
        if (mode == PbInt64Mode.Number || (!(unsigned && value < 0) && value >= int.MinValue && value <= uint.MaxValue))
        {
            lua_pushinteger(l, value);
            return;
        }
        bool negative = !unsigned && value < 0;
        ulong magnitude = negative ? (ulong)-(value + 1) + 1 : (ulong)value;
        string digits = mode == PbInt64Mode.String
            ? magnitude.ToString(CultureInfo.InvariantCulture)
            : "0x" + magnitude.ToString("X", CultureInfo.InvariantCulture);
        PushText(l, (negative ? "#-" : "#") + digits);
    }

    /// <summary>Reads a number with an integer value, or a string in one of the accepted forms.</summary>
    public static bool TryGet(IntPtr l, int idx, out long value)
    {
        value = lua_tointegerx(l, idx, out int isInteger);
        if (isInteger != 0) return true;
        if (lua_type(l, idx) != TString) return false;
        byte* p = StringBytes(l, idx, out nuint length);
        return TryParse(new ReadOnlySpan<byte>(p, (int)length), out value);
    }

    /// <summary>As <see cref="TryGet"/>, raising the library's errors: "integer format error: '...'" for a
    /// value of the right kind that is no integer, "number/string expected, got ..." for other kinds.</summary>
    public static long Check(IntPtr l, int idx)
    {
        if (TryGet(l, idx, out long value)) return value;
        int type = lua_type(l, idx);
        if (type is TNumber or TString)
            throw new InvalidOperationException($"integer format error: '{ToText(l, idx)}'");
        throw new InvalidOperationException($"number/string expected, got {TypeName(l, idx)}");
    }

    public static bool TryParse(ReadOnlySpan<byte> text, out long value)
    {
        value = 0;
        int i = 0, n = text.Length;
        while (i < n && IsSpace(text[i])) i++;
        while (n > i && IsSpace(text[n - 1])) n--;
        if (i < n && text[i] == '#') i++;
        bool negative = false;
        while (i < n && text[i] == '-')
        {
            negative = !negative;
            i++;
        }
        if (i >= n) return false;
        ulong result = 0;
        if (n - i > 2 && text[i] == '0' && (text[i + 1] | 0x20) == 'x')
        {
            for (i += 2; i < n; i++)
            {
                int digit = HexDigit(text[i]);
                if (digit < 0 || result > ulong.MaxValue >> 4) return false;
                result = result << 4 | (uint)digit;
            }
        }
        else
        {
            for (; i < n; i++)
            {
                int digit = text[i] - '0';
                if (digit is < 0 or > 9) return false;
                result = unchecked(result * 10 + (uint)digit);
            }
        }
        value = negative ? unchecked(-(long)result) : (long)result;
        return true;
    }

    static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)'\f' or (byte)'\v';

    static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    public static uint ZigZag32(int v) => (uint)((v << 1) ^ (v >> 31));

    public static ulong ZigZag64(long v) => (ulong)((v << 1) ^ (v >> 63));

    public static int UnZigZag32(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    public static long UnZigZag64(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);
}
