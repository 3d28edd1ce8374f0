using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// The hall's own reactions to the content-update notifications, from the hall download to the start of the
/// hall scripts: the download on the loading screen, extraction done then the file-by-file update, the update
/// done then the resource manager's shared templates, then <see cref="GameManager.OnResourceInited"/>. A retry or
/// quit box on each failure. Registered when the game manager starts, removed when the hall scripts start.
/// </summary>
sealed class HallUpdateFlow(GameManager game)
{
    const int HallResID = GameManager.HallResID;

    bool handlersRegistered;
    EventListenerDelegate? listener1, listener2, listener3, listener4, listener5, listener6, listener7, listener8;

    static LoadingManager Loading => GameManager.Loading;

    public void Register()
    {
        var centre = NotifacitionCenter.getInstance();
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

    public void Remove()
    {
        if (!handlersRegistered) return;
        var centre = NotifacitionCenter.getInstance();
        (string Key, EventListenerDelegate? Listener)[] registered =
        [
            (NotiConst.RES_DOWNLOAD_BEGIN, listener1), (NotiConst.RES_DOWNLOAD_FAIL, listener2),
            (NotiConst.RES_DOWNLOAD_COMPLETE, listener3), (NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, listener4),
            (NotiConst.RES_UPDATE_BEGIN, listener5), (NotiConst.RES_UPDATE_ING, listener6),
            (NotiConst.RES_UPDATE_FAIL, listener7), (NotiConst.RES_UPDATE_COMPLETE, listener8),
        ];
        foreach (var (key, listener) in registered)
        {
            // Another part may have cleared the centre meanwhile.
            try { if (listener != null) centre.removeObserver(key, listener); }
            catch (KeyNotFoundException) { }
        }
        listener1 = listener2 = listener3 = listener4 = listener5 = listener6 = listener7 = listener8 = null;
        handlersRegistered = false;
    }

    /// <summary>A handler that acts only on notifications about the hall (first argument 0).</summary>
    static Action<List<object?>?> ForHall(Action<List<object?>> handler) => args =>
    {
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
            game.BeginHallStage(GameManager.PackageStage);
            game.OnDownloadZIPRes(HallResID, null);
        }, Application.Quit);
    }

    void DownloadComplete(List<object?> args)
    {
        Log.Info("DownloadComplete " + HallResID);
        var loading = Loading;
        loading.zipDownloading = false;
        loading.ShowLoading(false, LoadingProgressType.None, true);
        loading.ShowLoading(true, LoadingProgressType.Extract, true);
        game.BeginHallStage(GameManager.ExtractionStage);
    }

    void ExtractCompleted(List<object?> args)
    {
        Log.Info("ExtractCompleted " + HallResID);
        game.BeginHallStage(GameManager.FileUpdateStage);
        game.OnUpdateRes(HallResID);
    }

    void UpdateStart(List<object?> args)
    {
        var loading = Loading;
        loading.FileDownloadCount = 0;
        loading.FileDownloadAllCount = args.Count > 1 && args[1] is IConvertible count ? count.ToInt32(System.Globalization.CultureInfo.InvariantCulture) : 0;
        loading.ResetProgressValue();
        loading.ShowLoading(true, LoadingProgressType.Update, true);
    }

    void OnUpdateIng(List<object?> args)
    {
        Log.Info("OnUpdateIng " + HallResID);
        Loading.FileDownloadCount++;
    }

    void UpdateFailed(List<object?> args)
    {
        Log.Info("UpdateFailed " + HallResID);
        Loading.ShowSystemBox(Loading.FailureText("Connection error! Retry now?"), () =>
        {
            game.BeginHallStage(GameManager.FileUpdateStage);
            game.OnUpdateRes(HallResID);
        }, Application.Quit);
    }

    void OnUpdateCompleted(List<object?> args)
    {
        Log.Info("OnUpdateCompleted " + HallResID);
        game.InitializeHallResources();
    }
}
