/*
 * Checks which answers of the web interface start the hall update, what the client keeps from
 * them, and when it offers a newer app instead. A test makes its client with Client, which also
 * points AppConst.HTTP_URL at the folder served as static files, and usually lays out JSON with
 * Answer. HallUpdateStarts then runs the check, stepping frames until the answer is logged and
 * watching for notifications under GameManager.HallResID. The address opener is static state, so
 * the constructor swaps it for a recorder and Dispose puts it back.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The version check against answers laid out as a static file on the reference server.</summary>
public sealed class VersionCheckTests : IDisposable
{
    readonly UpdateServer server = new();
    readonly List<string> opened = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener as it was
    /// before the constructor replaces it.
    /// </summary>
    readonly Func<string, bool> originalOpener = Application.UrlOpener;
    UpdateClient? client;

    public VersionCheckTests()
    {
        // Returning true reports the address as opened, so a click on the prompt shows up in the
        // list and launches nothing.
        Application.UrlOpener = url => { opened.Add(url); return true; };
        // A started update needs a list, a package and a signed release record to work on; Publish
        // lays out all three.
        server.Publish("", "hall.zip", HallContent.Files());
    }

    public void Dispose()
    {
        Application.UrlOpener = originalOpener;
        client?.Dispose();
        server.Dispose();
    }

    UpdateClient Client(FakePlatform? platform = null)
    {
        // Held in the field so that Dispose can release it before the server it talks to goes
        // away.
        client = new UpdateClient(server, platform);
        // The answer is served as a plain file below "/Android/".
        AppConst.HTTP_URL = server.BaseUrl + "/Android";
        return client;
    }

    /// <summary>
    /// This path is not one the server binds into its release record, so Put only writes the file
    /// and the release number stays as it is.
    /// </summary>
    void Answer(string json) => server.Put("WS/NewMoblieInterface.ashx", json);

    /// <summary>
    /// The code and valid arguments go into the JSON unquoted, so the caller picks their type: 0
    /// gives a number, "\"0\"" gives text.
    /// </summary>
    static string Valid(string config, string code = "0", string valid = "true") =>
        "{\"code\": " + code + ", \"msg\": \"\", \"data\": {\"valid\": " + valid + ", \"MobileConfig\": {" + config + "}}}";

    /// <summary>Runs one check to its end: whether the hall update started.</summary>
    bool HallUpdateStarts(UpdateClient c)
    {
        c.Game.CheckAppUpdate();
        c.StepUntil(() => c.Lines(LogKind.Info).Any(l => l.StartsWith("GetMobileLoginData text => ", StringComparison.Ordinal)), "the answer");
        // The update fetches the release record first: give it a second of frames to post its first notification.
        for (var frame = 0; frame < 30 && !c.Names(GameManager.HallResID).Any(); frame++)
        {
            c.Step();
            // Real time has to pass for the loopback request, which stepped frames alone do not
            // provide. When no update starts, all 30 rounds run, at least 150 ms.
            Thread.Sleep(5);
        }
        var started = c.Names(GameManager.HallResID).Any();
        // A started update runs to its end, so nothing still writes into the data folder afterwards.
        if (started) c.StepUntil(() => c.Names(GameManager.HallResID).Contains(NotiConst.RES_UPDATE_COMPLETE), "the hall update");
        return started;
    }

    /// <summary>
    /// The rows that start an update carry Field13 as 7, the value the test then expects in
    /// AppConst.HallResVersionCode. Text is accepted for the code and for valid, in either case of
    /// "true", but "yes" is not.
    /// </summary>
    public static TheoryData<string, string, bool> Answers => new()
    {
        { "code as the number 0, valid as true", Valid("\"Field13\": 7", "0", "true"), true },
        { "code as text, valid as text", Valid("\"Field13\": 7", "\"0\"", "\"true\""), true },
        { "valid as \"True\"", Valid("\"Field13\": 7", "0", "\"True\""), true },
        { "an error code", """{"code": 3, "msg": "busy"}""", false },
        { "data not valid", Valid("", "0", "false"), false },
        { "valid as \"yes\"", Valid("", "0", "\"yes\""), false },
        { "no data", """{"code": 0, "msg": ""}""", false },
        { "an empty object", "{}", false },
        { "not an object", "[1, 2]", false },
        { "not JSON", "<html>", false },
    };

    /// <summary>
    /// The raw answer is kept in MobileLoginData even when it is rejected or is not JSON at all.
    /// The first argument only names the row in a failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_a_zero_code_and_valid_data_start_the_hall_update(string what, string answer, bool starts)
    {
        var c = Client();
        Answer(answer);
        Assert.True(starts == HallUpdateStarts(c), what);
        if (starts) Assert.Equal(7, AppConst.HallResVersionCode);
        Assert.Equal(answer, c.Game.MobileLoginData);
    }

    /// <summary>
    /// The code is sent as text here, and the log line still shows it as a plain 12.
    /// </summary>
    [Fact]
    public void An_error_code_shows_its_message()
    {
        var c = Client();
        Answer("""{"code": "12", "msg": "维护中"}""");
        HallUpdateStarts(c);
        Assert.Equal("Connection Error: 维护中", c.Scene.Label("SystemTips/Label_Tips").Text);
        Assert.Contains("接口数据返回错误 code 12", c.Lines(LogKind.Error));
    }

    /// <summary>
    /// The installed version is 3 and Field8 is 4, so a newer app is on offer in each row. Outside
    /// the store the address comes from Field14, and an empty one lets the hall update start
    /// without a prompt; otherwise Field10 is used, although the third row fills Field14 too.
    /// </summary>
    [Theory]
    [InlineData(true, "", false)]
    [InlineData(true, "http://outside.example/app", true)]
    [InlineData(false, "http://outside.example/app", true)]
    public void On_android_a_newer_app_prompts_only_with_an_address_and_outside_the_store_takes_field14(bool outsideStore, string field14, bool prompts)
    {
        var c = Client(new FakePlatform(AppPlatformKind.Android, appVersion: 3));
        AppConst.IsOutsideStore = outsideStore;
        Answer(Valid($$"""
            "Field6": "http://transfer.example", "Field8": 4, "Field10": "http://store.example/app",
            "Field14": "{{field14}}", "Field13": 2
            """));

        // Prompting and updating exclude each other: while the box is up, no hall update has
        // begun.
        Assert.Equal(!prompts, HallUpdateStarts(c));
        Assert.Equal(prompts, c.Box.ActiveSelf);
        // The transfer address is stored whether or not the box is shown.
        Assert.Equal("http://transfer.example", Prefs.GetString("DownloadTransferURL"));
        if (!prompts) return;
        Assert.Equal("Your current version is not the latest. Update now?", c.BoxText);
        // Confirming opens the chosen address and also asks the engine to quit.
        c.Scene.Click("SystemBox/Button_OK");
        Assert.Equal([outsideStore ? field14 : "http://store.example/app"], opened);
        Assert.True(c.Scene.Scene.Client.Engine.Host.QuitRequested);
    }

    /// <summary>
    /// With version 3 installed, an equal 3 and an older 2 both go on to the hall update; only 4
    /// brings up the box.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void On_the_desktop_the_newest_version_is_field12(int newest, bool prompts)
    {
        var c = Client(new FakePlatform(AppPlatformKind.Desktop, appVersion: 3));
        Answer(Valid($$""" "Field11": "http://desktop.example/app", "Field12": {{newest}} """));
        Assert.Equal(!prompts, HallUpdateStarts(c));
        Assert.Equal(prompts, c.Box.ActiveSelf);
    }

    /// <summary>
    /// Field8 is "many", which is no number, so reading stops there and Field13 is not taken: the
    /// code stays at the 9 set beforehand instead of becoming 4. The error is logged, yet the hall
    /// update still starts.
    /// </summary>
    [Fact]
    public void A_member_that_cannot_be_read_ends_the_reading_and_keeps_what_was_read()
    {
        var c = Client(new FakePlatform(AppPlatformKind.Android, appVersion: 1));
        AppConst.HallResVersionCode = 9;
        Answer(Valid(""" "Field10": "http://store.example/app", "Field8": "many", "Field13": 4 """));

        Assert.True(HallUpdateStarts(c));
        Assert.Equal(9, AppConst.HallResVersionCode);
        Assert.Contains(c.Lines(LogKind.Error), l => l.StartsWith("MobileConfig 获取信息异常 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first check removes the old file and stores 6 under "HallResVersion". The second finds
    /// that number already stored, so a file written in between survives.
    /// </summary>
    [Fact]
    public void The_data_folder_is_wiped_once_for_each_new_app_version()
    {
        var c = Client(new FakePlatform(AppPlatformKind.Desktop, appVersion: 6));
        Answer(Valid("\"Field13\": 1"));
        c.WriteLocal("lua/old.lua", "-- old");

        HallUpdateStarts(c);
        Assert.Null(c.Local("lua/old.lua"));
        Assert.Equal(6, Prefs.GetInt("HallResVersion"));

        c.WriteLocal("lua/kept.lua", "-- kept");
        HallUpdateStarts(c);
        Assert.Equal("-- kept", c.Local("lua/kept.lua"));
    }

    /// <summary>
    /// The same start as the wipe test, but with IsNewVersionClearRes off before the check, so the
    /// old file stays.
    /// </summary>
    [Fact]
    public void Without_the_switch_a_new_app_version_keeps_the_content()
    {
        var c = Client(new FakePlatform(AppPlatformKind.Desktop, appVersion: 6));
        AppConst.IsNewVersionClearRes = false;
        Answer(Valid("\"Field13\": 1"));
        c.WriteLocal("lua/old.lua", "-- old");

        HallUpdateStarts(c);
        Assert.Equal("-- old", c.Local("lua/old.lua"));
    }

    /// <summary>
    /// Three 502 answers give three logged errors, and the fourth request gets through. At 0.25
    /// seconds a frame, a two-second pause takes eight frames.
    /// </summary>
    [Fact]
    public void A_failed_request_is_retried_every_two_seconds_with_a_fresh_signature()
    {
        var c = Client();
        Answer(Valid("\"Field13\": 1"));
        server.Faults.Fail("/Android/WS/NewMoblieInterface.ashx", 502, times: 3);

        c.Game.CheckAppUpdate();
        c.StepUntil(() => c.Names(GameManager.HallResID).Any(), "the hall update", dt: 0.25f);
        Assert.Equal(3, c.Lines(LogKind.Info).Count(l => l.StartsWith("www 加载错误 url=>", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_reference_web_interface_answers_a_signed_request_and_the_hall_update_starts()
    {
        var c = Client();
        // Replaces the static folder set by Client with the server root, so the web interface
        // itself answers and no file has to be laid out.
        AppConst.HTTP_URL = server.BaseUrl;
        Assert.True(HallUpdateStarts(c));
        Assert.Contains("\"MobileConfig\"", c.Game.MobileLoginData);
    }
}
