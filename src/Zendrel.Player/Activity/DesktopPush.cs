using Zendrel.Engine;
using Zendrel.Server.Http;

namespace Zendrel.Player;

/// <summary>The push service's device side as the desktop plays it: registers this device with the demo push
/// service and sets its tags and alias there. Failures are logged; the push service reports nothing back.</summary>
public sealed class DesktopPush(DemoServiceClient services)
{
    public void Register() => Change("register", []);

    public void SetTags(string tags) => Change("tags", new() { ["tags"] = tags });

    public void SetAlias(string alias) => Change("alias", new() { ["alias"] = alias });

    void Change(string action, Dictionary<string, string> form)
    {
        form["action"] = action;
        form["deviceid"] = SystemInfo.DeviceUniqueIdentifier;
        services.Post(DemoPush.Path, form, (answer, problem) =>
        {
            if (DemoServiceClient.Text(answer, "code") != "0")
                Log.Warning("push " + action + " failed: " + (problem ?? DemoServiceClient.Text(answer, "msg")));
        });
    }
}
