namespace Zendrel.Server.Tests;

/// <summary>A clock standing still at a set instant, in a time zone eight hours east of UTC.</summary>
sealed class FixedClock(DateTimeOffset utcNow) : TimeProvider
{
    static readonly TimeZoneInfo East8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    public DateTimeOffset UtcNow { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => UtcNow;
    public override TimeZoneInfo LocalTimeZone => East8;
}
