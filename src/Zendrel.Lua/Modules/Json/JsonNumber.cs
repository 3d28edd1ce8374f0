using System.Globalization;
using System.Text;

namespace Zendrel.Lua.Modules.Json;

/// <summary>Formats floats the way C's "%.<precision>g" does.</summary>
internal static class JsonNumber
{
    public static string FormatFloat(double value, int precision)
    {
        if (value == 0)
            return double.IsNegative(value) ? "-0" : "0";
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
        if (exponent < -4 || exponent >= precision)
        {
            text.Append(digits[0]);
            if (digits.Length > 1)
                text.Append('.').Append(digits, 1, digits.Length - 1);
            text.Append('e').Append(exponent < 0 ? '-' : '+').Append(Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture));
        }
        else if (exponent >= 0)
        {
            var whole = digits.PadRight(exponent + 1, '0');
            text.Append(whole, 0, exponent + 1);
            if (whole.Length > exponent + 1)
                text.Append('.').Append(whole, exponent + 1, whole.Length - exponent - 1);
        }
        else
        {
            text.Append("0.").Append('0', -exponent - 1).Append(digits);
        }
        return text.ToString();
    }
}
