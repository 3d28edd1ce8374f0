/*
 * Drives the start-up screens from one piece of shared state: progressType picks the source that
 * Update copies into a progress bar each frame, or the extraction text to animate. Awake hooks up
 * the scene's parts and then starts the local configuration load, from which the rest of the
 * start-up follows. The Show methods switch the screens and progressType; Update also runs the
 * stage deadline and the timed tip line, while the message tip runs as a coroutine and the
 * countdown box as a repeating call. A missing part makes most of the Show methods throw through
 * Require, but Update skips absent bars.
 */
using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The loading screen, the game-loading screen, the tip line, the message tip, the countdown box and the three
/// system boxes. The scene sets the references; this component only shows, hides and fills them. Main thread only.
/// </summary>
[LuaBind]
public partial class LoadingManager : Singleton<LoadingManager>
{
    const string ExtractText = "Compressing game file now! Kindly wait ...";
    const float MsgTipsSeconds = 2.5f;

    public Font? RyFont;
    public SceneObject? LoadingUI;
    public SceneObject? LoadingGameUI;
    public SceneObject? LoadingTipsUI;
    public SceneObject? SystemTipsUI;
    public SceneObject? SystemBoxUI;
    public SceneObject? SystemBoxUIInput;
    public SceneObject? SystemBoxYesNo;
    public SceneObject? ReLoaderTipsUI;
    public UIProgressBar? LoadedProgress;
    public Label? LoadPercent;
    public Label? LoadedFiels;
    public UIProgressBar? GameLoadedProgress;
    public Label? GameLoadedLabel;
    public Label? LabelExtract;
    /// <summary>The three suffixes appended in turn to the extraction text.</summary>
    public string[] mSaveStr = ["", ".", ".."];

    public LoadingProgressType progressType;
    /// <summary>
    /// Set together with the loading screens. While it is true, an advancing LoadedProgress bar
    /// restarts the stage deadline; otherwise the stage has only its fixed time.
    /// </summary>
    public bool IsDownloading;
    public int FileDownloadCount;
    public int FileDownloadAllCount;
    /// <summary>
    /// Read by Update only while zipDownloading is true, so the bar keeps its last value once that
    /// flag is cleared.
    /// </summary>
    public IDownloadProgress? zipDownloader;
    public bool zipDownloading;
    /// <summary>
    /// Failed game configuration loads in a row: a success sets it back to 0, and the fifth failure
    /// offers the download box instead of another try.
    /// </summary>
    public int mRetryCount;

    float mDownloadedProgress;
    float mRecordTime;
    int mRecordCount;
    Label? LabelLoadingTips;
    Label? LabelSystemTips;
    bool mTipsShowing;
    float mTipsRecordTime;
    float mTipsDelayTime;
    Coroutine? mMsgTipsRoutine;
    Label? mLabel_ResLoaderMsg;
    Label? mLabel_ResLoaderTime;
    float mTime_Reloader;
    InvokeHandle? mReLoaderRepeat;

    [LuaHide]
    public LoadingManager() { }

