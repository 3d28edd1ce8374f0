using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>Where and with what the platform calls WeChat's open-platform API.</summary>
static class WeChatApi
{
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>The API of the platform settings, or this server's own demo open platform when they name none.</summary>
    public static string BaseUrl(WebServerOptions options, HttpContext context) =>
        options.Platform.WeChatApiUrl.Length > 0 ? options.Platform.WeChatApiUrl.TrimEnd('/') : JsonAnswer.OwnBaseUrl(context);

    /// <summary>GETs an API address (holding secrets or tokens: never logged) and reads the answer as JSON; null when there
    /// is none, logged as "the WeChat <paramref name="what"/> failed".</summary>
    public static async Task<JsonNode?> GetAsync(string address, HttpContext context, ILogger logger, string what)
    {
        try
        {
            using var response = await Client.GetAsync(address, context.RequestAborted);
            return JsonNode.Parse(await response.Content.ReadAsStringAsync(context.RequestAborted));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            logger.LogWarning("the WeChat {What} failed: {Kind}", what, e.GetType().Name);
            return null;
        }
    }
}
