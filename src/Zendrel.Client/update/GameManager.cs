using System.Collections.Concurrent;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Keeps the managers' object alive, holds the data path, brings the hall and the game packages up to date and
/// starts the hall scripts; also the back key, the resume hook and the share code. Main thread only, except where
/// a worker thread hands back a finished extraction.
/// </summary>
[LuaBind(Table = "Zendrel")]
public partial class GameManager : Manager
{
    public const int HallResID = ReleaseRecord.HallResID;

    /// <summary>True once the hall scripts have been started in this run.</summary>
    public static bool initialize
    {
        get => ClientRun.Current.GameInitialized;
        set => ClientRun.Current.GameInitialized = value;
    }

    string _dataPath = "";
    bool enabledOnce;
    readonly ConcurrentQueue<int> extractFiles = new();
    readonly List<string> downloadFiles = [];

    public string InstallZIPPath = "";
    public string InstallDirPath = "";
    public int InstallResID;

    readonly HallUpdateFlow hallFlow;

    [LuaHide]
    public GameManager() => hallFlow = new HallUpdateFlow(this);

    /// <summary>The platform the update asks for the app version and the clipboard; the desktop unless replaced.</summary>
    [LuaHide]
    public static IAppPlatform AppPlatform
    {
        get => ClientRun.Current.AppPlatform;
        set => ClientRun.Current.AppPlatform = value;
    }

    /// <summary>The run's component: the cached one, else the one found in the scene.</summary>
    public static GameManager? Instance => ClientRun.Current.Found<GameManager>();

    public string DataPath => _dataPath;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        _dataPath = Util.DataPath;
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.TargetFrameRate = AppConst.GameFrameRate;
        StartRelease();
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        hallFlow.Register();
    }

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(Key.Escape) && ClientRun.Current.Found<ScriptErrorScreen>() is not { HoldsBackKey: true })
            Util.CallMethod("HallManager", "EscapeAction");
        if (extractFiles.TryDequeue(out var resID))
            NotifacitionCenter.getInstance().postNotification(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, resID);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        Util.CallMethod("HallManager", "OnResume");
        CheckClipboardData();
    }

    protected override void OnDestroy()
    {
        StopDownloads();
        hallFlow.Remove();
        LuaManager?.Close();
        ClientRun.Current.Forget(this);
        Log.Info("~GameManager was destroyed");
    }
}
