using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// A demo analytics service: a POST to "/WS/DemoAnalytics.ashx" with devkey (the deployment's analytics.devKey),
/// appid, deviceid, event and value records the event ({"code":0}); a wrong developer key is refused with 403.
/// </summary>
public sealed class DemoAnalytics(WebServerOptions options)
{
    public const string Path = "/WS/DemoAnalytics.ashx";
    const int MaxEvents = 10_000, MaxText = 256;

    public sealed record Event(string AppId, string DeviceId, string Name, string Value);

    readonly ConcurrentQueue<Event> _events = new();

    /// <summary>The events received, oldest first (the newest <see cref="MaxEvents"/>).</summary>
    public IReadOnlyList<Event> Events => [.. _events];

    internal async Task RecordAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(form["devkey"].ToString()), System.Text.Encoding.UTF8.GetBytes(options.Settings.Analytics.DevKey)))
        {
            await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 1, ["msg"] = "bad dev key" }, StatusCodes.Status403Forbidden);
            return;
        }
        var fields = new[] { "appid", "deviceid", "event", "value" }.Select(f => form[f].ToString()).ToArray();
        if (fields[2].Length == 0 || fields.Any(f => f.Length > MaxText))
        {
            await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 2, ["msg"] = WebAnswers.BadRequestMessage }, StatusCodes.Status400BadRequest);
            return;
        }
        _events.Enqueue(new Event(fields[0], fields[1], fields[2], fields[3]));
        while (_events.Count > MaxEvents) _events.TryDequeue(out _);
        await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 0 });
    }
}
