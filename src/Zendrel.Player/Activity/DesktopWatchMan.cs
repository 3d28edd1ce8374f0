using Zendrel.Server.Http;

namespace Zendrel.Player;

/// <summary>The device risk-token service as the desktop plays it: a token for this device from the demo service,
/// sent as "WatchMan_GetToken", or the failure as "WatchMan_GetTokenError".</summary>
public sealed class DesktopWatchMan(DemoServiceClient services, Action<string, string> send)
{
    public void GetToken() => services.Post(DemoWatchMan.Path, new Dictionary<string, string> { ["deviceid"] = Engine.SystemInfo.DeviceUniqueIdentifier }, (answer, problem) =>
    {
        var token = DemoServiceClient.Text(answer, "token");
        if (token.Length > 0) send("WatchMan_GetToken", token);
        else send("WatchMan_GetTokenError", problem ?? DemoServiceClient.Text(answer, "error"));
    });
}
