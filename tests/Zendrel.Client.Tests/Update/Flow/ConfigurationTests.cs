/*
 * Runs the start-up from the local configuration text, through the downloaded
 * Config/gameconfig.xml, to the version check and once on to the hall scripts. LoadConfig takes a
 * base address from each Url element and fetches the game configuration from there; its elements
 * then fill static settings such as those of AppConst and LogManager. Nothing downloads unless the
 * client is stepped, so the tests step until a log line, the box or a flag shows the state they
 * wait for. A failed transfer is attempted five times before the download box appears, while a
 * file that arrives but cannot be read leads to a retry box without counting as a failure.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class ConfigurationTests : IDisposable
{
    /// <summary>
    /// The first test expects 5, the value of Field13, both in AppConst.HallResVersionCode and in
    /// the saved ResVersion.txt.
    /// </summary>
    readonly UpdateServer server = new(config => { config.Field12 = 1; config.Field13 = 5; });
    readonly UpdateClient client;
    readonly List<string> opened = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the opener that was in
    /// place before the recording one replaces it.
    /// </summary>
    readonly Func<string, bool> originalOpener = Application.UrlOpener;

    public ConfigurationTests()
    {
        client = new UpdateClient(server);
        // Records the address instead of opening a browser; returning true reports the page as
        // opened.
        Application.UrlOpener = url => { opened.Add(url); return true; };
    }

    public void Dispose()
    {
        // The opener and the console switch are static and would carry over into later tests; one
        // test here turns the console off.
        Application.UrlOpener = originalOpener;
        ConsoleLogSink.Enabled = true;
        client.Dispose();
        server.Dispose();
    }

    string GameConfig(string extra = "") => $"""
        <GameConfig>
          <ZServer ip="z.example" port="7001"/>
          <FServer ip="f.example" port="7002"/>
          <HttpUrl url="{server.BaseUrl}"/>
          <ResUrl url="http://res.example"/>
          <Invite TextInvite="false"/>
          <LogUrl url="http://log.example" IsOpenWriteLog="true" IsOpenUploadLog="true"/>
          <Func NewVersionRes="true"/>
          {extra}
        </GameConfig>
        """;

    string LocalConfig(string switches = "") => $"""<Config><Url url="{server.BaseUrl}"/>{switches}</Config>""";

    /// <summary>
    /// The version check logs this line when it begins, which makes it the sign that the game
    /// configuration was read to its end.
    /// </summary>
    bool VersionCheckStarted => client.Lines(LogKind.Info).Any(l => l.StartsWith("url => ", StringComparison.Ordinal));

    /// <summary>
    /// One such error is logged per failed transfer, so the count equals the number of failed
    /// attempts.
    /// </summary>
    int ConfigFailures => client.Lines(LogKind.Error).Count(l => l.StartsWith("游戏配置加载失败! ", StringComparison.Ordinal));

    [Fact]
    public void The_start_up_runs_from_the_local_configuration_through_the_version_check_to_the_hall_scripts()
    {
        server.Put("Config/gameconfig.xml", GameConfig());
        server.Publish("", "hall.zip", HallContent.Files());
        // Starts as the opposite of the configured "false", so the later assertion proves that the
        // Invite element was applied.
        AppConst.TextInvite = true;

        client.Loading.LoadConfig(LocalConfig("""<ShowHallBtn value="True"/><IsOutsideStore value="true"/><Other/>"""));
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal(server.BaseUrl, AppConst.UpdateURL);
        // The element was spelled with Value, and XML attribute names are case-sensitive, so the
        // switch stays off; the unknown Other element is passed over.
        Assert.False(AppConst.IsShowHallBtn);
        Assert.True(AppConst.IsOutsideStore);
        Assert.Equal(("z.example", 7001, "f.example", 7002), (AppConst.ZSocketAddress, AppConst.ZSocketPort, AppConst.FSocketAddress, AppConst.FSocketPort));
        Assert.Equal(("http://res.example", false), (AppConst.RES_URL, AppConst.TextInvite));
        Assert.Equal(("http://log.example", true, true), (LogManager.LOG_URL, LogManager.IsOpenWriteLog, LogManager.IsOpenUploadLog));
        Assert.Equal(5, AppConst.HallResVersionCode);
        Assert.Equal("5", client.Local("ResVersion.txt"));
        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
        Assert.Contains(client.Lines(LogKind.Warning), l => l.StartsWith("加载游戏配置! url=>" + server.BaseUrl + "/Android/Config/gameconfig.xml?xRand=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_packaged_configuration_is_read_plain_through_a_file_address_or_enciphered_on_the_desktop(bool enciphered)
    {
        server.Put("Config/gameconfig.xml", GameConfig());
        var file = Path.Combine(client.Scene.Scene.Client.Engine.StreamingAssetsFolder, "Config", "config.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = UpdateServer.Bytes(LocalConfig("""<ShowHallBtn value="true"/>"""));
        // EncryptData is its own inverse, so enciphering the file here lets LoadPCConfig recover
        // the text with the same key.
        File.WriteAllBytes(file, enciphered ? Util.EncryptData(bytes, AppConst.EncryptKey) : bytes);

        if (enciphered) client.Loading.LoadPCConfig();
        else client.Loading.LoadLocalHttpConfig();
        client.StepUntil(() => VersionCheckStarted, "the version check");

        Assert.Equal(server.BaseUrl, AppConst.UpdateURL);
        Assert.True(AppConst.IsShowHallBtn);
    }

    [Fact]
    public void A_missing_packaged_configuration_is_a_warning_and_nothing_more()
    {
        client.Loading.LoadLocalHttpConfig();
        client.StepUntil(() => client.Lines(LogKind.Warning).Any(l => l.StartsWith("url配置加载失败! ", StringComparison.Ordinal)), "the warning");
        // Ten more frames give a wrongly started download the chance to log its line before its
        // absence is checked.
        client.Step(10);
        Assert.DoesNotContain(client.Lines(LogKind.Warning), l => l.StartsWith("加载游戏配置!", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_Url_element_starts_its_own_load_from_its_own_base()
    {
        using var second = new UpdateServer();
        server.Put("Config/gameconfig.xml", "<C/>");
        second.Put("Config/gameconfig.xml", "<C/>");

        client.Loading.LoadConfig($"""<Config><Url url="{server.BaseUrl}"/><Url url="{second.BaseUrl}"/></Config>""");
        client.StepUntil(() => client.Lines(LogKind.Info).Count(l => l.StartsWith("url => ", StringComparison.Ordinal)) >= 2, "two version checks");

        // Both elements write the same static setting, so the last one stays, yet each load below
        // keeps the base it was started with.
        Assert.Equal(second.BaseUrl, AppConst.UpdateURL);
        var loads = client.Lines(LogKind.Warning).Where(l => l.StartsWith("加载游戏配置! url=>", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, loads.Count);
        Assert.StartsWith("加载游戏配置! url=>" + server.BaseUrl + "/Android/", loads[0]);
        Assert.StartsWith("加载游戏配置! url=>" + second.BaseUrl + "/Android/", loads[1]);
    }

    [Fact]
    public void Switches_are_only_ever_set_to_true()
    {
        // Set beforehand to show that value="false" does not clear a switch. The element without a
        // value is accepted too and changes nothing.
        AppConst.IsShowHallBtn = true;
        server.Put("Config/gameconfig.xml", GameConfig());
        client.Loading.LoadConfig(LocalConfig("""<ShowHallBtn value="false"/><IsOutsideStore/>"""));

        // No frame is stepped before these checks, so LoadConfig must have read the switches
        // before it returned.
        Assert.True(AppConst.IsShowHallBtn);
        Assert.False(AppConst.IsOutsideStore);
        Assert.Contains("ShowHallBtn=True", client.Lines(LogKind.Info));
        Assert.Contains("IsOutsideStore=False", client.Lines(LogKind.Info));
    }

    [Fact]
    public void The_log_switches_turn_the_console_log_off_while_upload_stays_on()
    {
        server.Put("Config/gameconfig.xml", """<C><LogUrl url="http://log.example" IsOpenWriteLog="false" IsOpenUploadLog="true"/></C>""");

        client.Loading.LoadConfig(LocalConfig());
        client.StepUntil(() => VersionCheckStarted, "the version check");

        // IsOpenWriteLog also drives the console sink, while the upload flag is kept independently
        // of it.
        Assert.False(ConsoleLogSink.Enabled);
        Assert.Equal((false, true), (LogManager.IsOpenWriteLog, LogManager.IsOpenUploadLog));
    }

    [Fact]
    public void Four_failed_loads_then_a_success_show_no_box_and_reset_the_count()
    {
        server.Put("Config/gameconfig.xml", GameConfig());
        // Four failures are one short of the limit, so the fifth attempt succeeds and the box must
        // stay hidden.
        server.Faults.Fail("/Android/Config/gameconfig.xml", 503, times: 4);

        client.Loading.LoadConfig(LocalConfig());
        client.StepUntil(() => VersionCheckStarted, "the version check", dt: 0.25f);

        Assert.Equal(4, ConfigFailures);
        Assert.Equal(0, client.Loading.mRetryCount);
        Assert.False(client.Box.ActiveSelf);
    }

    [Theory]
    [InlineData("http://stored.example/latest")]
    [InlineData("")]
    public void Five_failed_loads_show_the_download_box_whose_buttons_open_the_page_and_quit(string storedPage)
    {
        // The empty case stores nothing, so the button has to fall back to the address built into
        // AppConst.
        if (storedPage.Length > 0) Prefs.SetString("DownloadTransferURL", storedPage);
        var builtIn = AppConst.DownloadTransferURL;
        // With no count given the fault stays in place, so all five attempts fail.
        server.Faults.Fail("/Android/Config/gameconfig.xml", 404);

        client.Loading.LoadConfig(LocalConfig());
        client.StepUntil(() => client.Box.ActiveSelf, "the download box", dt: 0.25f);

        Assert.Equal(5, ConfigFailures);
        Assert.Equal("If you can't enter app all time, please download our latest version.", client.BoxText);
        Assert.Equal("Download", client.Scene.Label("SystemBox/Button_OK/btnTip").Text);
        // 200 frames of 0.25 s are 50 s of stepped time, enough to show that no sixth attempt
        // follows while the box is open.
        client.Step(200, 0.25f);
        Assert.Equal(5, ConfigFailures);

        client.Scene.Click("SystemBox/Button_OK");
        Assert.Equal([storedPage.Length > 0 ? storedPage : builtIn], opened);
        Assert.True(client.Scene.Scene.Client.Engine.Host.QuitRequested);
    }

    /// <summary>
    /// The cases are an Invite without TextInvite, a port that is not a number, and a LogUrl
    /// without IsOpenUploadLog.
    /// </summary>
    [Theory]
    [InlineData("""<Invite/>""")]
    [InlineData("""<FServer ip="x" port="70a"/>""")]
    [InlineData("""<LogUrl url="u" IsOpenWriteLog="true"/>""")]
    public void A_missing_required_attribute_or_a_bad_port_stops_at_that_element_and_offers_a_retry(string bad)
    {
        // The bad element stands between two good ones: the port before it must be applied and the
        // ResUrl after it must not. A ZServer without an ip is accepted.
        server.Put("Config/gameconfig.xml", $"""<C><ZServer port="9100"/>{bad}<ResUrl url="http://after.example"/></C>""");
        AppConst.RES_URL = "before";

        client.Loading.LoadConfig(LocalConfig());
        client.StepUntil(() => client.Lines(LogKind.Error).Any(l => l.StartsWith("游戏配置加载失败 Error", StringComparison.Ordinal)), "the abort");
        // Another 25 s of stepped time shows that the abort neither retries by itself nor goes on
        // to the version check.
        client.Step(100, 0.25f);

        Assert.Equal(9100, AppConst.ZSocketPort);
        Assert.Equal("before", AppConst.RES_URL);
        Assert.Equal(0, client.Loading.mRetryCount);
        Assert.False(VersionCheckStarted);
        Assert.True(client.Box.ActiveSelf);
        Assert.StartsWith("Config/gameconfig.xml cannot be read (", client.BoxText);
    }

    [Theory]
    [InlineData("<GameConfig><ZServer port=\"7001\"")]
    [InlineData("")]
    [InlineData("not xml at all")]
    public void A_game_configuration_that_does_not_parse_shows_the_box_naming_the_file_whose_confirm_loads_it_again(string body)
    {
        server.Put("Config/gameconfig.xml", body);

        client.Loading.LoadConfig(LocalConfig());
        client.StepUntil(() => client.Box.ActiveSelf, "the box");

        Assert.StartsWith("Config/gameconfig.xml cannot be read (", client.BoxText);
        Assert.EndsWith("). Retry now?", client.BoxText);
        Assert.False(VersionCheckStarted);

        // The good file must be in place before the click, because confirming the box requests the
        // configuration again.
        server.Put("Config/gameconfig.xml", GameConfig());
        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => VersionCheckStarted, "the version check after the retry");
        Assert.False(client.Box.ActiveSelf);
        Assert.Equal(7001, AppConst.ZSocketPort);
    }

    /// <summary>
    /// The confirm button retries, so closing the box is the way out: start-up cannot go on without
    /// a configuration, and the client quits.
    /// </summary>
    [Fact]
    public void Closing_the_box_of_a_configuration_that_does_not_parse_quits()
    {
        server.Put("Config/gameconfig.xml", "<broken");

        client.Loading.LoadConfig(LocalConfig());
        client.StepUntil(() => client.Box.ActiveSelf, "the box");
        client.Scene.Click("SystemBox/Button_Close");

        Assert.True(client.Scene.Scene.Client.Engine.Host.QuitRequested);
    }
}
