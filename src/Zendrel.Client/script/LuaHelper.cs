using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The scripts' way to the native managers and a few callback helpers.</summary>
[LuaBind(Table = "Zendrel")]
public static class LuaHelper
{
    /// <summary>A class of the client by its full name; null when there is none.</summary>
    public static Type? GetType(string classname) => typeof(LuaHelper).Assembly.GetType(classname);

    public static GameManager? GetGameManager() => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game);

    public static PanelManager? GetPanelManager() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel);

    public static ResourceManager? GetResManager() => AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);

    public static LuaManager? GetLuaManager() => LuaManager.Instance;

    public static GameResManager? GetGameResManager() => GameResManager.Instance;

    public static NetZServer? GetNetZManager() => NetZServer.Instance;

    public static NetFServer? GetNetFManager() => NetFServer.Instance;

    public static NetGServer? GetNetGManager() => NetGServer.Instance;

    public static MyUserInfo? GetUserInfoManager() => MyUserInfo.Instance;

    public static LoadingManager? GetLoadingManager() => LoadingManager.Instance;

    public static NetworkPing? GetNetworkPing() => NetworkPing.Instance;

    public static LogManager? GetLogManager() => LogManager.Instance;

    public static SDKLoginManager? GetSDKLoginManager() => SDKLoginManager.Instance;

    public static QREncodeManager? GetQREncodeManager() => QREncodeManager.Instance;

    public static JavaManager? GetJavaManager() => JavaManager.Instance;

    public static IOSManager? GetIOSManager() => IOSManager.Instance;

    public static PayManager? GetPayManager() => PayManager.Instance;

    public static AppsFlyerManager? GetAppsFlyerManager() => AppsFlyerManager.Instance;

    public static AccountManager? GetAccountManager() => AccountManager.Instance;

    public static HeadManager? GetHeadManager()
    {
        Log.Info("GetHeadManager");
        var manager = HeadManager.Instance;
        Log.Info("GetHeadManager " + (manager != null ? "found" : "none in the scene"));
        return manager;
    }

    public static LeanTweenManager GetLeanTweenManager() => LeanTweenManager.GetInstance();

    public static TrumpetManager? GetTrumpetManager() => TrumpetManager.Instance;

    public static NotifacitionCenter GetNotifacitionCenter() => NotifacitionCenter.getInstance();

    public static NotifacitionCenter GetNotifacitionCente2r() => NotifacitionCenter.getInstance();

    /// <summary>A parameterless callback that calls the script function.</summary>
    public static System.Action Action(LuaFunction func) => func.Invoke;

    /// <summary>A UI callback (as the per-object event listener takes) that calls the script function with the
    /// object that fired.</summary>
    public static Action<SceneObject> VoidDelegate(LuaFunction func) => func.Invoke;

    /// <summary>Calls the function with the buffer when there is one, then logs the buffer's length.</summary>
    public static void OnCallLuaFunc(ByteBuffer data, LuaFunction? func)
    {
        if (func != null)
        {
            using (func) func.Invoke(data);
        }
        Log.Warning("OnCallLuaFunc length:>>" + data.getLength());
    }

    /// <summary>Logs the text and its length, then calls the function with the text when there is one.</summary>
    public static void OnJsonCallFunc(string data, LuaFunction? func)
    {
        Log.Warning("OnJsonCallback data:>>" + data + " lenght:>>" + data.Length);
        if (func != null)
        {
            using (func) func.Invoke(data);
        }
    }
}
