/*
 * Runs Lua snippets against JavaManager and SDKLoginManager and checks which activity method gets
 * called, with which arguments, and what the script receives. BridgeHost supplies a recording
 * activity: Answers sets what a method returns, Failure makes calls raise, and Calls and Last hold
 * what was recorded. Answers have to be set before the snippet that needs them. The second class
 * starts a ScriptHost with no activity and checks what is logged and raised then.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>The bridge's outbound side: each operation calls the activity method of its name with its arguments.</summary>
public sealed class BridgeCallTests : IDisposable
{
    readonly BridgeHost _bridge = new();

    public void Dispose() => _bridge.Dispose();

    /// <summary>
    /// A row holds the Lua call, the expected activity method and arguments, the activity's answer,
    /// and the value Lua must return. The method name can differ from the Lua one:
    /// AudioRecordPerssionCheck calls isHaveRecordPermission and startSelectImg calls TakePhoto.
    /// Integers come back from Lua as long, so an answer of 1 is expected as 1L. Operations without
    /// a result have null in both places.
    /// </summary>
    public static TheoryData<string, string, object?[], object?, object?> Calls => new()
    {
        { "GetVersionInfo('com.x')", "GetVersionInfo", ["com.x"], "7|1.0", "7|1.0" },
        { "GetPackagerName()", "GetPackagerName", [], "com.x", "com.x" },
        { "initLocation()", "initLocation", [], null, null },
        { "GetLongitude()", "GetLongitude", [], 113.25, 113.25 },
        { "GetLatitude()", "GetLatitude", [], 23.13, 23.13 },
        { "GetLbsAddress()", "GetLbsAddress", [], "广州市", "广州市" },
        { "AudioRecordPerssionCheck()", "isHaveRecordPermission", [], true, true },
        { "AudioRecordStart()", "AudioRecordStart", [], null, null },
        { "AudioRecordCancel()", "AudioRecordCancel", [], null, null },
        { "AudioRecordStop()", "AudioRecordStop", [], null, null },
        { "AudioRecordPlay('audio8888.amr')", "AudioRecordPlay", ["audio8888.amr"], null, null },
        { "AudioIsPlaying()", "AudioIsPlaying", [], 1, 1L },
        { "AudioRecordSave('\\1\\0\\2', 8888)", "AudioRecordSave", [new byte[] { 1, 0, 2 }, "audio8888.amr"], null, null },
        { "AddPushReceiver()", "AddPushReceiver", [], null, null },
        { "ClipDataToClipboard('房间号 123')", "ClipDataToClipboard", ["房间号 123"], null, null },
        { "GetTextFromClipboard()", "GetTextFromClipboard", [], "copied", "copied" },
        { "GetWiFiConnect()", "GetWiFiConnect", [], 1, 1L },
        { "GetPhoneIMEI()", "GetPhoneIMEI", [], "35-209900-176148-1", "35-209900-176148-1" },
        { "GetMetaData('CHANNEL')", "GetMetaData", ["CHANNEL"], "desktop", "desktop" },
        { "StartWeiXin()", "StartWeiXin", [], null, null },
        { "unregisterWXApp()", "unregisterWXApp", [], null, null },
        { "isWXAppInstalled()", "isWXAppInstalled", [], false, false },
        { "RegisterWeiXin('wx1', 'not-logged')", "RegisterWeiXin", ["wx1", "not-logged"], null, null },
        { "CallPhone('10086')", "CallPhone", ["10086"], null, null },
        { "BatteryState()", "BatteryState", [], 2, 2L },
        { "GetLaunchData()", "getLaunchData", [], "room=5", "room=5" },
        { "RefreshGallery('/tmp/p.jpg')", "RefreshGallery", ["/tmp/p.jpg"], null, null },
        { "GetGalleryPath()", "GetGalleryPath", [], "/home/p/Pictures", "/home/p/Pictures" },
        { "isAppInstalled('weixin')", "isAppInstalled", ["weixin"], true, true },
        { "OpenAppClient('weixin')", "OpenAppClient", ["weixin"], null, null },
        { "WXShareText('hi', 1)", "WXShareText", ["hi", 1], null, null },
        { "WXShareImage('\\255\\216', 0)", "WXShareImage", [new byte[] { 255, 216 }, 0], null, null },
        { "WXShareWebPage('t', 'd', 'http://a/b', '\\9', 1)", "WXShareWebPage", ["t", "d", "http://a/b", new byte[] { 9 }, 1], null, null },
        { "showVerifyCode()", "showVerifyCode", [], null, null },
        { "configWatchMan()", "configWatchMan", [], null, null },
        { "getWatchManToken()", "getWatchManToken", [], null, null },
        { "startSelectImg()", "TakePhoto", [], null, null },
    };

    /// <summary>
    /// Lua strings holding raw bytes must arrive as byte arrays, zero bytes included: '\1\0\2'
    /// becomes 1, 0, 2. AudioRecordSave also turns its number into a file name, 8888 into
    /// audio8888.amr.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_calls_the_activity_method_of_its_name_with_its_arguments(string call, string method, object?[] args, object? answer, object? expected)
        => _bridge.AssertCalls("return JavaManager.Instance:" + call, method, args, answer, expected);

    [Fact]
    public void Creation_initialises_recording_with_the_data_folder_and_keeps_its_paths()
    {
        // Reading Instance creates the manager. Assert.Single below then shows that creation made
        // the one AudioRecordInit call and no other.
        var manager = JavaManager.Instance!;

        RecordingActivity.AssertCall("AudioRecordInit", [Application.PersistentDataPath], Assert.Single(_bridge.Activity.Calls));
        Assert.Equal("file://" + Application.PersistentDataPath, manager.IMGSAVE_PATH);
        Assert.Equal(Application.PersistentDataPath, manager.audioPath);
        // Must be the same object, so that state set through the helper and through Instance is
        // shared.
        Assert.Same(manager, _bridge.Run("return Zendrel.LuaHelper.GetJavaManager()")[0]);
    }

    [Theory]
    [InlineData("203|2.0.3", 203L)]
    [InlineData("15", 15L)]
    public void The_version_number_is_the_text_before_the_first_bar_of_the_own_packages_version(string version, long expected)
    {
        // This name has to come back as the argument of GetVersionInfo, which shows that the
        // manager asks about its own package.
        _bridge.Activity.Answers["GetPackagerName"] = "com.zendrel.player";
        _bridge.Activity.Answers["GetVersionInfo"] = version;

        // "203|2.0.3" gives 203; "15" has no bar, so the whole text is the number.
        Assert.Equal(expected, _bridge.Run("return JavaManager.Instance:GetIntVersion()")[0]);
        // Last holds only the latest call, so it is checked before GetAppVersion runs.
        RecordingActivity.AssertCall("GetVersionInfo", ["com.zendrel.player"], _bridge.Activity.Last);
        Assert.Equal(expected, _bridge.Run("return SDKLoginManager.Instance:GetAppVersion()")[0]);
    }

    [Fact]
    public void The_battery_percentage_comes_back_divided_by_100()
    {
        _bridge.Activity.Answers["BatteryLevel"] = 57;

        // An answer of 57 becomes 0.57, compared to 6 decimals because the quotient need not be
        // exact in binary.
        Assert.Equal(0.57, (double)_bridge.Run("return JavaManager.Instance:BatteryLevel()")[0]!, 6);
    }

    [Fact]
    public void The_user_id_copied_is_the_game_id_as_decimal_text()
    {
        // Larger than the signed 32-bit maximum of 2147483647, so a conversion through int would
        // not give these digits.
        MyUserInfo.Instance!.dwGameID = 4000000123;

        _bridge.Run("JavaManager.Instance:ClipUserIDToClipboard()");

        RecordingActivity.AssertCall("ClipDataToClipboard", ["4000000123"], _bridge.Activity.Last);
    }

    [Fact]
    public void A_failing_call_raises_to_the_script_that_made_it()
    {
        // Created before Failure is set, because creation itself calls AudioRecordInit and would
        // otherwise be the call that fails.
        _ = JavaManager.Instance;
        _bridge.Activity.Failure = new NotSupportedException("the desktop activity does not provide StartWeiXin yet");

        var e = Assert.Throws<LuaScriptException>(() => _bridge.Run("JavaManager.Instance:StartWeiXin()"));

        Assert.Contains("does not provide StartWeiXin", e.Message);
        // pcall catches the error inside Lua and returns false first; the outer parentheses drop
        // the message that follows. This shows that a script can handle the failure itself.
        Assert.Equal(false, _bridge.Run("return (pcall(function() SDKLoginManager.Instance:WechatLogin(function() end) end))")[0]);
    }

    [Fact]
    public void An_answer_of_the_wrong_kind_names_the_method()
    {
        // A string where the bridge needs an integer. The error has to name the method and both
        // types, so that the faulty answer can be traced from the script's side.
        _bridge.Activity.Answers["GetWiFiConnect"] = "yes";

        var e = Assert.Throws<LuaScriptException>(() => _bridge.Run("return JavaManager.Instance:GetWiFiConnect()"));

        Assert.Contains("GetWiFiConnect answered String where Int32 was expected", e.Message);
    }

    [Fact]
    public void The_store_review_is_unavailable_on_the_desktop_and_says_so()
    {
        _bridge.Run("SDKLoginManager.Instance:startReview() JavaManager.Instance:OpenReview()");

        // The filter takes "eview" to match both review and Review. Each of the two calls leaves
        // one line with -1, and startReview writes its own name before that.
        Assert.Equal(["SDKLoginManager.startReview", "requestFlowOperation:-1", "requestFlowOperation:-1"],
            _bridge.Scripts.Lines(LogKind.Info).Where(l => l.Contains("eview") || l.Contains("requestFlow")));
    }
}

/// <summary>
/// Covers a run in which no activity was supplied: the manager can still be created, and the
/// failure comes with the call.
/// </summary>
public sealed class BridgeWithoutActivityTests : IDisposable
{
    readonly ScriptHost _host = new();

    public BridgeWithoutActivityTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_run_with_no_activity_logs_it_at_creation_and_every_call_raises()
    {
        // One snippet covers both steps: reading Instance creates the manager, which only logs the
        // missing activity, and GetLaunchData then raises. The message names getLaunchData, the
        // activity's spelling, not the Lua one.
        var e = Assert.Throws<LuaScriptException>(() => _host.Lua.getLuaState()!.DoString("return JavaManager.Instance:GetLaunchData()"));

        Assert.Contains("no native activity to call getLaunchData", e.Message);
        Assert.Contains(_host.Lines(LogKind.Error), l => l.Contains("this run has no native activity"));
    }
}