    /// <summary>The ratio last shown for an incremental update.</summary>
    public float DownloadedProgress => mDownloadedProgress;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        AppConst.ScreenWidth = Screen.Width;
        AppConst.ScreenHeight = Screen.Height;
        SetFont();
        LoadingUI?.SetActive(false);
        // ShowPercent uses LoadPercent without a null check, so it is attached only when both
        // parts exist.
        if (LoadedProgress != null && LoadPercent != null) LoadedProgress.OnChange.Add(ShowPercent);
        if (SystemTipsUI != null) SetSystemTips(SystemTipsUI);
        if (SystemBoxUI != null) SetSystemBox(SystemBoxUI);
        if (SystemBoxUIInput != null) SetSystemBoxInput(SystemBoxUIInput);
        if (SystemBoxYesNo != null) SetSystemBoxYesNo(SystemBoxYesNo);
        // The tip line and the countdown box usually come from a bundle later; the scene may carry its own.
        if (LoadingTipsUI != null) SetLoadingTips(LoadingTipsUI);
        if (ReLoaderTipsUI != null) SetReLoaderTips(ReLoaderTipsUI);
        // Comes last because the configuration's failure path shows the message tip and boxes,
        // which need the parts set up above.
        LoadLocalHttpConfig();
    }

    protected override void Update()
    {
        switch (progressType)
        {
            // The cast to float avoids integer division: 3 of 12 files gives 0.25, where whole
            // numbers would give 0 until the end.
            case LoadingProgressType.Update:
                // An update with nothing to download is complete: a full bar.
                mDownloadedProgress = FileDownloadAllCount > 0 ? FileDownloadCount / (float)FileDownloadAllCount : 1;
                if (LoadedProgress != null) LoadedProgress.Value = mDownloadedProgress;
                break;
            case LoadingProgressType.DownloadingZip:
                if (zipDownloading && zipDownloader != null && LoadedProgress != null) LoadedProgress.Value = zipDownloader.progress;
                break;
            case LoadingProgressType.Panel:
                if (LoadedProgress != null) LoadedProgress.Value = PanelProgress;
                break;
            case LoadingProgressType.Extract:
                StepExtractText();
                break;
            case LoadingProgressType.GameLoading:
                if (GameLoadedProgress != null) GameLoadedProgress.Value = PanelProgress;
                break;
        }
        // Runs after the switch, so the deadline is judged on the bar value written in this frame.
        StepStageDeadline();
        if (mTipsShowing && Time.TimeSinceStart - mTipsRecordTime >= mTipsDelayTime)
        {
            mTipsShowing = false;
            ShowLoadingTips(false, "");
        }
    }

    /// <summary>The percentage label follows the loading bar.</summary>
    void ShowPercent(float value) => LoadPercent!.Text = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Counts as 0 while no panel manager is registered.
    /// </summary>
    static float PanelProgress => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)?.panelProgress ?? 0;

    /// <summary>
    /// Changes the suffix at most every half second, running through indexes 0, 1, 2 and back to 0.
    /// The length check covers a replaced mSaveStr with fewer than three entries.
    /// </summary>
    void StepExtractText()
    {
        Log.Info("解压.....................");
        float now = Time.TimeSinceStart;
        if (now - mRecordTime < 0.5f) return;
        mRecordTime = now;
        if (LabelExtract != null) LabelExtract.Text = ExtractText + (mRecordCount < mSaveStr.Length ? mSaveStr[mRecordCount] : "");
        mRecordCount = (mRecordCount + 1) % 3;
    }

    /// <summary>
    /// The type takes effect when hiding too, so pass None to stop Update from driving a bar; any
    /// other type keeps its source running behind the hidden screen.
    /// </summary>
    public void ShowLoading(bool show, LoadingProgressType type, bool showLogo)
    {
        mRecordTime = Time.TimeSinceStart;
        progressType = type;
        var screen = Require(LoadingUI, nameof(LoadingUI));
        screen.SetActive(show);
        IsDownloading = show;
        screen.Transform.Find("Logo")?.SceneObject.SetActive(showLogo);
    }

    public void ShowGameLoading(bool show, LoadingProgressType type)
    {
        progressType = type;
        Require(LoadingGameUI, nameof(LoadingGameUI)).SetActive(show);
        IsDownloading = show;
    }

    /// <summary>
    /// Restarts the suffix cycle, so the first extraction text appears half a second after this
    /// call.
    /// </summary>
    public void ShowExtract(bool show, LoadingProgressType type)
    {
        progressType = type;
        mRecordCount = 0;
        mRecordTime = Time.TimeSinceStart;
        Require(LoadedFiels, nameof(LoadedFiels)).Enabled = show;
    }

    /// <summary>
    /// Setting the bar to 0 also lets the stage deadline count new progress from there, instead of
    /// waiting for the old value to be exceeded.
    /// </summary>
    public void ResetProgressValue()
    {
        Require(LoadedFiels, nameof(LoadedFiels)).Text = "";
        Require(LoadPercent, nameof(LoadPercent)).Text = "0%";
        Require(LoadedProgress, nameof(LoadedProgress)).Value = 0;
    }

    /// <summary>
    /// Clears any running timer, so a tip shown through this overload stays until another call
    /// changes it.
    /// </summary>
    public void ShowLoadingTips(bool show, string tips)
    {
        mTipsShowing = false;
        Require(LoadingTipsUI, nameof(LoadingTipsUI)).SetActive(show);
        Require(LabelLoadingTips, "the tip line's \"Label_Loading\"").Text = tips ?? "";
    }

    /// <summary>Shows the tip line for <paramref name="time"/> seconds.</summary>
    public void ShowLoadingTips(bool show, string tips, float time)
    {
        // Has to come first, because the untimed overload clears mTipsShowing, which is set again
        // below.
        ShowLoadingTips(show, tips);
        mTipsDelayTime = time;
        mTipsRecordTime = Time.TimeSinceStart;
        mTipsShowing = true;
    }

    /// <summary>Shows a short message for 2.5 seconds, replacing the one shown.</summary>
    public void ShowMsgTips(string tips)
    {
        var box = Require(SystemTipsUI, nameof(SystemTipsUI));
        var label = Require(LabelSystemTips, "the message tip's \"Label_Tips\"");
        // Left running, the earlier routine would hide the new message too soon: one shown at 0 s
        // would close a second one, shown at 2 s, after only half a second.
        if (mMsgTipsRoutine != null) StopCoroutine(mMsgTipsRoutine);
        mMsgTipsRoutine = StartCoroutine(MsgTipsRoutine(box, label, tips ?? ""));
    }

    IEnumerator MsgTipsRoutine(SceneObject box, Label label, string tips)
    {
        label.Text = tips;
        box.SetActive(true);
        yield return new WaitForSeconds(MsgTipsSeconds);
        box.SetActive(false);
        // Marks the routine as finished, so the next message does not try to stop it.
        mMsgTipsRoutine = null;
    }

    /// <summary>Shows the countdown box with <paramref name="msg"/>, counting <paramref name="time"/> seconds down.</summary>
    public void ShowReLoadTips(string msg, float time)
    {
        mTime_Reloader = time;
        Require(ReLoaderTipsUI, nameof(ReLoaderTipsUI)).SetActive(true);
        Require(mLabel_ResLoaderMsg, "the countdown box's \"Label_Tips\"").Text = msg ?? "";
        // The first step is taken at once: with a time of 10 the label starts at 9, reaches 0
        // after nine seconds, and the box closes on the tenth.
        InvokeReLoadTime();
        // Two repeats alive together would take two off the count each second.
        mReLoaderRepeat?.Cancel();
        mReLoaderRepeat = InvokeRepeating(InvokeReLoadTime, 1, 1);
    }

    public void InvokeReLoadTime()
    {
        mTime_Reloader -= 1;
        Require(mLabel_ResLoaderTime, "the countdown box's \"Label_Time\"").Text = mTime_Reloader.ToString(CultureInfo.InvariantCulture);
        // Closes only below 0, so the 0 stays on screen for its own second.
        if (mTime_Reloader < 0) HideReLoadTips();
    }

    public void HideReLoadTips()
    {
        Require(ReLoaderTipsUI, nameof(ReLoaderTipsUI)).SetActive(false);
        mReLoaderRepeat?.Cancel();
        mReLoaderRepeat = null;
    }

    /// <summary>
    /// Returns the part, or throws naming it when it is null or an engine object already destroyed,
    /// which a plain null check on the reference might not reveal.
    /// </summary>
    static T Require<T>(T? part, string name) where T : class =>
        part is EngineObject { IsDestroyed: true } || part == null
            ? throw new InvalidOperationException($"LoadingManager: {name} is not set")
            : part;
}
