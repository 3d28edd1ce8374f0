using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// Reading the local configuration and the remote game configuration into the settings.
public partial class LoadingManager
{
    const string LocalConfigFile = "Config/config.xml";
    const string GameConfigFile = "Config/gameconfig.xml";
    const int ConfigAttempts = 5;
    const float ConfigRetrySeconds = 2;

    /// <summary>Reads the packaged local configuration (plain XML) through a file address.</summary>
    public void LoadLocalHttpConfig() => StartCoroutine(LoadLocalHttpConfigRoutine());

    /// <summary>Fetches the remote game configuration, retrying up to five times in all.</summary>
    public void LoadGameConfig() => StartCoroutine(LoadGameConfigRoutine());

    IEnumerator LoadLocalHttpConfigRoutine()
    {
        var run = ClientRun.Current;
        if (run.ConfigurationHeld) yield return new WaitUntil(() => !run.ConfigurationHeld);
        var url = "file://" + Application.StreamingAssetsPath + "/" + LocalConfigFile;
        Log.Info(url);
        var request = WebRequest.Get(url);
        yield return request;
        if (request.Error != null)
        {
            Log.Warning("url配置加载失败! " + request.Error);
            yield break;
        }
        var text = request.Text ?? "";
        Log.Info(text);
        LoadConfig(text);
    }

    /// <summary>The desktop form: the local configuration enciphered with the configuration key.</summary>
    public void LoadPCConfig()
    {
        var bytes = File.ReadAllBytes(Application.StreamingAssetsPath + "/" + LocalConfigFile);
        LoadConfig(Encoding.UTF8.GetString(Util.EncryptData(bytes, AppConst.EncryptKey)));
    }

    /// <summary>Applies the local configuration; each "Url" element starts a remote load at once.</summary>
    public void LoadConfig(string text)
    {
        XElement root;
        try
        {
            root = XDocument.Parse(text).Root!;
        }
        catch (System.Xml.XmlException e)
        {
            Log.Error("url配置加载失败! " + e.Message);
            return;
        }
        foreach (var element in root.Elements())
        {
            switch (element.Name.LocalName)
            {
                case "Url":
                    AppConst.UpdateURL = (string?)element.Attribute("url") ?? "";
                    LoadGameConfig();
                    break;
                case "ShowHallBtn":
                    if ((string?)element.Attribute("value") == "true") AppConst.IsShowHallBtn = true;
                    Log.Info("ShowHallBtn=" + AppConst.IsShowHallBtn);
                    break;
                case "IsOutsideStore":
                    if ((string?)element.Attribute("value") == "true") AppConst.IsOutsideStore = true;
                    Log.Info("IsOutsideStore=" + AppConst.IsOutsideStore);
                    break;
            }
        }
    }

    IEnumerator LoadGameConfigRoutine()
    {
        var url = AppConst.WebUrl + GameConfigFile + "?xRand=" + Random.Shared.Next(1, 9999).ToString(CultureInfo.InvariantCulture);
        Log.Warning("加载游戏配置! url=>" + url);
        var request = WebRequest.Get(url, BeginStage("the game configuration"));
        // A signed deployment's release record comes in beside it and says which configuration to trust; the hall
        // update that follows takes the same record rather than fetching it again.
        var release = GameManager.Instance?.Release;
        if (release != null) yield return release.Refresh(AppConst.WebUrl, holdForHallUpdate: true);
        // Answered beside the record, it is not waited for: that would cost a frame.
        if (!request.IsDone) yield return request;
        var text = request.Error == null ? TrustedGameConfig(release, request.Bytes!, url) : null;
        if (text == null)
        {
            Log.Error("游戏配置加载失败! " + (request.Error ?? "refused by the release record"));
            ShowMsgTips(StagePassedText ?? "Loading now... Kindly wait...");
            yield return new WaitForSeconds(ConfigRetrySeconds);
            mRetryCount++;
            if (mRetryCount < ConfigAttempts) LoadGameConfig();
            else OfferDownload();
            yield break;
        }
        mRetryCount = 0;
        Log.Info(text);
        try
        {
            foreach (var element in XDocument.Parse(text).Root!.Elements()) ApplyGameConfig(element);
        }
        catch (Exception e) when (e is System.Xml.XmlException or FormatException or OverflowException or InvalidDataException)
        {
            Log.Error("游戏配置加载失败 Error" + e.Message);
            OfferConfigRetry(e.Message);
            yield break;
        }
        var game = GameManager.Instance ?? throw new InvalidOperationException("the version check needs the GameManager");
        StartCoroutine(game.CheckAppUpdateRoutine());
    }

