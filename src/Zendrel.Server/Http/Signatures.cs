using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zendrel.Server.Http;

public enum SignatureCheck { Valid, Wrong, Stale }

/// <summary>Checks of the "time" and "sign" parameters of web-interface calls.</summary>
public static class Signatures
{
    /// <summary>How far a signed time may be from the server's clock, either way.</summary>
    public static readonly TimeSpan Tolerance = TimeSpan.FromMinutes(5);

    /// <summary>
    /// A call signed with <see cref="UrlSign"/>: time is the caller's local time as 14 digits and sign the
    /// upper-case MD5 of key + time. The time is read as the server's local time.
    /// </summary>
    public static SignatureCheck CheckUrlSign(string key, string? time, string? sign, TimeProvider clock)
    {
        if (time is not { Length: 14 } || !time.All(char.IsAsciiDigit)
            || !DateTime.TryParseExact(time, UrlSign.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var signedAt))
            return SignatureCheck.Wrong;
        if (!SameDigest(Md5Text.UpperHex(key + time), sign)) return SignatureCheck.Wrong;
        var offset = signedAt - clock.GetLocalNow().DateTime;
        return offset.Duration() <= Tolerance ? SignatureCheck.Valid : SignatureCheck.Stale;
    }

    /// <summary>A pay order: time is Unix seconds and sign the upper-case MD5 of userId + key + time.</summary>
    public static SignatureCheck CheckPaySign(string key, string userId, string? time, string? sign, TimeProvider clock)
    {
        if (string.IsNullOrEmpty(time) || time.Length > 19 || !time.All(char.IsAsciiDigit)
            || !long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return SignatureCheck.Wrong;
        if (!SameDigest(Md5Text.UpperHex(userId + key + time), sign)) return SignatureCheck.Wrong;
        var offset = seconds - clock.GetUtcNow().ToUnixTimeSeconds();
        return Math.Abs(offset) <= Tolerance.TotalSeconds ? SignatureCheck.Valid : SignatureCheck.Stale;
    }

    /// <summary>Constant-time comparison of hex digests, letter case ignored.</summary>
    internal static bool SameDigest(string expected, string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given.ToUpperInvariant()));
}
