using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// The app version check against the web interface's mobile login data, which then starts the hall update.
public partial class GameManager
{
    const string HallResVersionKey = "HallResVersion", DownloadTransferKey = "DownloadTransferURL";

    /// <summary>The whole text of the last mobile login data answer.</summary>
    public string MobileLoginData = "";

    /// <summary>Checks the app version (on the loading manager when there is one) and then starts the hall update.</summary>
    public void CheckAppUpdate()
    {
        Behaviour runner = LoadingManager.Instance is { IsDestroyed: false } loading ? loading : this;
        runner.StartCoroutine(CheckAppUpdateRoutine());
    }

    /// <summary>The check as a routine for the caller to run.</summary>
    [Zendrel.Lua.LuaHide]
    public IEnumerator CheckAppUpdateRoutine()
    {
        var local = AppPlatform.GetAppVersion();
        if (AppConst.IsNewVersionClearRes) ClearContentOnNewVersion(local);

        var url = AppConst.HTTP_URL + "/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&" + Util.urlUnLoginSignParam() + "&platformtype=2";
        Log.Info("url => " + url);
        var request = WebRequest.Get(url, LoadingManager.Instance?.BeginStage(VersionCheckStage) ?? default);
        yield return request;
        if (request.Error != null)
        {
            Log.Info("www 加载错误 url=>" + url + " www.error=>" + request.Error);
            LoadingManager.Instance?.ShowMsgTips(LoadingManager.Instance.StagePassedText ?? "Connection Error! Retrying now...");
            yield return new WaitForSeconds(2);
            CheckAppUpdate();
            yield break;
        }

        var text = request.Text ?? "";
        MobileLoginData = text;
        Log.Info("GetMobileLoginData text => " + text);
        if (ReadAnswer(text) is not { } answer) yield break;
        var (address, newest) = ReadMobileConfig(answer);

        Log.Info("localVersionCode " + local + " serverVersionCode " + newest + " appUrl " + address);
        if (address.Length == 0) Log.Error("更新下载链接为空");
        if (address.Length == 0 || local >= newest)
        {
            OnUpdateHallAction();
            yield break;
        }
        Loading.ShowSystemBox("Your current version is not the latest. Update now?", () =>
        {
            Application.OpenUrl(address);
            Application.Quit();
        }, Application.Quit);
    }

    /// <summary>Wipes the downloaded content once for each newly installed app version.</summary>
    void ClearContentOnNewVersion(int local)
    {
        var stored = Prefs.GetInt(HallResVersionKey, 0);
        Log.Info("新版本清空资源 resVerCode " + stored + " localVersionCode " + local);
        if (stored == local) return;
        Prefs.SetInt(HallResVersionKey, local);
        Prefs.Save();
        if (!Directory.Exists(_dataPath)) return;
        Log.Info("新版本清空所有资源");
        Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>The answer's object when its code is "0" and its data valid; null after the log line and tip otherwise.</summary>
    static JsonObject? ReadAnswer(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            root = null;
        }
        if (root is JsonObject { Count: 0 } || root == null)
        {
            Log.Error("接口数据返回错误 Json 异常");
            return null;
        }
        if (root is not JsonObject answer)
        {
            Log.Error("接口数据返回错误 Json 异常: the answer is a " + root.GetValueKind() + ", not an object");
            return null;
        }
        var code = TextOf(answer["code"]);
        var msg = TextOf(answer["msg"]);
        Log.Info("code " + code + " msg " + msg);
        if (code != "0")
        {
            Log.Error("接口数据返回错误 code " + code);
            LoadingManager.Instance?.ShowMsgTips("Connection Error: " + msg);
            return null;
        }
        var valid = TextOf((answer["data"] as JsonObject)?["valid"]);
        if (valid is not ("True" or "true"))
        {
            Log.Error("接口数据无效");
            return null;
        }
        return answer;
    }

    /// <summary>This platform's update address and newest version, and the hall content version; a member that
    /// cannot be read ends the reading, keeping what was read.</summary>
    static (string Address, int Newest) ReadMobileConfig(JsonObject answer)
    {
        var address = "";
        var newest = 1;
        var transfer = "";
        var config = (answer["data"] as JsonObject)?["MobileConfig"] as JsonObject;
        try
        {
            switch (AppPlatform.Kind)
            {
                case AppPlatformKind.Desktop:
                    address = TextMember(config, "Field11");
                    newest = IntMember(config, "Field12");
                    break;
                case AppPlatformKind.Android:
                    address = TextMember(config, "Field10");
                    newest = IntMember(config, "Field8");
                    transfer = TextMember(config, "Field6");
                    if (AppConst.IsOutsideStore) address = TextMember(config, "Field14");
                    break;
                case AppPlatformKind.IPhone:
                    address = TextMember(config, "Field9");
                    newest = IntMember(config, "Field7");
                    transfer = TextMember(config, "Field5");
                    break;
            }
            AppConst.HallResVersionCode = IntMember(config, "Field13");
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            Log.Error("MobileConfig 获取信息异常 " + e.Message);
        }
        if (transfer.Length > 0)
        {
            Prefs.SetString(DownloadTransferKey, transfer);
            Prefs.Save();
        }
        return (address, newest);
    }

    static string TextMember(JsonObject? config, string name) => TextOf(config?[name]);

    static int IntMember(JsonObject? config, string name)
    {
        var node = config?[name];
        if (node == null) return 0;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number)
            return checked((int)value.GetValue<double>());
        return int.Parse(TextOf(node), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    /// <summary>A member as text: strings as they are, true and false as "True" and "False", numbers in decimal.</summary>
    static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue value => value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => value.ToJsonString(),
        },
        _ => node.ToJsonString(),
    };
}
