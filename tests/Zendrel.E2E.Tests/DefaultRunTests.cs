/*
 * Starts the player through PlayerRun and judges each run by its exit code, its output, the files
 * it leaves in the data folder and, in a window, a screenshot. Most tests go through Run, which
 * adds the headless options and requires exit code 0, then hand the output to AssertInOrder, which
 * checks the order of the log texts. Each test owns a TempFolder, and starting twice over the same
 * data path is what separates an update from a fresh install. Tests that edit content do so on a
 * copy made by CopyContent.
 */
using Zendrel.Engine.Rendering;
using Zendrel.Pack;
using Zendrel.Server;
using Zendrel.Server.Http;

namespace Zendrel.E2E.Tests;

/// <summary>The player's own run: the content packed into its cache, the embedded platform, the whole start-up against it, up to the hall scripts.</summary>
public class DefaultRunTests
{
    /// <summary>Frames for one start-up; frames are paced in real time, so this is a generous allowance of seconds.</summary>
    internal const string Frames = "120";

    /// <summary>The start-up of a fresh data folder: configuration, version check, the hall package, its update, the hall scripts.</summary>
    static readonly string[] FreshChain =
    [
        "building the content", "embedded platform started", "/run/StreamingAssets/Config/config.xml", "<Url url=\"http://127.0.0.1:",
        "<ZServer ip=\"127.0.0.1\"", "GetMobileLoginData text =>", "/Android/Zips/hall.zip", "DownloadComplete 0", "ExtractCompleted 0",
        "OnUpdateCompleted 0", "资源初始化结束", "HallManager.OnInitOK", "hall drawn ", "~GameManager was destroyed", "embedded platform stopped",
    ];

    /// <summary>
    /// Texts that a start with nothing to fetch must not print. They are checked one by one for
    /// absence, so their order carries no meaning.
    /// </summary>
    internal static readonly string[] Downloads = ["/Android/Zips/hall.zip", "DownloadBegin", "UnzipFile", "OnUpdateIng"];

    [Fact]
    public void A_fresh_data_folder_builds_the_content_serves_it_and_starts_the_scripts_then_a_second_start_downloads_nothing()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        // The data folder does not exist yet, which is what makes this start a fresh one.
        var first = Run(data);
        AssertInOrder(first.Output, FreshChain);
        Assert.Contains("加载游戏配置! url=>http://127.0.0.1:", first.Error);
        // Comparing the file list in the pack cache with the installed one shows that what was
        // packed is what the player ended up with.
        var packedList = File.ReadAllText(Path.Combine(data, "cache", "content", "files.txt"));
        Assert.Equal(packedList, File.ReadAllText(Path.Combine(data, "zendrel", "files.txt")));
        Assert.False(Directory.Exists(Path.Combine(data, "run", "StreamingAssets")), "this run's streaming assets are removed at exit");
        Assert.True(File.Exists(Path.Combine(PlayerRun.PlayerFolder, PlayerFolderFont)), "the installed streaming assets stay");
        Assert.False(Directory.Exists(Path.Combine(PlayerRun.PlayerFolder, "StreamingAssets", "Config")), "nothing is written into the install folder");

