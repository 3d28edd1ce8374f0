/*
 * Checks how Util writes numbers as text: amounts in Chinese numerals, from a double or from a
 * string, and money with grouped thousands. The string form gives the empty text for input it
 * can't read, where the double form throws on NaN.
 */
using System.Globalization;

namespace Zendrel.Client.Tests;

public class NumeralsTests
{
    /// <summary>
    /// The fraction is cut off, not rounded, and the sign is dropped, so -56.7 reads as 56. Digits
    /// go in groups of four: 100,010 splits into 10 and 0010, and the gap is read as a single 零.
    /// The top group may hold five digits, which makes 9,999,999,999,999 the largest whole amount
    /// before 溢出.
    /// </summary>
    [Theory]
    [InlineData(0, "零整")]
    [InlineData(0.5, "零整")]
    [InlineData(7, "七")]
    [InlineData(10, "一十")]
    [InlineData(101, "一百零一")]
    [InlineData(1000, "一千")]
    [InlineData(1234, "一千二百三十四")]
    [InlineData(20500, "二万零五百")]
    [InlineData(100_000, "一十万")]
    [InlineData(100_010, "一十万零一十")]
    [InlineData(3_000_005, "三百万零五")]
    [InlineData(110_000_000, "一亿一千万")]
    [InlineData(100_000_001, "一亿零一")]
    [InlineData(200_010_000, "二亿零一万")]
    [InlineData(1_000_000_000, "一十亿")]
    [InlineData(1e12, "一万亿")]
    [InlineData(1e12 + 5, "一万亿零五")]
    [InlineData(9_999_999_999_999, "九万九千九百九十九亿九千九百九十九万九千九百九十九")]
    [InlineData(1e13, "溢出")]
    [InlineData(double.PositiveInfinity, "溢出")]
    [InlineData(-56.7, "五十六")]
    [InlineData(99.99, "九十九")]
    public void Amounts_in_chinese_numerals(double amount, string expected)
    {
        Assert.Equal(expected, Util.CmycurD(amount));
    }

    [Fact]
    public void Not_a_number_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => Util.CmycurD(double.NaN));
    }

    [Theory]
    [InlineData("20500", "二万零五百")]
    [InlineData("1234.56", "一千二百三十四")]
    [InlineData("-3e2", "三百")]
    [InlineData("1e13", "溢出")]
    [InlineData("12,5", "")]
    [InlineData("abc", "")]
    [InlineData("NaN", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Amount_texts_convert_or_give_the_empty_text(string? text, string expected)
    {
        Assert.Equal(expected, Util.CmycurD(text!));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1_234_567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void Money_groups_thousands_whatever_the_culture(long number, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting would separate thousands with dots, so the expected commas appear only
        // if the helper ignores the current culture. The old culture is put back because other
        // tests may run on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, Util.MoneyFormat(number));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
