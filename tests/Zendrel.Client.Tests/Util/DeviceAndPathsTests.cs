/*
 * Tests the parts of `Util` that touch the platform: folders, screen, quality level, opening links
 * and logging. These work on static state such as `Screen`, `AppConst` and `Application`, so most
 * tests hold a `TestHost` while they run and set the starting values they rely on. Results are
 * read back from that same static state or from the host's log.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class DeviceAndPathsTests
{
    [Fact]
    public void Paths_derive_from_the_hosts_folders()
    {
        using var test = new TestHost();
        var data = Application.PersistentDataPath;

        Assert.Equal(data + "/zendrel/", Util.DataPath);
        Assert.Equal(data + "/", Util.RawPath);
        Assert.Equal("file://" + Application.StreamingAssetsPath + "/", Util.streamingAssetsPathWWW);
        Assert.Equal(0, Util.CheckRuntimeFile());
        Assert.True(Util.CheckEnvironment());
    }

    [Fact]
    public void App_content_path_is_beside_the_install_folder_and_logged()
    {
        using var test = new TestHost();

        var path = Util.AppContentPath();

        Assert.EndsWith("/../Zendrel/", path);
        // The returned path keeps its ".." segment, so both sides are normalised first.
        // `GetFullPath` preserves a trailing separator, hence the one added to the expected value.
        Assert.Equal(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Zendrel")) + Path.DirectorySeparatorChar, Path.GetFullPath(path));
        Assert.Contains(test.LogSink.Entries, e => e.Message == "AppContentPath:" + path);
    }

    [Fact]
    public void Set_resolution_reaches_the_screen_the_settings_and_the_preferences()
    {
        using var test = new TestHost();

        Util.SetResolution(1024, 576, true);

        Assert.Equal((1024, 576, true), Screen.RequestedResolution);
        Assert.Equal((1024, 576), (AppConst.ScreenWidth, AppConst.ScreenHeight));
        Assert.Equal((1024, 576), (Prefs.GetInt("AppScreenWidth"), Prefs.GetInt("AppScreenHeight")));
    }

    /// <summary>
    /// Only 1 and 3 change the resolution, taking it from the 1280 by 720 settings; portrait swaps
    /// the two sides. 2 and 4 do set their orientation, yet they log the "undefined" message and
    /// leave 800 by 600, just as the unknown values 0 and 9 do, which fall back to auto rotation.
    /// </summary>
    [Theory]
    [InlineData(1, ScreenOrientation.Portrait, 720, 1280, false)]
    [InlineData(3, ScreenOrientation.LandscapeLeft, 1280, 720, false)]
    [InlineData(2, ScreenOrientation.PortraitUpsideDown, 800, 600, true)]
    [InlineData(4, ScreenOrientation.LandscapeRight, 800, 600, true)]
    [InlineData(0, ScreenOrientation.AutoRotation, 800, 600, true)]
    [InlineData(9, ScreenOrientation.AutoRotation, 800, 600, true)]
    public void Orientation_sets_the_resolution_only_for_portrait_and_landscape_left(
        int orientation, ScreenOrientation expected, int width, int height, bool undefined)
    {
        using var test = new TestHost();
        Screen.Orientation = ScreenOrientation.AutoRotation;
        // The starting resolution differs from the settings assigned next, so an untouched screen
        // can be told from one set from them.
        Screen.SetResolution(800, 600, false);
        (AppConst.ScreenWidth, AppConst.ScreenHeight) = (1280, 720);

        Util.SetScreenOrientation(orientation, false);

        Assert.Equal(expected, Screen.Orientation);
        Assert.Equal((width, height), (Screen.RequestedResolution.Width, Screen.RequestedResolution.Height));
        Assert.Equal(undefined, test.LogSink.Entries.Any(e => e.Message == "未定义!"));
    }

    [Fact]
    public void Landscape_left_changes_only_the_orientation()
    {
        using var test = new TestHost();
        Screen.Orientation = ScreenOrientation.Portrait;
        Screen.SetResolution(800, 600, false);

        Util.SetScreenOrientationLeft();

        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.Equal((800, 600, false), Screen.RequestedResolution);
    }

    /// <summary>
    /// Levels outside the range move to the nearest end: -1 becomes 0 and 99 becomes the highest
    /// level.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(-1, 0)]
    [InlineData(99, QualitySettings.HighestLevel)]
    public void Quality_level_is_kept_within_the_known_levels(int level, int expected)
    {
        using var test = new TestHost();

        Util.SetQualityLevel(level);

        Assert.Equal(expected, QualitySettings.Level);
    }

    [Fact]
    public void Open_url_goes_to_the_applications_opener()
    {
        using var test = new TestHost();
        var saved = Application.UrlOpener;
        var opened = new List<string>();
        // The replacement records the address and reports success, so no browser opens. The opener
        // is static, so the `finally` block has to restore it for later tests.
        Application.UrlOpener = url => { opened.Add(url); return true; };
        try
        {
            Util.OpenURL("https://example.com/a?b=1");
        }
        finally
        {
            Application.UrlOpener = saved;
        }

        Assert.Equal(["https://example.com/a?b=1"], opened);
    }

    [Fact]
    public void Device_facts_are_given()
    {
        Assert.False(string.IsNullOrWhiteSpace(Util.GetDeviceModel()));
        Assert.Equal(Environment.Is64BitProcess, Util.IsDevice64Bit());
        // Passes as long as it does not throw; there is no result to check.
        Util.Vibrate();
    }

    [Fact]
    public void The_three_log_levels_reach_the_engine_log()
    {
        using var test = new TestHost();

        Util.Log("one");
        Util.LogWarning("two");
        Util.LogError("three");

        // Comparing the full list checks the level and order of each entry, and that nothing else
        // was logged since the host started.
        Assert.Equal([(LogKind.Info, "one"), (LogKind.Warning, "two"), (LogKind.Error, "three")],
            test.LogSink.Entries.Select(e => (e.Kind, e.Message)));
    }
}
