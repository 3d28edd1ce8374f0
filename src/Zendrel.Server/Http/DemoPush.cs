/*
 * Keeps a table in memory of devices with their tags and alias. ChangeAsync first validates the
 * whole request and turns the action into a function from the old record to the new one, and only
 * then applies it, so a refused request leaves the table as it was. StateAsync and Find only read.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// A demo push service. POST "/WS/DemoPush.ashx" with deviceid=D and action=register, tags (tags=a,b,c: replaces the
/// device's tags), alias (alias=X; empty deletes it); GET with deviceid=D answers {"registered","tags","alias"}.
/// </summary>
public sealed class DemoPush
{
    public const string Path = "/WS/DemoPush.ashx";
    const int MaxDevices = 10_000, MaxTags = 100, MaxText = 64;

    public sealed record Device(IReadOnlyList<string> Tags, string Alias);

    /// <summary>
    /// Device ids are compared exactly, case included. Records are replaced as a whole, so a reader
    /// sees a complete old or new one.
    /// </summary>
    readonly ConcurrentDictionary<string, Device> _devices = new(StringComparer.Ordinal);

    public Device? Find(string deviceId) => _devices.GetValueOrDefault(deviceId);

    internal async Task ChangeAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var device = form["deviceid"].ToString();
        // && binds tighter than ||: a full table turns away new devices only, and known ones can
        // still change their tags and alias.
        if (device.Length is 0 or > MaxText || !_devices.ContainsKey(device) && _devices.Count >= MaxDevices)
        {
            await Refuse(context, "bad device id");
            return;
        }
        Func<Device, Device> change;
        switch (form["action"].ToString())
        {
            case "register":
                // Registering again keeps the tags and alias a known device already has.
                change = known => known;
                break;
            case "tags":
                // Blank entries and repeats go before the limits are checked: " a, b,,a" becomes a
                // and b. An empty or missing field gives an empty list, which clears the tags.
                var tags = form["tags"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();
                if (tags.Count > MaxTags || tags.Any(t => t.Length > MaxText))
                {
                    await Refuse(context, "too many or too long tags");
                    return;
                }
                change = known => known with { Tags = tags };
                break;
            case "alias":
                var alias = form["alias"].ToString().Trim();
                if (alias.Length > MaxText)
                {
                    await Refuse(context, "alias too long");
                    return;
                }
                change = known => known with { Alias = alias };
                break;
            default:
                await Refuse(context, "unknown action");
                return;
        }
        // An unknown device starts from an empty record, so "tags" or "alias" also registers it.
        // AddOrUpdate may call these functions again when another request gets in between, so
        // change must only compute a record and have no side effects.
        _devices.AddOrUpdate(device, _ => change(new Device([], "")), (_, known) => change(known));
        await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 0 });
    }

    internal Task StateAsync(HttpContext context)
    {
        var device = _devices.GetValueOrDefault(context.Request.Query["deviceid"].ToString());
        // An unknown device is answered with registered false and empty values, and is not added.
        return JsonAnswer.WriteAsync(context, new JsonObject
        {
            ["registered"] = device != null,
            ["tags"] = new JsonArray([.. (device?.Tags ?? []).Select(t => (JsonNode)t)]),
            ["alias"] = device?.Alias ?? "",
        });
    }

    static Task Refuse(HttpContext context, string message) =>
        JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 1, ["msg"] = message }, StatusCodes.Status400BadRequest);
}
