/*
 * Sets up nginx in front of a reference platform and checks that it answers like the platform
 * itself, and that a player started against it downloads only what it lacks. The fixture starts
 * the platform, then nginx, then writes nginx's address into the settings and packs the content;
 * the tests share that one deployment. Where nginx is not installed, the fixture starts nothing
 * and the tests skip.
 */
using Zendrel.Pack;
using Zendrel.Server;
using Zendrel.Server.Http;

namespace Zendrel.E2E.Tests;

/// <summary>
/// The packed content served by nginx, the web interface passed through it to a reference platform whose TCP
/// servers give the links: what a deployment runs.
/// </summary>
public sealed class NginxDeployment : IAsyncLifetime
{
    readonly TempFolder _temp = new();
    /// <summary>
    /// Set in InitializeAsync, and only when nginx is installed; Pack must not be called before
    /// that.
    /// </summary>
    DeploymentSettings _settings = null!;

    public ReferencePlatform Platform { get; private set; } = null!;
    /// <summary>
    /// Null when nginx is not installed, which is what the tests check before they touch Platform
    /// or the folders.
    /// </summary>
    public NginxServer? Nginx { get; private set; }
    public string Folder => _temp.Path;
    /// <summary>The content source packed into the served folder.</summary>
    public string Content => _temp.File("content");
    /// <summary>
    /// The last folder name is part of the URLs: nginx serves the parent www, so a file here is
    /// requested as /Android/ and its name.
    /// </summary>
    public string Served => _temp.File("www/Android");

    public async Task InitializeAsync()
    {
        if (NginxServer.Executable == null) return;
        Directory.CreateDirectory(Served);
        var settings = _settings = DeploymentSettings.Load(Path.Combine(PlayerRun.PlayerFolder, DeploymentSettings.DefaultFileName));
        Platform = await ReferencePlatform.StartAsync(
            new WebServerOptions { Settings = settings, Platform = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName)), ContentFolder = Served, DataFolder = _temp.File("platform") },
            new TcpServerPorts(), TimeSpan.FromSeconds(3));
        // Needs the platform's address to pass the web interface on, so the platform has to be
        // running first.
        Nginx = NginxServer.Start(Directory.CreateDirectory(_temp.File("nginx")).FullName, _temp.File("www"), Platform.HttpUrl);

        // These three addresses lead to nginx and not to the platform, so the player's web
        // requests go through it. They can be filled in only now, when nginx has its address.
        settings.Servers.UpdateUrl = settings.App.HttpUrl = settings.Servers.LogUrl = Nginx.BaseUrl;
        (settings.Servers.ZPort, settings.Servers.ChatPort) = (Platform.Tcp.Z.Port, Platform.Tcp.Chat.Port);
        DefaultRunTests.CopyContent(Content);
        // Packing comes last because the packer is handed the settings, which by now hold the
        // final addresses and ports.
        Pack();
    }

    /// <summary>Packs the content source into the served folder and announces the hall's version.</summary>
    public void Pack()
    {
        var report = ContentPacker.Build(new PackOptions(Content, Served, _settings, PlayerRun.Packing));
        // Written again at each pack, so that the announced version follows the content. Single
        // throws unless the report has exactly one root named hall.
        _settings.WebInterface.MobileConfig.Field13 = report.Roots.Single(r => r.Name == "hall").Version;
    }

    /// <summary>
    /// Stops nginx before the platform it forwards to, and deletes the folder last because both
    /// work in it. The null checks cover a start that was skipped or broke off halfway.
    /// </summary>
    public async Task DisposeAsync()
    {
        Nginx?.Dispose();
        if (Platform != null) await Platform.DisposeAsync();
        _temp.Dispose();
    }
}

/// <summary>
/// The player test packs the content a second time into the shared folder. The comparisons do not
/// depend on which edition is there, since both servers answer from the same files.
/// </summary>
public class NginxTests(NginxDeployment deployment) : IClassFixture<NginxDeployment>
{
    const string NotInstalled = "nginx is not installed (Debian: apt-get install nginx; .ci/run installs it)";

    static readonly HttpClient Http = new();

    /// <summary>Requests whose answers from nginx must match the reference server's: status, type, length, body.</summary>
    public static TheoryData<string> Requests =>
    [
        "/Android/files.txt",
        "/Android/files.txt?v=20261222235500",
        "/Android/ResVersion.txt",
        "/Android/lua/Main.lua",
        "/Android/Config/gameconfig.xml",
        "/Android/Prefabs/HallPanel.unity3d",
        "/Android/Zips/hall.zip?v=1",
        "/Android/Zips/Game_1.txt",
        "/Android/Game_1/files.txt",
        "/Android/release.json?v=20261222235500",
        "/Android/release.json.sig?v=20261222235500",
        "/Android/.zendrel-pack",
        "/Android/Zips/",
        "/Android/Zips",
        "/Android/no-such-file.txt",
        "/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&time=20261222235500&sign=00",
    ];

