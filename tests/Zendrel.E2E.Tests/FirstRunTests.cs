/*
 * Starts the player for a few frames and checks the outermost behaviour: the order in which
 * managers come up, the title on the last frame, and how a start that cannot go on ends. Good runs
 * must exit with 0, a bad settings or scene file with 2, and a missing display with 3, the
 * failures with a single line of error text. Each test gives the player its own temporary data
 * folder, and the scene tests also a copy of the install folder, so nothing carries over between
 * them.
 */
using Zendrel.Engine.Rendering;

namespace Zendrel.E2E.Tests;

public class FirstRunTests
{
    /// <summary>
    /// The names are compared as a whole sequence, so a manager that is missing, added or moved
    /// fails the test.
    /// </summary>
    static readonly string[] ManagerOrder =
        ["LuaScriptMgr", "PanelManager", "TimeManager", "ResourceManager", "ThreadManager", "ObjectPoolManager", "GameManager"];

    [Fact]
    public void Headless_run_starts_up_in_order_and_writes_the_last_frame()
    {
        using var temp = new TempFolder();
        var run = PlayerRun.Start(["--headless", "--frames", "300", "--data", temp.File("data"), "--screenshot", temp.File("shot.png")]);

        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Output.Split('\n');
        var created = lines.Where(l => l.Contains("] manager ")).ToList();
        // Takes the first word after the marker: "x] manager TimeManager y" gives "TimeManager".
        Assert.Equal(ManagerOrder, created.Select(l => l.Split("] manager ")[1].Split(' ')[0]));
        // Single also demands that the warning appears exactly once.
        var platform = run.Error.Split('\n').Single(l => l.Contains("[Warning] 运行在安卓平台"));
        // The warning is in the error text and the manager lines are in the output, so their
        // positions cannot be compared. The time stamps are compared as text instead, and an equal
        // stamp is accepted.
        Assert.True(string.CompareOrdinal(TimeOf(platform), TimeOf(created[^1])) >= 0, "the platform is set after the managers");
        Assert.Contains(lines, l => l.Contains("~GameManager was destroyed"));

        var shot = Image.Load(temp.File("shot.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The band holds 680 by 90, or 61200 pixels. Thin strokes fill little of it, so 500 is
        // enough to tell a drawn title from an empty band.
        Assert.True(TitlePixels(shot) > 500, "the title is drawn");
    }

    [SkippableFact]
    public void Window_run_draws_the_chinese_title()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        using var temp = new TempFolder();
        var run = PlayerRun.Start(["--frames", "20", "--data", temp.File("data"), "--screenshot", temp.File("window.png")]);

        Assert.True(run.ExitCode == 0, run.Error);
        var shot = Image.Load(temp.File("window.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(TitlePixels(shot) > 500, "the title is drawn in the window");
    }

    [Fact]
    public void Without_a_display_the_player_says_so_in_one_line_and_suggests_headless()
    {
        using var temp = new TempFolder();
        // Leaves out --headless and takes the display away, so opening a window cannot succeed.
        var run = PlayerRun.Start(["--frames", "1", "--data", temp.File("data")], withDisplay: false);

        Assert.Equal(3, run.ExitCode);
        var error = run.Error.TrimEnd();
        // The trailing line break is trimmed first, so any break left would mean a second line.
        Assert.DoesNotContain('\n', error);
        Assert.Contains("--headless", error);
    }

    /// <summary>
    /// The first case fails as JSON. The second is well-formed but lacks a setting, and the message
    /// must name it.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid settings JSON")]
    [InlineData("{\"app\": {}}", "encryptKey")]
    public void A_bad_settings_file_ends_with_one_line_naming_it(string content, string problem)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("bad.json"), content);
        var run = PlayerRun.Start(["--headless", "--frames", "1", "--data", temp.File("data"), "--settings", temp.File("bad.json")]);

        Assert.Equal(2, run.ExitCode);
        var error = run.Error.TrimEnd();
        Assert.DoesNotContain('\n', error);
        Assert.StartsWith("zendrel: " + temp.File("bad.json") + ": ", error);
        Assert.Contains(problem, error);
    }

    /// <summary>
    /// A null content stands for a deleted file, while the other cases overwrite it.
    /// </summary>
    [Theory]
    [InlineData(null, "file not found")]
    [InlineData("{\"name\": \"FirstScene\", \"children\": [ {\"name\": \"Main\", \"components\": [ {\"type\": \"NoSuchComponent\"} ]} ]}", "unknown component type 'NoSuchComponent'")]
    [InlineData("[1, 2", "not valid JSON")]
    public void A_missing_or_malformed_first_scene_ends_with_one_line_naming_it(string? content, string problem)
    {
        using var temp = new TempFolder();
        // The scene lies in the install folder, which the other tests start from, so only a copy
        // may be damaged.
        var player = CopyPlayer(temp.File("player"));
        var scene = Path.Combine(player, "StreamingAssets", "FirstScene.json");
        if (content == null) File.Delete(scene);
        else File.WriteAllText(scene, content);

        var run = PlayerRun.Start(["--headless", "--frames", "1", "--data", temp.File("data")], player);

        Assert.Equal(2, run.ExitCode);
        var error = run.Error.TrimEnd();
        Assert.DoesNotContain('\n', error);
        // The message must give the path inside the copy, which also shows that the player read
        // its scene from there.
        Assert.StartsWith("zendrel: " + scene + ": ", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Fresh_wipes_the_data_folder()
    {
        using var temp = new TempFolder();
        // The file is planted before the start, so its absence afterwards can only come from the
        // wipe.
        var stale = Path.Combine(temp.File("data"), "zendrel", "stale.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "old");

        var run = PlayerRun.Start(["--headless", "--frames", "1", "--fresh", "--data", temp.File("data")]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.False(File.Exists(stale));
    }

    /// <summary>
    /// Returns the text before the first space. The line must contain one, since the slice throws
    /// otherwise.
    /// </summary>
    static string TimeOf(string logLine) => logLine[..logLine.IndexOf(' ')];

    /// <summary>Pixels of the title's gold colour in the band where the title is drawn.</summary>
    static int TitlePixels(Image shot)
    {
        // Gold needs strong red and green with weak blue, so white pixels fail on their blue.
        int count = 0;
        for (int y = 250; y < 340; y++)
            for (int x = 300; x < 980; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R > 200 && c.G > 170 && c.B < 160) count++;
            }
        return count;
    }

    /// <summary>
    /// Copies the whole install folder with its structure, so the player can be started from the
    /// target. The target must not hold the files yet.
    /// </summary>
    static string CopyPlayer(string target)
    {
        foreach (var file in Directory.EnumerateFiles(PlayerRun.PlayerFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(PlayerRun.PlayerFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }
}
