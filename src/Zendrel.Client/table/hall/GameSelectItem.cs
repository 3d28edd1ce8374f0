using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A game tile of the hall. It follows the RES_* notifications of its game: the package download fills the bar over
/// the tile to 80 %, the extraction creeps on by 1 % a second, and once extracted the bar runs to full before the
/// tile starts the game's file update, whose files then fill the bar. Each stage is told to the tile's script table
/// by the function of the same name. The jackpot label, when the tile has one, counts up now and then.
/// </summary>
[LuaBind]
public class GameSelectItem : Behaviour
{
    const string BarPath = "Download_Team/Download Bar";
    const string JackpotPath = "Effect/Caijin/Label_Caijin";
    /// <summary>Share of the bar the package download fills.</summary>
    const float DownloadShare = 0.8f;
    const float ProgressStep = 0.01f;
    const float ExtractStepSeconds = 1;
    const float FinishStepSeconds = 0.05f;
    const float CountUpSeconds = 300;
    const int CountUpRate = 30;

    public UIProgressBar? _loadingPercent;
    /// <summary>The progress display is on; the scripts set it.</summary>
    public bool _downloading;
    public int downloadFileCount;
    public int downloadTotalCount;
    public LuaTable? m_luaTable;
    public int _gameId;
    public GameItemEnum _curStatus = GameItemEnum.none;
    public IDownloadProgress? zipDownloader;
    public float _exTimeRecord;
    public float _downProgress;
    public Label? mCaiJinLabel;
    public int mStartNum;
    public int mEndNum = 10000;

    /// <summary>Each notification: the script function told of it, the name its log line starts with, and the stage change.</summary>
    readonly (string Notification, string Function, string Logged, Action<List<object?>>? Change)[] _handlers;
    readonly EventListenerDelegate?[] _listeners = new EventListenerDelegate?[8];
    readonly List<InvokeHandle> _jackpotCalls = [];
    static readonly object?[] NoArguments = [];

    [LuaHide]
    public GameSelectItem() => _handlers =
    [
        (NotiConst.RES_DOWNLOAD_BEGIN, "DownloadBegin", "DownloadBegin", DownloadBegin),
        (NotiConst.RES_DOWNLOAD_FAIL, "DownloadFail", "DownloadFail", null),
        (NotiConst.RES_DOWNLOAD_COMPLETE, "DownloadComplete", "DownloadComplete", DownloadComplete),
        (NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, "ExtractCompleted", "ExtractCompleted", _ => _curStatus = GameItemEnum.extractfinished),
        (NotiConst.RES_UPDATE_BEGIN, "UpdateStart", "UpdateStart", UpdateStart),
        (NotiConst.RES_UPDATE_ING, "UpdateIng", "UpdateIng", _ => downloadFileCount++),
        (NotiConst.RES_UPDATE_FAIL, "UpdateFailed", "UpdateFailed", null),
        (NotiConst.RES_UPDATE_COMPLETE, "UpdateCompleted", "OnUpdateCompleted", null),
    ];

    public GameItemEnum CurStatus => _curStatus;

    protected override void Awake()
    {
        _loadingPercent = Transform.Find(BarPath)?.SceneObject.GetComponent<UIProgressBar>();
        var centre = NotifacitionCenter.getInstance();
        for (int i = 0; i < _handlers.Length; i++)
        {
            var (notification, function, logged, change) = _handlers[i];
            _listeners[i] = centre.registerObserver(notification, args =>
            {
                if (args is not { Count: > 0 } || ToInt(args[0]) != _gameId) return;
                Log.Info(logged + " " + _gameId);
                change?.Invoke(args);
                CallScript(function);
            });
        }
        mCaiJinLabel = Transform.Find(JackpotPath)?.SceneObject.GetComponent<Label>();
        ShowJackpot(mStartNum);
    }

    protected override void OnDestroy()
    {
        var centre = NotifacitionCenter.getInstance();
        for (int i = 0; i < _handlers.Length; i++)
        {
            // The centre may have been cleared meanwhile.
            try { if (_listeners[i] is { } listener) centre.removeObserver(_handlers[i].Notification, listener); }
            catch (KeyNotFoundException) { }
            _listeners[i] = null;
        }
    }

    protected override void OnDisable() => CancelJackpot();

    public void SetGameID(int gameId) => _gameId = gameId;

    public void SetLuaTable(LuaTable? table) => m_luaTable = table;

    public void SetIsDownload(bool downloading) => _downloading = downloading;

