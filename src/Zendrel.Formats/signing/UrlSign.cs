using System.Globalization;

namespace Zendrel;

/// <summary>The time and sign parameters of web-interface calls.</summary>
public static class UrlSign
{
    public const string TimeFormat = "yyyyMMddHHmmss";

    /// <summary>
    /// "time=" + T + "&amp;sign=" + upper-case MD5 of key + T, where T is localTime as 14 digits.
    /// Nothing is URL-encoded; the caller puts the "&amp;" before it.
    /// </summary>
    public static string Compose(string key, DateTime localTime)
    {
        var time = localTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
        return "time=" + time + "&sign=" + Md5Text.UpperHex(key + time);
    }
}
