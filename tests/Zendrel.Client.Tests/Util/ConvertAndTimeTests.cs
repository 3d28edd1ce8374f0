/*
 * Tests the number conversions, random ranges and time stamp helpers of `Util`. Time results are
 * converted back to UTC before comparison, so the expected values do not depend on the machine's
 * time zone.
 */
using System.Globalization;

namespace Zendrel.Client.Tests;

public class ConvertAndTimeTests
{
    public static TheoryData<object, int> Ints => new()
    {
        { 2.5, 2 }, { 3.5, 4 }, { -2.5, -2 }, { 2.4999, 2 }, { 7L, 7 }, { "42", 42 }, { 1.5f, 2 },
    };

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ints))]
    public void Int_rounds_halves_to_even(object value, int expected)
    {
        Assert.Equal(expected, Util.Int(value));
        Assert.Equal(expected, Util.Long(value));
    }

    [Fact]
    public void Long_keeps_values_past_the_32_bit_range()
    {
        // 5e9 is above the int maximum of 2,147,483,647, so `Long` holds it while `Int` must throw
        // and not wrap.
        Assert.Equal(5_000_000_000L, Util.Long(5e9));
        Assert.Throws<OverflowException>(() => Util.Int(5e9));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary and so are true halves; the even digit wins, giving 0.12
    /// and 0.38.
    /// </summary>
    public static TheoryData<object, float> Floats => new()
    {
        { 0.125, 0.12f }, { 0.375, 0.38f }, { 1.0 / 3, 0.33f }, { 7, 7f }, { "1.5", 1.5f }, { -2.346, -2.35f },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_rounds_to_two_decimals_whatever_the_culture(object value, float expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German uses the dot to group digits, so parsing "1.5" by the current culture would give
        // 15. The old culture is put back in the `finally` block.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, Util.Float(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Random_values_stay_in_their_ranges()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var r = Util.Random(3, 7);
            // The integer range excludes its upper bound, so 3 to 7 yields 3, 4, 5 and 6; the
            // count of four below shows that each one occurs.
            Assert.InRange(r, 3, 6);
            seen.Add(r);
            Assert.InRange(Util.Random(-1.5f, 2.5f), -1.5f, 2.5f);
        }
        Assert.Equal(4, seen.Count);
        Assert.Equal(4.25f, Util.Random(4.25f, 4.25f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.Random(2f, 1f));
    }

    [Fact]
    public void Now_in_milliseconds_since_1970()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var time = Util.GetTime();
        var current = Util.GetCurrentTime();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.InRange(time, before, after);
        Assert.InRange(current, before, after + 1);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1700000000123")]
    [InlineData("-86400000")]
    public void Time_string_is_the_local_time_of_the_stamp(string stamp)
    {
        var text = Util.GetTimeString(stamp);

        var local = DateTime.ParseExact(text, "yyyy/MM/dd/HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
        // Integer division drops the milliseconds, as the text shows whole seconds: 1700000000123
        // becomes 1700000000, and -86400000 becomes -86400, one day before 1970.
        var seconds = long.Parse(stamp, CultureInfo.InvariantCulture) / 1000;
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(seconds), local.ToUniversalTime());
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("1700000000", 1700000000)]
    [InlineData("-3600", -3600)]
    public void Second_stamps_and_date_times_convert_both_ways(string stamp, long seconds)
    {
        var time = Util.GetTime(stamp);

        Assert.Equal(DateTimeKind.Local, time.Kind);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(seconds), time.ToUniversalTime());
        Assert.Equal(seconds, Util.ConvertDateTimeInt(time));
    }

    [Fact]
    public void Date_time_to_seconds_drops_the_fraction()
    {
        Assert.Equal(1, Util.ConvertDateTimeInt(DateTime.UnixEpoch.AddMilliseconds(1999)));
        // -0.999 seconds is cut toward zero and gives 0; rounding down would give -1.
        Assert.Equal(0, Util.ConvertDateTimeInt(DateTime.UnixEpoch.AddMilliseconds(-999)));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("")]
    public void Stamps_that_are_not_whole_numbers_are_errors(string stamp)
    {
        // Stamps are parsed as integers, so "12.5" is an error and is not cut to 12.
        Assert.Throws<FormatException>(() => Util.GetTime(stamp));
        Assert.Throws<FormatException>(() => Util.GetTimeString(stamp));
    }
}
