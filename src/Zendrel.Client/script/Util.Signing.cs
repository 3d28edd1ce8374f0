using System.Globalization;

namespace Zendrel;

public static partial class Util
{
    /// <summary>Signing key of web-interface calls, from the deployment settings. A secret: never show or log it.</summary>
    public static string Key_URLEncrypt => DeploymentSettings.Current.Signing.UrlSignKey;

    /// <summary>"time=T&amp;sign=S" for a web-interface call, signed now (local time) with <see cref="Key_URLEncrypt"/>.</summary>
    public static string urlUnLoginSignParam() => UrlSign.Compose(Key_URLEncrypt, DateTime.Now);
}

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
        return "time=" + time + "&sign=" + Util.MD5EncryptPassword(key + time);
    }
}