        // The same data folder keeps the cache and the installed files, so this start has nothing
        // to build or fetch.
        var second = Run(data);
        AssertInOrder(second.Output, ["content up to date", "embedded platform started", "OnUpdateCompleted 0", "资源初始化结束", "HallManager.OnInitOK", "embedded platform stopped"]);
        // AssertInOrder lets other text stand between its entries, so a rebuild or a download
        // would pass unnoticed without these checks for absence.
        Assert.DoesNotContain("building the content", second.Output);
        foreach (var download in Downloads) Assert.DoesNotContain(download, second.Output);
    }

    [SkippableFact]
    public void In_a_window_the_default_run_ends_with_the_sign_in_panel_drawn()
    {
        // The test is reported as skipped, not failed, on a machine without a display.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        using var temp = new TempFolder();
        // The picture goes beside the test binaries and not into the temporary folder, so it is
        // still there after the test.
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "default-run.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        // Calls PlayerRun directly because Run would add --headless.
        var run = PlayerRun.Start(["--frames", Frames, "--data", temp.File("data"), "--screenshot", shot]);

        Assert.True(run.ExitCode == 0, run.Error);
        AssertInOrder(run.Output, FreshChain);
        var image = Image.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The rectangle is 160 by 45, or 7200 pixels, so more than 2000 asks for over a quarter of
        // it in the button's blue and leaves room for the label and edges.
        Assert.True(BluePixels(image, 480, 495, 640, 540) > 2000, "the guest button of the sign-in panel is drawn");
        // The sound libraries print nothing; with no sound card one log line says so.
        var printed = run.Output + run.Error;
        Assert.DoesNotContain("ALSA", printed);
        Assert.DoesNotContain("AUDIO:", printed);
        // Only a machine without a sound device must print the line, and then exactly once.
        if (!Engine.Audio.AudioDeviceProbe.HasDevice())
            Assert.Single(printed.Split('\n'), line => line.Contains("sound off: no audio device", StringComparison.Ordinal));
    }

    /// <summary>
    /// Left and top are inside the rectangle, right and bottom are not. A pixel counts when blue is
    /// strong and red is weak: (60, 120, 220) counts, while white fails on its red.
    /// </summary>
    static int BluePixels(Image shot, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.B > 180 && c.R < 140) count++;
            }
        return count;
    }

    [Fact]
    public void A_changed_content_file_is_packed_again_and_arrives_by_the_file_update_without_the_package()
    {
        using var temp = new TempFolder();
        // The test appends to a script, so it works on a copy and leaves the demo content as it
        // was.
        var content = CopyContent(temp.File("content"));
        var data = temp.File("data");
        // This run packs and installs version 1, the state the changed file is measured against.
        Run(data, "--content", content);

        var script = Path.Combine(content, "hall", "lua", "Main.lua");
        // A Lua comment changes the file's bytes but not what the script does, so the hall must
        // still start.
        File.AppendAllText(script, "-- second edition\n");
        var next = Run(data, "--content", content);

        AssertInOrder(next.Output, ["building the content", "content hall: version 2, ", "1 changed", "OnUpdateRes resID 0 localResCode 1 serverResCode 2", "OnUpdateIng 0", "资源初始化结束", "HallManager.OnInitOK"]);
        // An installed hall is brought up to date file by file, so asking for the whole package
        // again would be a failure.
        Assert.DoesNotContain("/Android/Zips/hall.zip", next.Output);
        Assert.Equal(File.ReadAllText(script), File.ReadAllText(Path.Combine(data, "zendrel", "lua", "Main.lua")));
    }

    [Fact]
    public async Task Server_points_the_player_at_an_external_platform_that_starts_nothing_of_its_own_and_delivers_a_rebuilt_hall()
    {
        using var temp = new TempFolder();
        var served = Directory.CreateDirectory(temp.File("served")).FullName;
        var settings = DeploymentSettings.Load(Path.Combine(PlayerRun.PlayerFolder, DeploymentSettings.DefaultFileName));
        // The platform has to be running first, because its address and ports are copied into the
        // settings below before the content is packed with them.
        await using var platform = await ReferencePlatform.StartAsync(
            new WebServerOptions { Settings = settings, Platform = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName)), ContentFolder = served, DataFolder = temp.File("server-data") },
            new TcpServerPorts(), TimeSpan.FromSeconds(3));
        settings.Servers.UpdateUrl = platform.HttpUrl;
        settings.App.HttpUrl = platform.HttpUrl;
        (settings.Servers.ZPort, settings.Servers.ChatPort) = (platform.Tcp.Z.Port, platform.Tcp.Chat.Port);
        var content = CopyContent(temp.File("content"));
        // Packs into the folder the platform was given as its content folder, so the result is
        // what the player downloads.
        ContentPacker.Build(new PackOptions(content, served, settings, PlayerRun.Packing));

        var run = Run(temp.File("data"), "--server", platform.HttpUrl);

        // The configuration the player prints must name this platform's address and port, and the
        // package must come from its content address.
        AssertInOrder(run.Output, ["<Url url=\"" + platform.HttpUrl + "\"", "<ZServer ip=\"127.0.0.1\" port=\"" + platform.Tcp.Z.Port + "\"",
            platform.ContentUrl + "Zips/hall.zip", "ExtractCompleted 0", "OnUpdateCompleted 0", "资源初始化结束", "HallManager.OnInitOK"]);
        Assert.DoesNotContain("building the content", run.Output);
        Assert.DoesNotContain("embedded platform", run.Output);
        Assert.False(Directory.Exists(temp.File("data/cache")), "nothing is packed");

        // A rebuild while the server runs: the next start finds version 2 announced and takes the changed file.
        var script = Path.Combine(content, "hall", "lua", "Main.lua");
        // The platform is not restarted. Building into the same served folder is enough for the
        // next start to see the change.
        File.AppendAllText(script, "-- second edition\n");
        var report = ContentPacker.Build(new PackOptions(content, served, settings, PlayerRun.Packing));
        var next = Run(temp.File("data"), "--server", platform.HttpUrl);

        Assert.Equal(2, report.Roots.Single(r => r.Name == "hall").Version);
        AssertInOrder(next.Output, ["OnUpdateRes resID 0 localResCode 1 serverResCode 2", "OnUpdateIng 0", "资源初始化结束", "HallManager.OnInitOK"]);
        Assert.Equal(File.ReadAllText(script), File.ReadAllText(temp.File("data/zendrel/lua/Main.lua")));
        // The installed version file holds just the number, with no line break, and has moved on
        // together with the script.
        Assert.Equal("2", File.ReadAllText(temp.File("data/zendrel/ResVersion.txt")));
    }

    /// <summary>
    /// The bad address scheme exits with 1, the other three cases with 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--content", "/nonexistent/zendrel-content" }, 2, "not a content folder")]
    [InlineData(new[] { "--server", "ftp://127.0.0.1/" }, 1, "--server must be an http:// or https:// address")]
    [InlineData(new[] { "--server", "http://127.0.0.1:9", "--content", "." }, 2, "--content and --server exclude each other")]
    [InlineData(new[] { "--server", "http://127.0.0.1:9", "--watch" }, 2, "--watch and --server exclude each other")]
    public void A_bad_content_or_server_option_ends_with_one_line(string[] arguments, int exitCode, string problem)
    {
        using var temp = new TempFolder();
        var run = PlayerRun.Start(["--headless", "--frames", "1", "--data", temp.File("data"), .. arguments]);

        Assert.Equal(exitCode, run.ExitCode);
        var error = run.Error.Trim();
        Assert.Contains(problem, error);
        // A missing run folder shows that the player stopped before it prepared anything for the
        // start.
        Assert.False(Directory.Exists(temp.File("data/run")), "no streaming assets are prepared");
    }

    /// <summary>
    /// Relative to the install folder. It serves as a sample file that must outlive the clean-up of
    /// a run's own streaming assets.
    /// </summary>
    const string PlayerFolderFont = "StreamingAssets/fonts/wqy-microhei.ttf";

    /// <summary>
    /// Extra options follow the common ones. A non-zero exit fails here with the player's error
    /// text as the message, so callers can go straight to the log.
    /// </summary>
    static PlayerRun Run(string data, params string[] more)
    {
        var run = PlayerRun.Start(["--headless", "--frames", Frames, "--data", data, .. more]);
        Assert.True(run.ExitCode == 0, run.Error);
        return run;
    }

    /// <summary>Each text appears in the log, each after the one before it.</summary>
    internal static void AssertInOrder(string log, IEnumerable<string> texts)
    {
        // The search position moves past each match, so one occurrence cannot serve two entries:
        // in "a b a" the texts "a", "a" are found at 0 and 4.
        var at = 0;
        foreach (var text in texts)
        {
            var found = log.IndexOf(text, at, StringComparison.Ordinal);
            // On failure only the log after the last match is printed, which is where the missing
            // text was expected.
            Assert.True(found >= 0, $"\"{text}\" does not follow in the log:\n{log[at..]}");
            at = found + text.Length;
        }
    }

    /// <summary>A copy of the hall and games of the demo content, to change freely.</summary>
    internal static string CopyContent(string target)
    {
        // The target must not hold these files already, because File.Copy without the overwrite
        // flag throws on an existing one.
        var source = DemoContentFolder();
        foreach (var root in new[] { "hall", "games" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(source, root), "*", SearchOption.AllDirectories))
            {
                // The path is taken relative to the content folder, not to the root being copied,
                // so hall/lua/Main.lua keeps its hall folder in the target.
                var copy = Path.Combine(target, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        return target;
    }

    /// <summary>
    /// Climbs from the test binaries towards the file system root and takes the first folder that
    /// has content/hall below it, so it does not depend on how deep the build output lies.
    /// </summary>
    static string DemoContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "hall"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the demo content was not found above " + AppContext.BaseDirectory);
    }
}