    [SkippableTheory]
    [MemberData(nameof(Requests))]
    public async Task Nginx_answers_like_the_reference_server(string path)
    {
        Skip.If(deployment.Nginx == null, NotInstalled);

        using var reference = await Http.GetAsync(deployment.Platform.HttpUrl + path);
        // HttpClient follows redirects by default, so for a path that redirects it is the final
        // answer that is compared.
        using var nginx = await Http.GetAsync(deployment.Nginx.BaseUrl + path);

        Assert.Equal(reference.StatusCode, nginx.StatusCode);
        // For an error only the status has to agree; the error page itself may differ between the
        // servers.
        if (!reference.IsSuccessStatusCode) return;
        Assert.Equal(reference.Content.Headers.ContentType?.ToString(), nginx.Content.Headers.ContentType?.ToString());
        Assert.Equal(reference.Content.Headers.ContentLength, nginx.Content.Headers.ContentLength);
        Assert.Equal(await reference.Content.ReadAsByteArrayAsync(), await nginx.Content.ReadAsByteArrayAsync());
    }

    [SkippableFact]
    public void The_player_starts_up_against_nginx_then_downloads_nothing_then_only_the_changed_files()
    {
        Skip.If(deployment.Nginx == null, NotInstalled);
        var nginx = deployment.Nginx;
        // One data folder serves all three runs: what the first run stores is what lets the next
        // ones skip downloads.
        var data = Path.Combine(deployment.Folder, "player-data");

        var first = Run(data, nginx.BaseUrl);
        DefaultRunTests.AssertInOrder(first.Output, ["<Url url=\"" + nginx.BaseUrl + "\"", "GetMobileLoginData text =>",
            nginx.BaseUrl + "/Android/Zips/hall.zip", "DownloadComplete 0", "ExtractCompleted 0", "OnUpdateCompleted 0", "资源初始化结束", "HallManager.OnInitOK"]);
        // Keeps the log as it stands after the first run. Cutting its length off the later log
        // leaves just the requests of the following run.
        var served = nginx.AccessLog;
        Assert.Contains("\"GET /Android/Zips/hall.zip", served);
        Assert.Contains("\"GET /WS/NewMoblieInterface.ashx?action=GetMobileLoginData", served);
        // The player's stored file list must equal the served one.
        Assert.Equal(File.ReadAllText(Path.Combine(deployment.Served, "files.txt")), File.ReadAllText(Path.Combine(data, "zendrel", "files.txt")));

        var second = Run(data, nginx.BaseUrl);
        DefaultRunTests.AssertInOrder(second.Output, ["OnUpdateCompleted 0", "资源初始化结束", "HallManager.OnInitOK"]);
        foreach (var download in DefaultRunTests.Downloads)
            Assert.DoesNotContain(download, second.Output);
        Assert.DoesNotContain("/Android/Zips/hall.zip", nginx.AccessLog[served.Length..]);

        var script = Path.Combine(deployment.Content, "hall", "lua", "Main.lua");
        // Appends only a Lua comment: the file's content changes, but the script behaves as
        // before.
        File.AppendAllText(script, "-- second edition\n");
        // A name that is not a plain URL path: a space, '#', '%', '+' and Chinese.
        const string OddName = "data/牌 #1 100%+50%41.txt";
        var odd = Path.Combine(deployment.Content, "hall", OddName);
        Directory.CreateDirectory(Path.GetDirectoryName(odd)!);
        File.WriteAllText(odd, "odd name\n");
        // Until this call the edits exist only in the content source; packing brings them into the
        // served folder and announces the new version.
        deployment.Pack();
        served = nginx.AccessLog;
        var third = Run(data, nginx.BaseUrl);
        DefaultRunTests.AssertInOrder(third.Output, ["OnUpdateIng 0", "资源初始化结束", "HallManager.OnInitOK"]);
        var fetched = nginx.AccessLog[served.Length..];
        Assert.Contains("\"GET /Android/lua/Main.lua", fetched);
        // The changed script must come as a single file, without the whole hall archive being
        // fetched again.
        Assert.DoesNotContain("/Android/Zips/hall.zip", fetched);
        Assert.Equal(File.ReadAllText(script), File.ReadAllText(Path.Combine(data, "zendrel", "lua", "Main.lua")));
        // Finding the file under its exact name shows that the escaping survived the trip; a name
        // decoded once too often would turn %41 into A.
        Assert.Equal("odd name\n", File.ReadAllText(Path.Combine(data, "zendrel", OddName)));
    }

    /// <summary>
    /// Runs the player as a headless process for a set number of frames. A nonzero exit code fails
    /// the test with the process's error output as the message.
    /// </summary>
    static PlayerRun Run(string data, string server)
    {
        var run = PlayerRun.Start(["--headless", "--frames", DefaultRunTests.Frames, "--data", data, "--server", server]);
        Assert.True(run.ExitCode == 0, run.Error);
        return run;
    }
}
