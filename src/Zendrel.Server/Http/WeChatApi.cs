using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>Where and with what the platform calls WeChat's open-platform API.</summary>
static class WeChatApi
{
    public static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>The API of the platform settings, or this server's own demo open platform when they name none.</summary>
    public static string BaseUrl(WebServerOptions options, HttpContext context) =>
        options.Platform.WeChatApiUrl.Length > 0 ? options.Platform.WeChatApiUrl.TrimEnd('/') : JsonAnswer.OwnBaseUrl(context);
}
