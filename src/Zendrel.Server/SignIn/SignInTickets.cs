using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zendrel.Server;

/// <summary>What a login's ticket is found to be.</summary>
public enum TicketCheck { Valid, Missing, BadSignature, Expired, OtherUser }

/// <summary>
/// Sign-in tickets: "userId.expiry.signature", the expiry in Unix seconds and the signature the base64url HMAC-SHA256
/// of "userId.expiry" under the platform's ticket key. The platform issues them at sign-in; the link servers check
/// them at login. Tickets are secrets: never logged.
/// </summary>
public sealed class SignInTickets
{
    const int MaxTicketLength = 128;

    readonly byte[] _key;
    readonly TimeSpan _lifetime;
    readonly TimeProvider _clock;

    public SignInTickets(PlatformSettings platform, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _key = platform.TicketKeyBytes();
        if (_key.Length == 0) throw new ArgumentException("the sign-in ticket key is empty", nameof(platform));
        _lifetime = TimeSpan.FromHours(platform.SignInTicketHours);
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>How long a new ticket stays good.</summary>
    public TimeSpan Lifetime => _lifetime;

    /// <summary>A ticket for <paramref name="userId"/>, good for <see cref="Lifetime"/> from now.</summary>
    public string Issue(uint userId) => Issue(userId, _clock.GetUtcNow() + _lifetime);

    /// <summary>A ticket for <paramref name="userId"/> good until <paramref name="expires"/> (tests sign expired ones).</summary>
    public string Issue(uint userId, DateTimeOffset expires)
    {
        var claim = userId.ToString(CultureInfo.InvariantCulture) + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return claim + "." + Base64Url(Signature(claim));
    }

    /// <summary>Checks a login's ticket for the user id it claims: the signature first, then the expiry, then the user.</summary>
    public TicketCheck Check(string? ticket, uint userId)
    {
        if (string.IsNullOrEmpty(ticket)) return TicketCheck.Missing;
        if (ticket.Length > MaxTicketLength) return TicketCheck.BadSignature;
        var cut = ticket.LastIndexOf('.');
        if (cut <= 0) return TicketCheck.BadSignature;
        var claim = ticket[..cut];
        var given = FromBase64Url(ticket[(cut + 1)..]);
        if (given is null || !CryptographicOperations.FixedTimeEquals(given, Signature(claim))) return TicketCheck.BadSignature;
        var dot = claim.IndexOf('.');
        if (dot <= 0
            || !uint.TryParse(claim.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var named)
            || !long.TryParse(claim.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
            return TicketCheck.BadSignature;
        if (expires <= _clock.GetUtcNow().ToUnixTimeSeconds()) return TicketCheck.Expired;
        return named == userId ? TicketCheck.Valid : TicketCheck.OtherUser;
    }

    byte[] Signature(string claim) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(claim));

    static string Base64Url(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    static byte[]? FromBase64Url(string text) =>
        text.Length is > 0 and <= 64 && System.Buffers.Text.Base64Url.IsValid(text) ? System.Buffers.Text.Base64Url.DecodeFromChars(text) : null;
}
