/*
 * Converts between number text and numeric values. Scan reads the sign and the special words,
 * tries ScanHex after a 0x prefix and otherwise falls to ScanDecimal; the returned end tells a
 * caller where to go on reading. FormatFloat goes the other way, and JsonEncoder uses it for
 * finite floats. Nothing is kept between calls, and parsing and formatting use the invariant
 * culture, so the decimal separator is a dot on any system.
 */
using System.Globalization;
using System.Text;

namespace Zendrel.Lua.Modules.Json;

/// <summary>Number text as C reads it (strtod) and writes it ("%.<precision>g").</summary>
internal static class JsonNumber
{
    /// <summary>Reads the longest number strtod would read at <paramref name="start"/>: a sign, then decimal
    /// digits with a fraction and exponent, hexadecimal with a binary exponent, inf, infinity or nan. Returns the
    /// end (start when nothing is a number); plain decimal integers that fit come back as <paramref name="integer"/>.</summary>
    public static int Scan(ReadOnlySpan<byte> text, int start, out double value, out long? integer)
    {
        value = 0;
        // When integer is set, value stays 0, so a caller must look at integer first.
        integer = null;
        var i = start;
        var negative = false;
        if (i < text.Length && text[i] is (byte)'+' or (byte)'-')
            negative = text[i++] == '-';
        if (StartsWithWord(text, i, "inf"u8))
        {
            // The longer word is tried first; infinit matches just inf and ends after three
            // letters.
            i += StartsWithWord(text, i, "infinity"u8) ? 8 : 3;
            value = negative ? double.NegativeInfinity : double.PositiveInfinity;
            return i;
        }
        if (StartsWithWord(text, i, "nan"u8))
        {
            i += 3;
            var j = i;
            // A suffix such as nan(ab1) belongs to the number if it is closed; for nan(ab the end
            // is right after nan.
            if (j < text.Length && text[j] == '(')
            {
                j++;
                while (j < text.Length && (char.IsAsciiLetterOrDigit((char)text[j]) || text[j] == '_'))
                    j++;
                if (j < text.Length && text[j] == ')')
                    i = j + 1;
            }
            value = double.NaN;
            return i;
        }
        if (i + 1 < text.Length && text[i] == '0' && text[i + 1] is (byte)'x' or (byte)'X')
        {
            var end = ScanHex(text, i + 2, out value);
            // A real end is at least 3, so 0 can mean failure. In that case 0xg is read as the
            // decimal 0, ending before the x.
            if (end > 0)
            {
                value = negative ? -value : value;
                return end;
            }
        }
        return ScanDecimal(text, start, i, negative, out value, out integer);
    }

