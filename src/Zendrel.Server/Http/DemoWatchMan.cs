using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>A demo device risk-token service: a POST of deviceid=D to "/WS/DemoWatchMan.ashx" answers {"token":T},
/// a request without a device {"error":"..."} with 400.</summary>
public sealed class DemoWatchMan
{
    public const string Path = "/WS/DemoWatchMan.ashx";

    internal async Task TokenAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var device = form["deviceid"].ToString();
        if (device.Length is 0 or > 128)
            await JsonAnswer.WriteAsync(context, new JsonObject { ["error"] = "no device id" }, StatusCodes.Status400BadRequest);
        else
            await JsonAnswer.WriteAsync(context, new JsonObject { ["token"] = RandomNumberGenerator.GetHexString(40, lowercase: true) });
    }
}
