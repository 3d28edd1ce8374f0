using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// A demo captcha service: GET "/WS/DemoCaptcha.ashx" opens a challenge ({"challenge":C}); a POST with challenge=C,
/// once the player passed it, answers the validation token ({"validate":V}) once, or {"error":"..."}.
/// </summary>
public sealed class DemoCaptcha
{
    public const string Path = "/WS/DemoCaptcha.ashx";
    const int MaxOpen = 10_000;

    readonly ConcurrentDictionary<string, byte> _open = new(StringComparer.Ordinal);

    internal Task ChallengeAsync(HttpContext context)
    {
        if (_open.Count >= MaxOpen) _open.Clear();
        var challenge = RandomNumberGenerator.GetHexString(32, lowercase: true);
        _open[challenge] = 0;
        return JsonAnswer.WriteAsync(context, new JsonObject { ["challenge"] = challenge });
    }

    internal async Task ValidateAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        await JsonAnswer.WriteAsync(context, _open.TryRemove(form["challenge"].ToString(), out _)
            ? new JsonObject { ["validate"] = RandomNumberGenerator.GetHexString(32, lowercase: true) }
            : new JsonObject { ["error"] = "invalid challenge" });
    }
}