    /// <summary>The jackpot starts at a random whole number from <paramref name="begin"/> to <paramref name="end"/> − 1
    /// and counts up to <paramref name="endValue"/>.</summary>
    public void setCaiJinConfig(int begin, int end, int endValue)
    {
        mStartNum = Util.Random(begin, end);
        mEndNum = endValue;
        ShowJackpot(mStartNum);
    }

    /// <summary>Starts a count-up after 3 to 5 s, then again every 32 to 49 s (both drawn once).</summary>
    public void InvokeCall()
    {
        _jackpotCalls.Add(InvokeRepeating(StartJackpot, Util.Random(3, 6), Util.Random(32, 50)));
    }

    void StartJackpot()
    {
        if (mCaiJinLabel != null) StartCoroutine(CountUp(mStartNum, mEndNum, CountUpRate, CountUpSeconds, money: true));
    }

    void CancelJackpot()
    {
        foreach (var call in _jackpotCalls) call.Cancel();
        _jackpotCalls.Clear();
    }

    /// <summary>Shows <paramref name="start"/> and counts to <paramref name="end"/> in equal steps, <paramref name="rate"/> a
    /// second, so that the count takes about <paramref name="seconds"/>.</summary>
    IEnumerator CountUp(int start, int end, int rate, float seconds, bool money)
    {
        long value = start;
        ShowCount(value, money);
        long step = (long)Math.Ceiling((end - (double)start) / (seconds * rate));
        var wait = new WaitForSeconds(1f / rate);
        while (value < end)
        {
            value = Math.Min(value + step, end);
            ShowCount(value, money);
            yield return wait;
        }
        yield return null;
    }

    /// <summary>Writes the count into the label's own buffer: a count-up changes the text 30 times a second.</summary>
    void ShowCount(long value, bool money)
    {
        if (mCaiJinLabel == null) return;
        Span<char> text = stackalloc char[32];
        int written;
        bool fits = money
            ? Util.TryMoneyFormat(value, text, out written)
            : value.TryFormat(text, out written, default, System.Globalization.CultureInfo.InvariantCulture);
        if (fits) mCaiJinLabel.SetText(text[..written]);
    }

    void ShowJackpot(int value) => ShowCount(value, money: true);

    protected override void Update()
    {
        if (!_downloading) return;
        switch (_curStatus)
        {
            case GameItemEnum.none:
                SetBar(1);
                break;
            case GameItemEnum.downzip:
                _downProgress = DownloadShare * (zipDownloader?.progress ?? 0);
                SetBar(_downProgress);
                break;
            case GameItemEnum.update:
                _downProgress = downloadFileCount / (float)downloadTotalCount;
                SetBar(_downProgress);
                break;
            case GameItemEnum.extract:
                if (Time.TimeSinceStart - _exTimeRecord >= ExtractStepSeconds && _downProgress < 1)
                {
                    _downProgress += ProgressStep;
                    _exTimeRecord = Time.TimeSinceStart;
                    if (_downProgress <= 1) SetBar(_downProgress);
                }
                break;
            case GameItemEnum.extractfinished:
                if (_downProgress >= 1)
                {
                    _curStatus = GameItemEnum.none;
                    LuaHelper.GetGameManager()?.OnUpdateRes(_gameId);
                }
                else if (Time.TimeSinceStart - _exTimeRecord >= FinishStepSeconds)
                {
                    _downProgress += ProgressStep;
                    _exTimeRecord = Time.TimeSinceStart;
                    SetBar(_downProgress);
                }
                break;
        }
    }

    /// <summary>The bar shows a value from 0 to 1; an invalid fraction (no files to update) shows empty.</summary>
    void SetBar(float value)
    {
        if (_loadingPercent != null) _loadingPercent.Value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    void ResetProgress()
    {
        SetBar(0);
        _downProgress = 0;
    }

    void DownloadBegin(List<object?> args)
    {
        zipDownloader = args.Count > 1 ? args[1] as IDownloadProgress : null;
        _curStatus = GameItemEnum.downzip;
        ResetProgress();
    }

    void DownloadComplete(List<object?> args)
    {
        _exTimeRecord = Time.TimeSinceStart;
        _curStatus = GameItemEnum.extract;
    }

    void UpdateStart(List<object?> args)
    {
        _curStatus = GameItemEnum.update;
        ResetProgress();
        downloadFileCount = 0;
        downloadTotalCount = args.Count > 1 ? ToInt(args[1]) : 0;
    }

    /// <summary>Tells the script table of a stage: its function of that name, with the table and an empty list.</summary>
    void CallScript(string function) => m_luaTable.CallTableMethod(function, (object)NoArguments);

    /// <summary>A game id as native code posts it (an int) or as a script does (a Lua number); -1 for anything else.</summary>
    static int ToInt(object? value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        _ => -1,
    };
}
