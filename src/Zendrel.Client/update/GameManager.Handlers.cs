/*
 * Drives the hall's start-up from the notifications that the download and update routines post.
 * RegisterEvent subscribes one handler per notification, each wrapped by ForHall so that it acts
 * on the hall's id alone. A package download leads to extraction and then to the file update; an
 * installed hall enters at the file update. Its completion leads, after an optional check of the
 * installed files, to resource initialisation and OnResourceInited, which unsubscribes the
 * handlers and starts the scripts. Failures open a box whose retry restarts the failed stage.
 * Handlers share the LoadingManager's progress state and name the current stage through
 * BeginHallStage.
 */
using Zendrel.Engine;

namespace Zendrel;

// The hall's own reactions to the update notifications, and the start of the hall scripts.
public partial class GameManager
{
    /// <summary>
    /// OnResourceInited passes these to DoFile in array order, so moving an entry changes which
    /// scripts have already run when it loads.
    /// </summary>
    static readonly string[] HallModules =
    [
        "Logic/HallManager", "Logic/NetZServer", "Logic/NetGServer", "Logic/NetFServer", "Common/GlobalUserItem",
        "Common/AnimationEvent", "Common/TouchListener", "Common/SystemBox", "Common/SystemBoxUIInput", "Common/SystemBoxYesNo",
    ];

    /// <summary>
    /// These must stay constants: BeginHallStage matches two of them in a pattern to decide whether
    /// the failure box names the deadline.
    /// </summary>
    const string VersionCheckStage = "the version check", PackageStage = "the hall package download",
        ExtractionStage = "the hall package extraction", FileUpdateStage = "the hall file update",
        VerifyStage = "the check of the installed files", ResourcesStage = "the hall resources";

    /// <summary>
    /// Set only after the eight registrations, and cleared by RemoveEvent, which does nothing while
    /// it is false.
    /// </summary>
    bool handlersRegistered;
    /// <summary>
    /// The delegates registerObserver returned; RemoveEvent hands them back, since a new ForHall
    /// call would build a different delegate.
    /// </summary>
    EventListenerDelegate? listener1, listener2, listener3, listener4, listener5, listener6, listener7, listener8;

    /// <summary>
    /// Throws when no instance exists, whereas BeginHallStage and OnResourceInited skip their stage
    /// calls in that case.
    /// </summary>
    static LoadingManager Loading =>
        LoadingManager.Instance ?? throw new InvalidOperationException("the hall update needs the LoadingManager");

    /// <summary>
    /// Pair each call with a RemoveEvent before the next one: a second call overwrites the listener
    /// fields, which are the only hold on the earlier registrations.
    /// </summary>
    void RegisterEvent()
    {
        var centre = Notifications;
        listener1 = centre.registerObserver(NotiConst.RES_DOWNLOAD_BEGIN, ForHall(DownloadBegin));
        listener2 = centre.registerObserver(NotiConst.RES_DOWNLOAD_FAIL, ForHall(DownloadFail));
        listener3 = centre.registerObserver(NotiConst.RES_DOWNLOAD_COMPLETE, ForHall(DownloadComplete));
        listener4 = centre.registerObserver(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, ForHall(ExtractCompleted));
        listener5 = centre.registerObserver(NotiConst.RES_UPDATE_BEGIN, ForHall(UpdateStart));
        listener6 = centre.registerObserver(NotiConst.RES_UPDATE_ING, ForHall(OnUpdateIng));
        listener7 = centre.registerObserver(NotiConst.RES_UPDATE_FAIL, ForHall(UpdateFailed));
        listener8 = centre.registerObserver(NotiConst.RES_UPDATE_COMPLETE, ForHall(OnUpdateCompleted));
        handlersRegistered = true;
    }

    void RemoveEvent()
    {
        if (!handlersRegistered) return;
        var centre = Notifications;
        (string Key, EventListenerDelegate? Listener)[] registered =
        [
            (NotiConst.RES_DOWNLOAD_BEGIN, listener1), (NotiConst.RES_DOWNLOAD_FAIL, listener2),
            (NotiConst.RES_DOWNLOAD_COMPLETE, listener3), (NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, listener4),
            (NotiConst.RES_UPDATE_BEGIN, listener5), (NotiConst.RES_UPDATE_ING, listener6),
            (NotiConst.RES_UPDATE_FAIL, listener7), (NotiConst.RES_UPDATE_COMPLETE, listener8),
        ];
        // The try sits inside the loop so that a missing key skips one pair and the remaining
        // listeners are still removed.
        foreach (var (key, listener) in registered)
        {
            // Another part may have cleared the centre meanwhile.
            try { if (listener != null) centre.removeObserver(key, listener); }
            catch (KeyNotFoundException) { }
        }
        listener1 = listener2 = listener3 = listener4 = listener5 = listener6 = listener7 = listener8 = null;
        handlersRegistered = false;
    }

    /// <summary>Starts a stage of the hall's start-up whose deadline ends the downloads in flight; for the package
    /// download and the file update the failure box that follows names the deadline.</summary>
    void BeginHallStage(string name) =>
        LoadingManager.Instance?.BeginStage(name, CancelDownloads, failureSaysSo: name is PackageStage or FileUpdateStage);

    /// <summary>A handler that acts only on notifications about the hall (first argument 0).</summary>
    static Action<List<object?>?> ForHall(Action<List<object?>> handler) => args =>
    {
        // Null or empty arguments are dropped before the index is read; a list starting with 5, a
        // game's id, is ignored too.
        if (args is { Count: > 0 } && IsHallId(args[0])) handler(args);
    };

