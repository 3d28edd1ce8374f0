using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Reports named events with one text parameter to the install-attribution and analytics service of the deployment
/// settings. The developer key goes with every event and is never shown. Events are sent without confirmation.
/// </summary>
[LuaBind]
public class AppsFlyerManager : Singleton<AppsFlyerManager>
{
    /// <summary>The app's package identifier: the setting's, until <see cref="initSDK"/> reads the package name.</summary>
    public string appID = DeploymentSettings.Current.Analytics.AppId;

    [LuaHide]
    public AppsFlyerManager() { }

    static string devKey => DeploymentSettings.Current.Analytics.DevKey;

    public void initSDK() => appID = JavaManager.Instance?.GetPackagerName() ?? appID;

    public void sendEvent(string eventName, string param)
    {
        Log.Error("haha sendEvent " + eventName + " param = " + param);
        var form = new WebForm();
        form.AddField("devkey", devKey);
        form.AddField("appid", appID);
        form.AddField("deviceid", SystemInfo.DeviceUniqueIdentifier);
        form.AddField("event", eventName ?? "");
        form.AddField("value", param ?? "");
        WebRequest.Post(DeploymentSettings.Current.Analytics.Url, form);
    }
}