    /// <summary>A game configuration that cannot be applied: the box naming the file, whose confirm loads it again
    /// and whose close quits, as after a failed download.</summary>
    void OfferConfigRetry(string problem)
    {
        const int MaxProblemLength = 160;
        if (problem.Length > MaxProblemLength) problem = problem[..MaxProblemLength] + "...";
        ShowSystemBox(GameConfigFile + " cannot be read (" + problem + "). Retry now?", LoadGameConfig, Application.Quit);
    }

    /// <summary>Stored preference: the last game configuration a signed release named, applied when a later one is refused.</summary>
    public const string KeptGameConfigKey = "ContentGameConfig";

    /// <summary>The configuration to apply: the served one when content is unsigned or the release record names it (it
    /// is then kept), else the one kept from an earlier start when the record in force names that; null when neither.</summary>
    static string? TrustedGameConfig(ContentRelease? release, byte[] served, string url)
    {
        var text = Encoding.UTF8.GetString(served);
        if (release == null) return text;
        if (release.Problem(GameConfigFile, served) is not { } problem)
        {
            if (Prefs.GetString(KeptGameConfigKey, "") != text)
            {
                Prefs.SetString(KeptGameConfigKey, text);
                Prefs.Save();
            }
            return text;
        }
        Log.Error(GameConfigFile + " refused: " + problem + " url " + url);
        var kept = Prefs.GetString(KeptGameConfigKey, "");
        if (kept.Length == 0 || release.Problem(GameConfigFile, Encoding.UTF8.GetBytes(kept)) != null) return null;
        Log.Warning("the " + GameConfigFile + " of release " + release.Current!.Release + " kept from an earlier start is applied");
        return kept;
    }

    /// <summary>After five failures: the box offering the newest app; both buttons quit.</summary>
    void OfferDownload()
    {
        var stored = Prefs.GetString("DownloadTransferURL", "");
        if (stored.Length > 0) AppConst.DownloadTransferURL = stored;
        ShowDownloadBox("If you can't enter app all time, please download our latest version.", () =>
        {
            Application.OpenUrl(AppConst.DownloadTransferURL);
            Application.Quit();
        }, Application.Quit);
    }

    static void ApplyGameConfig(XElement element)
    {
        switch (element.Name.LocalName)
        {
            case "ZServer":
                if (element.Attribute("ip") is { } zip) AppConst.ZSocketAddress = zip.Value;
                AppConst.ZSocketPort = Port(element);
                break;
            case "FServer":
                if (element.Attribute("ip") is { } fip) AppConst.FSocketAddress = fip.Value;
                AppConst.FSocketPort = Port(element);
                break;
            case "HttpUrl":
                if (element.Attribute("url") is { } http) AppConst.HTTP_URL = http.Value;
                break;
            case "ResUrl":
                if (element.Attribute("url") is { } res) AppConst.RES_URL = res.Value;
                break;
            case "Invite":
                AppConst.TextInvite = Required(element, "TextInvite") == "true";
                break;
            case "LogUrl":
                if (element.Attribute("url") is { } log) LogManager.LOG_URL = log.Value;
                LogManager.IsOpenWriteLog = Required(element, "IsOpenWriteLog") == "true";
                ConsoleLogSink.Enabled = LogManager.IsOpenWriteLog;
                LogManager.IsOpenUploadLog = Required(element, "IsOpenUploadLog") == "true";
                break;
            case "Func":
                AppConst.IsNewVersionClearRes = Required(element, "NewVersionRes") == "true";
                break;
        }
    }

    static string Required(XElement element, string attribute) =>
        (string?)element.Attribute(attribute)
        ?? throw new InvalidDataException(element.Name.LocalName + " has no " + attribute);

    static int Port(XElement element) => int.Parse(Required(element, "port"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