    /// <summary>The hall's id as native code posts it (an int) or as a script does (a Lua number).</summary>
    static bool IsHallId(object? id) => id switch
    {
        int i => i == HallResID,
        long l => l == HallResID,
        double d => d == HallResID,
        _ => false,
    };

    void DownloadBegin(List<object?> args)
    {
        Log.Info("DownloadBegin " + HallResID);
        var loading = Loading;
        loading.zipDownloading = true;
        // DownloadZipRoutine posts its download as the second argument; without one, or with
        // another type, the progress source is null.
        loading.zipDownloader = args.Count > 1 ? args[1] as IDownloadProgress : null;
        loading.ResetProgressValue();
        loading.ShowLoading(true, LoadingProgressType.DownloadingZip, true);
    }

    void DownloadFail(List<object?> args)
    {
        Log.Info("DownloadFail " + HallResID);
        var loading = Loading;
        loading.zipDownloading = false;
        loading.ShowSystemBox(loading.FailureText("Download error! Retry now?"), () =>
        {
            // The stage is begun anew so the retry gets its own deadline; OnDownloadZIPRes then
            // refreshes the release record before downloading.
            BeginHallStage(PackageStage);
            OnDownloadZIPRes(HallResID, null);
        }, Application.Quit);
    }

    void DownloadComplete(List<object?> args)
    {
        Log.Info("DownloadComplete " + HallResID);
        var loading = Loading;
        loading.zipDownloading = false;
        loading.ShowLoading(false, LoadingProgressType.None, true);
        loading.ShowLoading(true, LoadingProgressType.Extract, true);
        BeginHallStage(ExtractionStage);
    }

    /// <summary>
    /// Extract queues the id even when unzipping threw, so arriving here does not prove the package
    /// was unpacked; the file update then compares versions and plans what to fetch.
    /// </summary>
    void ExtractCompleted(List<object?> args)
    {
        Log.Info("ExtractCompleted " + HallResID);
        BeginHallStage(FileUpdateStage);
        OnUpdateRes(HallResID);
    }

    void UpdateStart(List<object?> args)
    {
        var loading = Loading;
        loading.FileDownloadCount = 0;
        // Any numeric type is accepted: 12 as an int or 12.0 as a double both give 12, and a
        // missing count gives 0.
        loading.FileDownloadAllCount = args.Count > 1 && args[1] is IConvertible count ? count.ToInt32(System.Globalization.CultureInfo.InvariantCulture) : 0;
        loading.ResetProgressValue();
        loading.ShowLoading(true, LoadingProgressType.Update, true);
    }

    void OnUpdateIng(List<object?> args)
    {
        Log.Info("OnUpdateIng " + HallResID);
        // Counts files, not bytes: UpdateResRoutine posts once per planned file, so a plan of 12
        // ends at 12; the size it also sends is unused here.
        Loading.FileDownloadCount++;
    }

    void UpdateFailed(List<object?> args)
    {
        Log.Info("UpdateFailed " + HallResID);
        Loading.ShowSystemBox(Loading.FailureText("Connection error! Retry now?"), () =>
        {
            BeginHallStage(FileUpdateStage);
            // The retry plans again from the saved list, which is written only on success, so a
            // changed file already replaced in the failed attempt is fetched again.
            OnUpdateRes(HallResID);
        }, Application.Quit);
    }

    /// <summary>
    /// Also reached without UpdateStart, when the local and server versions already match.
    /// </summary>
    void OnUpdateCompleted(List<object?> args)
    {
        Log.Info("OnUpdateCompleted " + HallResID);
        var resources = ResManager ?? throw new InvalidOperationException("no \"ResourceManager\" is registered");
        if (VerifyOnStart && !verifiedAtStart)
        {
            // Set before the coroutine starts, so a later completion goes straight to
            // initialisation instead of checking again.
            verifiedAtStart = true;
            BeginHallStage(VerifyStage);
            StartCoroutine(VerifyThenInitialize(resources));
        }
        else
        {
            BeginHallStage(ResourcesStage);
            resources.Initialize(OnResourceInited);
        }
    }

    /// <summary>The start-up's check of the installed files, before the resources are initialised.</summary>
    System.Collections.IEnumerator VerifyThenInitialize(ResourceManager resources)
    {
        // Initialisation waits for the whole check; the report is not read here, so its findings
        // do not choose the next step.
        yield return VerifyRoutine(new VerifyReport());
        BeginHallStage(ResourcesStage);
        resources.Initialize(OnResourceInited);
    }

    /// <summary>Starts the hall scripts: the script host, the ten hall modules, then "HallManager"."OnInitOK".</summary>
    public void OnResourceInited()
    {
        // Handlers go first, so later hall notifications no longer reopen loading screens or
        // restart stages while the scripts run.
        RemoveEvent();
        LoadingManager.Instance?.EndStage();
        Log.Info("资源初始化结束");
        var host = LuaManager ?? throw new InvalidOperationException("no \"LuaScriptMgr\" is registered");
        // The host must be started before the modules load, and the modules before OnInitOK is
        // called on one of them.
        host.InitStart();
        foreach (var module in HallModules) host.DoFile(module);
        Util.CallMethod("HallManager", "OnInitOK");
        // Set last, so it is not set here when the host is missing or a step above throws.
        initialize = true;
    }
}
