/*
 * Runs the player's whole session in the test process: start-up and hall download, guest sign-in,
 * opening a game table, and closing both at rest and in mid-download. Each test opens its own
 * player, moves it on by stepping frames until a condition or log line appears, then checks the
 * panels, the embedded servers, the log, the files or the pixels of a screenshot. The client keeps
 * its links in static instances, and the shared xUnit collection keeps these tests from running in
 * parallel with each other. Values that a later step would change are read into locals first and
 * asserted at the end.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.E2E.Tests;

/// <summary>The player's session in this process against its embedded platform: the start-up on screen, the guest sign-in, the end.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class PlayerSessionTests
{
    /// <summary>
    /// Used both as the request path to slow down and as a fragment expected in the log, so the two
    /// must stay the same text.
    /// </summary>
    const string HallPackage = "/Android/Zips/hall.zip";

    /// <summary>
    /// Log fragments in the order they must appear. The configuration url stops after the colon, so
    /// the check does not depend on the port.
    /// </summary>
    static readonly string[] StartupChain =
    [
        "building the content", "embedded platform started", "/run/StreamingAssets/Config/config.xml", "加载游戏配置! url=>http://127.0.0.1:",
        "GetMobileLoginData text =>", HallPackage, "DownloadBegin 0", "DownloadComplete 0", "ExtractCompleted 0", "OnUpdateCompleted 0",
        "资源初始化结束", "HallManager.OnInitOK",
    ];

    /// <summary>
    /// The upper limit on blue keeps white out: (255, 200, 80) counts as gold, (255, 255, 255) does
    /// not.
    /// </summary>
    static bool IsBarGold(Color c) => c.R > 200 && c.G > 120 && c.B < 160;
    /// <summary>
    /// Green is not tested; the limit on red is what keeps white and light grey from counting as
    /// blue.
    /// </summary>
    static bool IsButtonBlue(Color c) => c.B > 180 && c.R < 140;

    [SkippableFact]
    public void A_fresh_data_folder_shows_the_hall_download_on_the_progress_bar_then_the_sign_in_panel()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var package = new FileInfo(Path.Combine(player.Session.DataFolder, "cache", "content", "Zips", "hall.zip"));
        // Sent in pieces of just over a fortieth of the package, 100 ms apart, the download lasts
        // about four seconds, which leaves many frames with the bar between 0.3 and 0.7. Adding
        // one keeps the piece size above zero. This has to be set before the stepping reaches the
        // download.
        player.StartedPlatform().Servers.Web.Faults.Slow(HallPackage, (int)(package.Length / 40) + 1, TimeSpan.FromMilliseconds(100));
        var bar = player.Loading.LoadedProgress!;

        player.StepUntil(() => player.Loading.progressType == LoadingProgressType.DownloadingZip && bar.Value is > 0.3f and < 0.7f, "the hall package half downloaded");
        var shot = player.Screenshot("player-hall-download");
        // The bar's value and text are read beside the screenshot, because by the time they are
        // compared with its pixels the player has moved on to the sign-in panel.
        var filled = bar.Value;
        var percent = player.Loading.LoadPercent!.Text;

        var signIn = player.Panel("SignIn");
        var signInShot = player.Screenshot("player-sign-in");

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The fill starts at the bar's left inner edge and is 752 design units long when full.
        var fillEnd = -376 + 752 * filled;
        // Both areas stay 12 units clear of the fill's end. With the bar at 0.5, fillEnd is 0: the
        // filled area is 352 wide around x = -188, from -364 to -12, and the rest is 346 wide
        // around x = 185, from 12 to 358.
        var fillArea = new Vector2(fillEnd + 376 - 24, 12);
        var restArea = new Vector2(370 - fillEnd - 24, 12);
        // At half fill the area is 352 by 12, so more than 2112 gold pixels are needed. Comparing
        // pixels with design units relies on the two being about the same size at 1280 by 720.
        Assert.True(player.CountPixels(shot, new(-376 + 12 + fillArea.X / 2, -170), fillArea, IsBarGold) > fillArea.X * fillArea.Y / 2, "the filled part is gold");
        Assert.True(player.CountPixels(shot, new(fillEnd + 12 + restArea.X / 2, -170), restArea, IsBarGold) < 20, "the rest of the bar is empty");
        // The label must round as the "0" format does: a fill of 0.456 gives "46%".
        Assert.Equal((filled * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%", percent);
        var guest = player.Root.DesignPosition(UiProbe.Child(signIn, "Card/Button_Guest").Transform);
        Assert.True(player.CountPixels(signInShot, guest, new(120, 30), IsButtonBlue) > 1500, "the guest button of the sign-in panel is drawn");
        DefaultRunTests.AssertInOrder(player.LogText, StartupChain);
    }

    [Fact]
    public void The_start_up_starts_frames_on_work_until_the_hall_is_drawn_then_paces_them_again()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        var pacing = player.Session.Host.Pacing;
        // Has to be read before the first step, while the start-up is still ahead.
        Assert.True(pacing.StartOnWork);

        player.StepUntilLogged("hall drawn ");
        Assert.False(pacing.StartOnWork);
    }

    [Fact]
    public void The_guest_sign_in_reaches_the_hall_over_the_embedded_game_server_with_the_chat_link_active()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        var servers = player.StartedPlatform().Servers.Tcp;

        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        // The chat link comes up apart from the hall panel, and the last assertion needs its
        // connection to carry a user.
        player.StepUntil(() => NetFServer.Instance!.IsActiveSocket, "the chat link active");
        player.Screenshot("player-hall");

        // Single throws on none or on several, so this also checks that the sign-in left exactly
        // one connection on the game server.
        var user = servers.Game.Connections.Single().User!;
        Assert.StartsWith("游客", user.Nickname);
        Assert.Equal(user.Nickname, UiProbe.Text(hall, "TopBar/Label_Name"));
        Assert.Equal("ID：" + user.UserId, UiProbe.Text(hall, "TopBar/Label_ID"));
        Assert.Equal("10,000", UiProbe.Text(hall, "TopBar/Coins/Label_Coins"));
        Assert.Equal(user, servers.Chat.Connections.Single().User);
    }

    [Fact]
    public void The_first_game_tile_installs_the_game_package_opens_its_table_and_back_returns_to_the_hall()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        var installed = Path.Combine(player.Session.DataFolder, "zendrel", "Game_1");

        player.Click(hall, "Games/Game_1");
        player.EnterRoom(1);
        var table = player.Panel("MJGame");
        player.Screenshot("player-game-table");
        // The length of this copy marks where the second opening's log begins. Slicing from it
        // works because the log only grows during the session.
        var firstOpen = player.LogText;
        player.StepUntil(() => UiProbe.Text(table, "Seats/Seat_Self/Label_Name").Length > 0, "the table dealt");
        var seatName = UiProbe.Text(table, "Seats/Seat_Self/Label_Name");

        player.Click(table, "Button_Back");
        player.StepUntil(() => table.IsDestroyed, "the table closed");
        player.Step(2);
        // Read before the tile is clicked again, since the second table would change what the hall
        // shows.
        var hallAfterBack = hall.ActiveInHierarchy;
        player.Click(hall, "Games/Game_1");
        player.EnterRoom(1);
        player.Panel("MJGame");
        var secondOpen = player.LogText[firstOpen.Length..];

        DefaultRunTests.AssertInOrder(firstOpen, ["serverMD5 ", "/Android/Zips/Game_1.zip", "UnzipFile=>", "OnUpdateRes resID 1", "StartCreateGamePanel ", "StartCreateGamePanel------>>>>MJTable"]);
        Assert.True(File.Exists(Path.Combine(installed, "GameRes.txt")), "the package digest is kept beside the game");
        Assert.Equal(UiProbe.Text(hall, "TopBar/Label_Name"), seatName);
        Assert.True(hallAfterBack, "the hall shows again after the table closes");
        // The installed package must be reused: the second opening may not mention the archive,
        // yet it must still create the table.
        Assert.DoesNotContain("Game_1.zip", secondOpen);
        Assert.Contains("StartCreateGamePanel------>>>>MJTable", secondOpen);
    }

    [SkippableFact]
    public void The_table_badge_is_drawn_by_its_content_shader_and_cut_along_its_turned_clip()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        player.Click(player.Panel("Hall"), "Games/Game_1");
        player.EnterRoom(1);
        var table = player.Panel("MJGame");
        var lacking = UiProbe.Child(table, "Lacking");
        // The badge belongs to a choice that the game asks for only after the deal, so its
        // position is taken once that choice is active.
        player.StepUntil(() => lacking.ActiveInHierarchy, "the lacking suit asked for");
        var badge = player.Root.DesignPosition(UiProbe.Child(table, "Lacking/Badge").Transform);

        // The badge of the lacking choice: its sheen follows the time its script gives the shader; it sweeps the diamond once in 4 s.
        var shots = new List<Image> { player.Screenshot("player-table-badge") };
        for (int i = 0; i < 4; i++)
        {
            player.Step(30);
            shots.Add(player.Screenshot("player-table-badge"));
        }
        // Each of the four later shots is compared with the first and the changes are added up, so
        // one shot that happens to resemble the first does not fail the test.
        var diamondChanges = shots.Skip(1).Sum(shot => ScreenPixels.Differing(player.Root, shots[0], shot, badge, new(200, 200)));
        // Two 20 by 20 squares at opposite corners of the badge's surroundings, outside the turned
        // clip. Not one pixel may change there, or the sheen is leaking past the edge.
        var beyondEdge = shots.Skip(1).Sum(shot =>
            ScreenPixels.Differing(player.Root, shots[0], shot, badge + new Vector2(-80, 55), new(20, 20))
            + ScreenPixels.Differing(player.Root, shots[0], shot, badge + new Vector2(80, -55), new(20, 20)));

        Assert.True(diamondChanges > 500, $"the sheen moves over the badge ({diamondChanges} pixels changed)");
        Assert.Equal(0, beyondEdge);
        Assert.DoesNotContain("does not compile", player.LogText);
        Assert.DoesNotContain("is not built in", player.LogText);
    }

    [Fact]
    public void Closing_the_session_closes_the_links_stops_the_platform_and_leaves_no_thread_of_its_own()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        player.Panel("Hall");
        player.StepUntil(() => NetFServer.Instance!.IsActiveSocket, "the chat link active");
        // Taken while both links are up, so that after Close the check is on the very objects that
        // were connected.
        var links = new IServerLink[] { NetGServer.Instance!, NetFServer.Instance! };
        var streamingAssets = Path.Combine(player.Session.DataFolder, "run", "StreamingAssets");
        // ToList matters here: SessionThreads is lazy, and without the copy it would list the
        // threads only when asserted, after Close.
        var threadsWhileRunning = SessionThreads().ToList();

        player.Close();

        Assert.All(links, link => Assert.False(link.Connected, link.GetType().Name + " is closed"));
        DefaultRunTests.AssertInOrder(player.LogText, ["CloseGServerSocket", "~GameManager was destroyed", "embedded platform stopped"]);
        Assert.False(Directory.Exists(streamingAssets), "this run's streaming assets are removed");
        if (OperatingSystem.IsLinux())
        {
            // Shows that the name filter does find the client's threads, without which the empty
            // list after Close would prove nothing.
            Assert.NotEmpty(threadsWhileRunning);
            Assert.Empty(SessionThreads());
        }
    }

    [Fact]
    public void Closing_during_the_hall_download_ends_the_download_and_leaves_no_part_of_the_package()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        // Small pieces with pauses keep the download unfinished, so that Close falls in the middle
        // of it.
        player.StartedPlatform().Servers.Web.Faults.Slow(HallPackage, 1000, TimeSpan.FromMilliseconds(100));
        player.StepUntil(() => player.Loading.LoadedProgress!.Value > 0, "the hall package downloading");
        var download = (ContentDownload)player.Loading.zipDownloader!;
        var package = Path.Combine(player.Session.DataFolder, "zendrel", "hall.zip");
        // The staged file must be looked for before Close, which is expected to remove it.
        var partWhileDownloading = File.Exists(StagedFile.TempPathFor(package));

        player.Close();

        Assert.True(partWhileDownloading, "the package is being written");
        Assert.True(download.IsDone, "the download ends with the session");
        // An error tells a download that was cut off from one that managed to complete before the
        // session ended.
        Assert.NotNull(download.Error);
        Assert.False(File.Exists(package) || File.Exists(StagedFile.TempPathFor(package)), "no part of the package stays");
        Assert.EndsWith("embedded platform stopped", player.LogText);
    }

    /// <summary>Names of this process's threads that the client starts ("ThreadManager worker", "extract N"), as Linux shows them.</summary>
    static IEnumerable<string> SessionThreads() =>
        Directory.EnumerateDirectories("/proc/self/task")
            .Select(task => File.ReadAllText(Path.Combine(task, "comm")).Trim())
            .Where(name => name.StartsWith("ThreadManager", StringComparison.Ordinal) || name.StartsWith("extract", StringComparison.Ordinal));
}
