using System.Globalization;
using System.Text;

namespace Zendrel;

public static partial class Util
{
    const string ChineseDigits = "零一二三四五六七八九";
    // Units of the digits of (whole amount x 100), the rightmost digit last: up to 万亿 and down to 分.
    const string ChineseUnits = "万千百十亿千百十万千百十元角分";
    const string ChineseOverflow = "溢出";

    /// <summary>
    /// The whole-number part of |num| in Chinese numerals ("一百零一" for 101, "零整" for 0);
    /// "溢出" from ten to the thirteenth on.
    /// </summary>
    /// <exception cref="ArgumentException">num is not a number.</exception>
    public static string CmycurD(double num)
    {
        if (double.IsNaN(num)) throw new ArgumentException("the amount is not a number", nameof(num));
        var whole = Math.Floor(Math.Abs(num));
        if (whole >= 1e13) return ChineseOverflow;
        if (whole == 0) return "零整";

        var digits = ((long)whole * 100).ToString(CultureInfo.InvariantCulture);
        var count = digits.Length;
        var units = ChineseUnits[^count..];
        var text = new StringBuilder();
        var zeros = 0;
        for (var i = 0; i < count; i++)
        {
            var digit = digits[i] - '0';
            var fromRight = count - i;
            // 元 and 亿 are always written; 万 is written unless its whole group of four was zero.
            var alwaysUnit = fromRight is 3 or 11;
            var groupUnit = alwaysUnit || fromRight is 7 or 15;
            if (digit != 0)
            {
                if (zeros > 0) text.Append('零');
                text.Append(ChineseDigits[digit]).Append(units[i]);
                zeros = 0;
                continue;
            }
            if (alwaysUnit || (groupUnit && zeros < 3)) text.Append(units[i]);
            zeros++;
        }
        return text.Replace("元", "").ToString();
    }

    /// <summary><see cref="CmycurD(double)"/> of numstr read as a number; the empty text when that fails.</summary>
    public static string CmycurD(string numstr)
    {
        try
        {
            return CmycurD(double.Parse(numstr, NumberStyles.Float, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            return "";
        }
    }

    /// <summary>number with grouped thousands and no decimals ("1,234,567").</summary>
    public static string MoneyFormat(long number) => number.ToString(MoneyPattern, CultureInfo.InvariantCulture);

    /// <summary><see cref="MoneyFormat"/> written into <paramref name="into"/>, making no string.</summary>
    internal static bool TryMoneyFormat(long number, Span<char> into, out int written) =>
        number.TryFormat(into, out written, MoneyPattern, CultureInfo.InvariantCulture);

    const string MoneyPattern = "N0";
}
