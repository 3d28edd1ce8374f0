/*
 * Holds the client's build switches as constants, and its addresses, login options and screen
 * values as mutable statics that Lua sees as the table Zendrel. The first use of a static field or
 * method runs the static constructor, which copies the deployment's addresses and key through
 * ApplyDeployment; ClientStartup.ApplySettings repeats that copy when it is given settings. The
 * statics belong to the process and not to a ClientRun, so ending a run leaves their values in
 * place.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The client's class-wide settings. Main thread only.</summary>
[LuaBind(Table = "Zendrel")]
public static partial class AppConst
{
    /// <summary>
    /// The compiler copies constants into the code that uses them, so a changed value reaches only
    /// assemblies that are rebuilt.
    /// </summary>
    public const bool DebugMode = false;
    public const bool UpdateMode = true;
    public const bool LuaBundleMode = false;
    public const bool BundleMode = true;
    public const bool ExampleMode = false;
    public const bool LuaByteMode = false;
    public const int TimerInterval = 1;
    public const int GameFrameRate = 30;
    public const string AppName = "Zendrel";
    public const string LuaTempDir = "Lua/";
    public const string ExtName = Zendrel.Engine.Bundles.BundleFile.Ending;
    public const string AppPrefix = "Zendrel_";
    public const bool LuaDecryptMode = false;

    /// <summary>
    /// Given without a trailing slash, since WebUrl appends "/Android/": "root" becomes
    /// "root/Android/". ApplyDeployment does not set it, so it stays empty until other code assigns
    /// it.
    /// </summary>
    public static string UpdateURL = "";
    public static string DownloadTransferURL = "";
    public static int VersionCode = 1;
    public static int HallResVersionCode = 1;
    public static string HTTP_URL = "";
    public static string RES_URL = "";
    public static string UserId = "";
    public static bool m_bEditorMode;
    public static bool WechatAlipay;
    public static bool LQ;
    public static bool ApplePay;
    public static bool GuestLogin;
    public static bool TextInvite = true;
    public static bool IsAccountLogin = true;
    public static bool IsWechatLogin = true;
    public static bool IsNewVersionClearRes = true;
    public static bool IsShowHallBtn;
    public static bool IsOutsideStore;
    public static int ScreenWidth;
    public static int ScreenHeight;
    public static string ZSocketAddress = "";
    public static int ZSocketPort;
    public static string FSocketAddress = "";
    public static int FSocketPort;
    public static string GSocketAddress = "";
    public static int GSocketPort;
    public static int Platform = 1;

    /// <summary>
    /// Field initializers run before this body, so the deployment's values replace the empty
    /// strings above.
    /// </summary>
    static AppConst() => ApplyDeployment(DeploymentSettings.Current);

    /// <summary>The configuration key; a secret, read from the deployment settings.</summary>
    public static string EncryptKey { get; private set; } = "";

    /// <summary>Root of the per-platform update folders.</summary>
    public static string WebUrl => UpdateURL + "/Android/";

    /// <summary>Development tooling root below the install data path.</summary>
    public static string FrameworkRoot => Application.DataPath + "/" + AppName;

    public static void initPlatform()
    {
        Platform = 17;
        Log.Warning("运行在安卓平台");
    }

    /// <summary>Takes the defaults that the deployment chooses (addresses and the configuration key).</summary>
    [LuaHide]
    public static void ApplyDeployment(DeploymentSettings settings)
    {
        DownloadTransferURL = settings.App.DownloadTransferUrl;
        HTTP_URL = settings.App.HttpUrl;
        RES_URL = settings.App.ResUrl;
        EncryptKey = settings.App.EncryptKey;
    }
}