    private static int ScanDecimal(ReadOnlySpan<byte> text, int start, int i, bool negative, out double value, out long? integer)
    {
        value = 0;
        integer = null;
        var digits = i;
        i = SkipDigits(text, i);
        var whole = i - digits;
        var isInteger = true;
        if (i < text.Length && text[i] == '.')
        {
            var fraction = i + 1;
            var end = SkipDigits(text, fraction);
            // A dot needs a digit on one side: .5 and 5. are numbers, while a lone dot returns
            // start, which gives back the sign too.
            if (whole == 0 && end == fraction)
                return start;
            i = end;
            isInteger = false;
        }
        else if (whole == 0)
        {
            return start;
        }
        if (i < text.Length && text[i] is (byte)'e' or (byte)'E')
        {
            var e = i + 1;
            if (e < text.Length && text[e] is (byte)'+' or (byte)'-')
                e++;
            var end = SkipDigits(text, e);
            // An e without digits is not consumed: 1e+ ends after the 1 and stays an integer.
            if (end > e)
            {
                i = end;
                isInteger = false;
            }
        }
        // A negative zero must stay a double, because a long cannot keep its sign.
        if (isInteger && !(negative && AllZeros(text.Slice(digits, whole))))
        {
            // Eighteen digits cannot overflow a long. Longer runs are left to TryParse, which
            // accepts 9223372036854775807 and refuses 9223372036854775808; the refused number
            // becomes a double.
            if (whole <= 18)
            {
                long n = 0;
                for (var k = digits; k < i; k++)
                    n = n * 10 + (text[k] - '0');
                integer = negative ? -n : n;
                return i;
            }
            if (long.TryParse(text[start..i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
            {
                integer = big;
                return i;
            }
        }
        value = double.Parse(text[start..i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return i;
    }

    /// <summary>Hexadecimal digits, an optional fraction and 'p' exponent after "0x"; 0 when no digit follows.</summary>
    private static int ScanHex(ReadOnlySpan<byte> text, int i, out double value)
    {
        value = 0;
        var mantissa = 0.0;
        var exponent = 0;
        var any = false;
        for (; i < text.Length && HexValue(text[i]) is var d and >= 0; i++, any = true)
            mantissa = mantissa * 16 + d;
        if (i < text.Length && text[i] == '.')
        {
            var fraction = i + 1;
            var k = fraction;
            for (; k < text.Length && HexValue(text[k]) is var d and >= 0; k++)
            {
                // Fraction digits join the mantissa and are paid back by four bits each in the
                // exponent: 0x1.8p3 gives mantissa 24 and exponent -4 + 3 = -1, so the value is
                // 12.
                mantissa = mantissa * 16 + d;
                exponent -= 4;
            }
            if (!any && k == fraction)
                return 0;
            any = true;
            i = k;
        }
        if (!any)
            return 0;
        if (i < text.Length && text[i] is (byte)'p' or (byte)'P')
        {
            var e = i + 1;
            var sign = 1;
            if (e < text.Length && text[e] is (byte)'+' or (byte)'-')
                sign = text[e++] == '-' ? -1 : 1;
            var end = SkipDigits(text, e);
            if (end > e)
            {
                var power = 0;
                // The cap keeps power from overflowing an int however many digits follow.
                for (var k = e; k < end; k++)
                    power = Math.Min(power * 10 + (text[k] - '0'), 100000);
                exponent += sign * power;
                i = end;
            }
        }
        value = Math.ScaleB(mantissa, exponent);
        return i;
    }

    /// <summary>Whether an ASCII word starts at i, in any case.</summary>
    public static bool StartsWithWord(ReadOnlySpan<byte> text, int i, ReadOnlySpan<byte> word) =>
        i + word.Length <= text.Length && Ascii.EqualsIgnoreCase(text.Slice(i, word.Length), word);

    private static int SkipDigits(ReadOnlySpan<byte> text, int i)
    {
        while (i < text.Length && text[i] >= '0' && text[i] <= '9')
            i++;
        return i;
    }

    private static bool AllZeros(ReadOnlySpan<byte> digits) => digits.IndexOfAnyExcept((byte)'0') < 0;

    public static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Expects a finite value, which WriteNumber checks, and a precision of at least 1, which the
    /// range of encode_number_precision enforces.
    /// </summary>
    public static string FormatFloat(double value, int precision)
    {
        if (value == 0)
            return double.IsNegative(value) ? "-0" : "0";
        // The exponent is taken after rounding, as it decides the layout: 9.99 at precision 2
        // gives 1.0E+001, so exponent 1 and digits 1, printed as 10.
        var scientific = value.ToString("E" + (precision - 1), CultureInfo.InvariantCulture);
        var exponentAt = scientific.IndexOf('E');
        var exponent = int.Parse(scientific.AsSpan(exponentAt + 1), CultureInfo.InvariantCulture);
        var negative = scientific[0] == '-';
        var digits = scientific[(negative ? 1 : 0)..exponentAt].Replace(".", "").TrimEnd('0');
        if (digits.Length == 0)
            digits = "0";

        var text = new StringBuilder(precision + 8);
        if (negative)
            text.Append('-');
        // At precision 14, 1e13 is written in full and 1e14 as 1e+14; the exponent has at least
        // two digits, as in 1e-05.
        if (exponent < -4 || exponent >= precision)
        {
            text.Append(digits[0]);
            if (digits.Length > 1)
                text.Append('.').Append(digits, 1, digits.Length - 1);
            text.Append('e').Append(exponent < 0 ? '-' : '+').Append(Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture));
        }
        else if (exponent >= 0)
        {
            // Padding restores trimmed zeros: 1200 has digits 12 and exponent 3, giving 1200
            // again, while 123.456 splits after three digits.
            var whole = digits.PadRight(exponent + 1, '0');
            text.Append(whole, 0, exponent + 1);
            if (whole.Length > exponent + 1)
                text.Append('.').Append(whole, exponent + 1, whole.Length - exponent - 1);
        }
        else
        {
            // 0.00012 has exponent -4, so three zeros stand between the dot and the digits 12.
            text.Append("0.").Append('0', -exponent - 1).Append(digits);
        }
        return text.ToString();
    }
}
