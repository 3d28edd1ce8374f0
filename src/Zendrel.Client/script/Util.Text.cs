using System.Globalization;
using System.Text;

namespace Zendrel;

public static partial class Util
{
    public static byte[] StringToByteArray(string msg) => Encoding.UTF8.GetBytes(msg);

    /// <summary>A zero-filled buffer of length bytes holding the UTF-8 bytes of msg from position 0.</summary>
    /// <exception cref="ArgumentException">The bytes of msg do not fit in length bytes.</exception>
    public static byte[] StringToByteArray(string msg, int length) => ToFixedBuffer(msg, length, Encoding.UTF8);

    public static byte[] StringToUnicodeByteArray(string msg) => Encoding.Unicode.GetBytes(msg);

    /// <summary>A zero-filled buffer of length bytes holding the UTF-16 little-endian bytes of msg from position 0.</summary>
    /// <exception cref="ArgumentException">The bytes of msg do not fit in length bytes.</exception>
    public static byte[] StringToUnicodeByteArray(string msg, int length) => ToFixedBuffer(msg, length, Encoding.Unicode);

    /// <summary>The UTF-16 little-endian bytes of the text followed by a two-byte terminator.</summary>
    public static byte[] UTF8ToUTF16(string utf8string)
    {
        var count = Encoding.Unicode.GetByteCount(utf8string);
        var buffer = new byte[count + 2];
        Encoding.Unicode.GetBytes(utf8string, buffer);
        return buffer;
    }

    /// <summary>A zero-filled buffer of backLength bytes holding as many of the text's UTF-16 little-endian bytes as fit.</summary>
    public static byte[] UTF8ToUTF16(string utf8string, int backLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(backLength);
        var bytes = Encoding.Unicode.GetBytes(utf8string);
        var buffer = new byte[backLength];
        bytes.AsSpan(0, Math.Min(bytes.Length, backLength)).CopyTo(buffer);
        return buffer;
    }

    /// <summary>data as UTF-8 with NUL characters and then white space trimmed from both ends; null gives a warning and "".</summary>
    public static string ByteArrayToString(byte[]? data) => DecodeTrimmed(data, Encoding.UTF8);

    /// <summary>data as UTF-16 little-endian with NUL characters and then white space trimmed; null gives a warning and "".</summary>
    public static string ByteArrayUnicodeString(byte[]? data) => DecodeTrimmed(data, Encoding.Unicode);

    /// <summary>UTF-16 little-endian data converted to UTF-8, then as <see cref="ByteArrayToString"/>.</summary>
    public static string UTF16ByteArrayToString(byte[]? data) =>
        DecodeTrimmed(data is null ? null : Encoding.Convert(Encoding.Unicode, Encoding.UTF8, data), Encoding.UTF8);

    /// <summary>trimStr with white space trimmed, cut before its first NUL character.</summary>
    public static string TrimByteString(string trimStr)
    {
        var trimmed = trimStr.Trim();
        var nul = trimmed.IndexOf('\0');
        return nul < 0 ? trimmed : trimmed[..nul];
    }

    /// <summary>A copy of the first size bytes, or null when mainData is shorter.</summary>
    public static byte[]? GetFrontBytes(byte[] mainData, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return mainData.Length < size ? null : mainData[..size];
    }

    /// <summary>A copy of the bytes after the first size, or null when nothing is left after them.</summary>
    public static byte[]? GetRidOfFrontBytes(byte[] mainData, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return size >= mainData.Length ? null : mainData[size..];
    }

    /// <summary>True with its value when message is one or more decimal digits only; otherwise false with result -1.</summary>
    /// <exception cref="OverflowException">The digits exceed the 32-bit range.</exception>
    public static bool isNumberic(string message, out int result)
    {
        result = -1;
        if (string.IsNullOrEmpty(message) || !message.All(char.IsAsciiDigit)) return false;
        result = int.Parse(message, NumberStyles.None, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The part of path after its last "/", up to its first ".".</summary>
    public static string GetFileName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>The part of uid after its last "_" (all of uid when it has none).</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    public static bool IsChineseChar(char c) => c is >= '\u4e00' and <= '\u9fa5';

    public static bool IsChineseString(string? str) => !string.IsNullOrEmpty(str) && str.All(IsChineseChar);

    /// <summary>
    /// str cut to a display width of length (at least 3), counting GB2312 bytes: two per Chinese character, one per ASCII
    /// character. A text that is too wide keeps what fits in length - 3 and ends in "...".
    /// </summary>
    public static string GetCnEnSubString(string str, int length)
    {
        ArgumentNullException.ThrowIfNull(str);
        var limit = Math.Max(length, 3);
        var n = limit / 2;
        while (n <= str.Length)
        {
            var width = DisplayWidth(str, n);
            if (width > limit)
            {
                while (DisplayWidth(str, n) > limit - 3)
                    n--;
                return str[..n] + "...";
            }
            n += limit - width > 3 ? (limit - width) / 2 : 1;
        }
        return str;
    }

    static int DisplayWidth(string str, int count) => CodePages.Gb2312.GetByteCount(str.AsSpan(0, count));

    static byte[] ToFixedBuffer(string msg, int length, Encoding encoding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var count = encoding.GetByteCount(msg);
        if (count > length)
            throw new ArgumentException($"the text takes {count} bytes, more than the {length} of the buffer", nameof(msg));
        var buffer = new byte[length];
        encoding.GetBytes(msg, buffer);
        return buffer;
    }

    static string DecodeTrimmed(byte[]? data, Encoding encoding)
    {
        if (data is null)
        {
            LogWarning("data is null!");
            return "";
        }
        return encoding.GetString(data).Trim('\0').Trim();
    }
}
