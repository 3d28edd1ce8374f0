/*
 * Drives the hall's game tiles end to end: click, download, extraction, update, room choice,
 * table. The constructor signs in as a guest and keeps the hall panel in main, on which the tests
 * click. OpenGame clicks the tile and hands over to Watch, which steps frames, records the tile's
 * overlay text in shown, enters the first room once offered, and stops when the table is open or a
 * box appears. Tests then compare the notifications posted for the game, the files in the data
 * folder and the panels. Values a later step would change are captured before it, and hall.Posted
 * is cleared when only a second open should count.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The hall's game tiles: the package of Game_1 installed and updated from the served content, its table
/// opened from the data folder and left again, failures offered again in a box.</summary>
public sealed class GameFlowTests : IDisposable
{
    const int Game = 1;
    const string Tile = "Games/Game_1";
    const string Overlay = Tile + "/Download_Team";

    readonly DemoHall hall = new();
    readonly SceneObject main;

    public GameFlowTests()
    {
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        main = hall.Panel("Hall");
    }

    public void Dispose() => hall.Dispose();

    /// <summary>
    /// Looked up afresh on each read, so it turns null once the table closes and returns the new
    /// panel after another open.
    /// </summary>
    SceneObject? Table => hall.Host.Panels.GetPanel("MJGame");

    /// <summary>
    /// Reads the overlay's own flag. The hall is hidden while a table is open, so a check through
    /// the hierarchy would be false then even if the overlay had been left on.
    /// </summary>
    bool OverlayShown => UiProbe.Child(main, Overlay).ActiveSelf;

    SceneObject Box => LoadingManager.Instance!.SystemBoxUI!;

    /// <summary>What the tile showed while the game was prepared, "status percent", in order.</summary>
    readonly List<string> shown = [];

    /// <summary>Steps until <paramref name="done"/> holds, recording what the tile shows on each frame and entering the
    /// first room when the room list is offered.</summary>
    void Watch(Func<bool> done) => hall.Host.StepUntil(() =>
    {
        if (OverlayShown)
        {
            var seen = UiProbe.Text(main, Overlay + "/Label_Status") + " " + UiProbe.Text(main, Overlay + "/Label_Percent");
            // Equal texts on consecutive frames collapse into one entry, so the number of entries
            // counts changes of the display, not frames.
            if (shown.LastOrDefault() != seen) shown.Add(seen);
        }
        EnterFirstRoomWhenOffered();
        return done();
    });

    /// <summary>
    /// The room list already clicked. Comparing panels enters one list only once, while a list
    /// opened later is a different object and is entered again.
    /// </summary>
    SceneObject? roomsEntered;

    void EnterFirstRoomWhenOffered()
    {
        if (hall.Host.Panels.GetPanel("RoomList") is not { ActiveInHierarchy: true } rooms || rooms == roomsEntered) return;
        // The list can be open before its rows exist; returning here simply tries again on the
        // next frame.
        if (rooms.Transform.Find("Rooms/Grid/Room_0001") is not { } first || !first.SceneObject.ActiveInHierarchy) return;
        // Marked before the click, because the list may stay open for some frames afterwards and
        // must not be clicked twice.
        roomsEntered = rooms;
        // These frames run inside Watch's condition, so the overlay text shown during them is not
        // recorded.
        hall.Host.Step(2);
        hall.Click(rooms, "Rooms/Grid/Room_0001");
    }

    /// <summary>
    /// True on success and on failure alike, so a caller must still check which of the two it got.
    /// </summary>
    bool Settled() => Table is { ActiveInHierarchy: true } || Box.ActiveSelf;

    /// <summary>Clicks the tile and steps until the table is open or a box shows.</summary>
    void OpenGame()
    {
        hall.Click(main, Tile);
        Watch(Settled);
        hall.Host.Step(3);
    }

    /// <summary>Runs a box button's click handler (the test scene's boxes sit below the hall panel, so a pointer
    /// click would reach the hall).</summary>
    void PressBoxButton(string name)
    {
        var button = UiProbe.Child(Box, name);
        // The handler gets the button itself as its argument; a button without a handler throws
        // here and fails the test.
        UIEventListener.Get(button).OnClick!(button);
        // A following Watch(Settled) ends at once if the box is still active, so a retry test
        // depends on the handler having hidden it by now.
        hall.Host.Step();
    }

    /// <summary>
    /// Needs an open table, since Table is passed on as non-null.
    /// </summary>
    void Back()
    {
        hall.Host.Scripts.Step(4, 0.25f);
        hall.Click(Table!, "Button_Back");
        hall.Host.Step(2);
    }

    [Fact]
    public void The_first_click_installs_the_package_shows_the_progress_and_opens_the_table_from_the_data_folder()
    {
        // Slowing the archive spreads the download over enough frames for at least three different
        // percentages to be seen, which the test demands below.
        hall.Web.Faults.Slow("/Android/Zips/Game_1.zip", 4 * 1024, TimeSpan.FromMilliseconds(10));
        hall.Click(main, Tile);
        // The space in " 0%" matters: "… 0%" is skipped as not yet started, while "… 10%" also
        // ends in "0%" but has no space before the zero and is accepted.
        Watch(() => shown.LastOrDefault() is { } last && last.StartsWith("正在下载游戏… ", StringComparison.Ordinal) && !last.EndsWith(" 0%", StringComparison.Ordinal));
        hall.Screenshot("game-1-tile-downloading");
        hall.Host.Scripts.Step(2, 0.25f);
        hall.Click(main, Tile);
        // Taken right after the second click: a lone RES_DOWNLOAD_BEGIN shows that the click
        // started no second download and that the first is still running. Later the list grows and
        // could no longer tell.
        var secondClickWhileDownloading = hall.Names(Game).SequenceEqual([NotiConst.RES_DOWNLOAD_BEGIN]);
        Watch(Settled);
        hall.Host.Step(3);
        hall.Screenshot("game-1-table");

        Assert.True(secondClickWhileDownloading);
        Assert.Equal(
            [NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE,
             NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_COMPLETE],
            hall.Names(Game));
        // Cuts the prefix and the final percent sign, so "正在下载游戏… 37%" yields 37.
        var downloading = shown.Where(s => s.StartsWith("正在下载游戏… ", StringComparison.Ordinal))
            .Select(s => int.Parse(s["正在下载游戏… ".Length..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(downloading.Count >= 3, string.Join(", ", shown));
        // Equal to its own sorted copy means the percentage never fell.
        Assert.Equal(downloading.Order(), downloading);
        // The downloading text is not expected to reach 100; its last figure may be 80 at most,
        // and the extracting text follows.
        Assert.InRange(downloading[^1], 1, 80);
        Assert.Contains(shown, s => s.StartsWith("正在解压… ", StringComparison.Ordinal));
        var data = Util.DataPath;
        // The digest served beside the archive is what the installed game keeps as GameRes.txt.
        Assert.Equal(File.ReadAllText(hall.PackedPath("Zips/Game_1.txt")), File.ReadAllText(data + "Game_1/GameRes.txt"));
        Assert.Equal(File.ReadAllText(hall.PackedPath("Game_1/ResVersion.txt")), File.ReadAllText(data + "Game_1/ResVersion.txt"));
        Assert.Contains("StartCreateGamePanel " + data + "Game_1/Prefabs/MJGame.unity3d", hall.Host.Lines(LogKind.Info));
        Assert.Same(SceneObject.FindWithTag("GuiOne")!.Transform, Table!.Transform.Parent);
        // The seat's name is filled in some time after the table opens, so it is awaited before
        // being compared with the server's nickname.
        hall.Host.StepUntil(() => UiProbe.Text(Table, "Seats/Seat_Self/Label_Name").Length > 0);
        Assert.Equal(hall.Servers.Game.Connections.Single().User!.Nickname, UiProbe.Text(Table, "Seats/Seat_Self/Label_Name"));
        Assert.False(OverlayShown);
        Assert.False(hall.Host.Loading.LoadingGameUI!.ActiveSelf);
    }

    [Fact]
    public void Back_returns_to_the_hall_and_a_second_open_downloads_nothing()
    {
        OpenGame();
        Back();
        // Read before the second open, which makes Table non-null again.
        var closed = Table == null;
        var hallAfterBack = hall.Host.Panels.GetPanel("Hall");
        hall.Posted.Clear();

        OpenGame();

        Assert.True(closed);
        Assert.Same(main, hallAfterBack);
        Assert.True(main.ActiveSelf == false && !main.IsDestroyed, "the hall waits, hidden, behind the table");
        // With nothing to fetch, the completion is posted alone, without any begin before it.
        Assert.Equal([NotiConst.RES_UPDATE_COMPLETE], hall.Names(Game));
        Assert.NotNull(Table);
    }

    [Fact]
    public void The_back_key_at_the_table_leaves_it_without_asking_to_quit()
    {
        OpenGame();

        // Calls the script's back-key action directly. It must close the table and leave the
        // yes/no box hidden.
        Util.CallMethod("HallManager", "EscapeAction");
        hall.Host.Step(2);

        Assert.Null(Table);
        Assert.False(LoadingManager.Instance!.SystemBoxYesNo!.ActiveSelf);
    }

    const string HintPath = "Lacking/Choices/Label_Rule";
    const string NewHint = "缺门的牌要先打完";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_changed_file_arrives_with_the_republished_package_or_alone_when_the_package_digest_stayed(bool republished)
    {
        OpenGame();
        Back();
        // Read before the content changes, because the republished package brings a new digest and
        // the second case needs the old one.
        var digest = File.ReadAllText(hall.PackedPath("Zips/Game_1.txt"));
        var template = "games/Game_1/Prefabs/MJGame.template.json";
        var source = File.ReadAllText(Path.Combine(DemoHall.ContentSource(), template));
        hall.ChangeContent(template, source.Replace("缺门的牌须先打出，未打完不能胡牌", NewHint, StringComparison.Ordinal));
        if (!republished)
        {
            // With the old digest back in place the package looks unchanged to the client, so only
            // the file list reveals the new prefab. Rebind makes the rewritten file acceptable
            // again; an altered file without it is refused, as the changed package test shows.
            File.WriteAllText(hall.PackedPath("Zips/Game_1.txt"), digest);
            DemoSigner.Rebind(hall.PackedPath(""), "Zips/Game_1.txt");
        }
        hall.Posted.Clear();

        OpenGame();

        string[] expected = republished
            ? [NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_COMPLETE]
            : [NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_ING, NotiConst.RES_UPDATE_COMPLETE];
        Assert.Equal(expected, hall.Names(Game));
        // Args[1] is 0 when the package already brought the change, and 1 when the one changed
        // file has to be fetched, matching the single RES_UPDATE_ING.
        Assert.Equal(republished ? 0 : 1, hall.Posted.Single(p => p.Name == NotiConst.RES_UPDATE_BEGIN).Args[1]);
        Assert.Equal(File.ReadAllText(hall.PackedPath("Game_1/ResVersion.txt")), File.ReadAllText(Util.DataPath + "Game_1/ResVersion.txt"));
        Assert.Equal(NewHint, UiProbe.Text(Table!, HintPath));
    }

    [Fact]
    public void A_stopped_update_server_gives_a_box_whose_retry_asks_again_and_whose_cancel_leaves_the_tile_as_it_was()
    {
        hall.StopWeb();

        OpenGame();
        // Text and overlay are read before the retry, which replaces both with the state of the
        // second attempt.
        var text = UiProbe.Text(Box, "Label_System");
        var overlayAfterFailure = OverlayShown;
        PressBoxButton("Button_OK");
        Watch(() => Box.ActiveSelf);
        hall.Host.Step(2);
        var askedAgain = Box.ActiveSelf;
        PressBoxButton("Button_Close");

        Assert.Equal("无法连接服务器，是否重试？", text);
        Assert.False(overlayAfterFailure);
        Assert.True(askedAgain);
        Assert.False(Box.ActiveSelf);
        Assert.False(OverlayShown);
        Assert.Null(Table);
        // The failure comes before any download begins, so not even RES_DOWNLOAD_BEGIN is posted.
        Assert.Empty(hall.Names(Game));
    }

    [Theory]
    [InlineData("Zips/Game_1.txt", "游戏下载失败，是否重试？")]
    [InlineData("Zips/Game_1.zip", "游戏下载失败，是否重试？")]
    [InlineData("Game_1/files.txt", "游戏更新失败，是否重试？")]
    public void A_failed_download_offers_a_retry_that_installs_the_game(string failing, string message)
    {
        // Only the first request fails, so the retry gets the file. A failing digest or archive
        // gives the download message, a failing files.txt the update message.
        hall.Web.Faults.Fail("/Android/" + failing, 500, times: 1);

        OpenGame();
        var text = UiProbe.Text(Box, "Label_System");
        var overlayAfterFailure = OverlayShown;
        PressBoxButton("Button_OK");
        Watch(Settled);
        hall.Host.Step(3);

        Assert.Equal(message, text);
        Assert.False(overlayAfterFailure);
        Assert.NotNull(Table);
        Assert.False(Box.ActiveSelf);
        Assert.True(hall.Games.CheckResIsInstall(Game));
    }

    [Fact]
    public void A_package_that_does_not_extract_gives_a_box_and_no_installed_game()
    {
        File.WriteAllText(hall.PackedPath("Zips/Game_1.zip"), "not an archive");
        // Rebinding lets the broken archive pass as the published one, so the failure arises at
        // extraction and not at download.
        DemoSigner.Rebind(hall.PackedPath(""), "Zips/Game_1.zip");

        OpenGame();

        Assert.Equal("游戏解压失败，是否重试？", UiProbe.Text(Box, "Label_System"));
        Assert.False(OverlayShown);
        Assert.False(hall.Games.CheckResIsInstall(Game));
        Assert.Null(Table);
    }

    [Fact]
    public void A_package_changed_after_packing_is_refused_like_a_failed_download_and_the_retry_installs_the_signed_one()
    {
        var packed = File.ReadAllBytes(hall.PackedPath("Zips/Game_1.zip"));
        var changed = packed.ToArray();
        // Flips one bit and keeps the length, so the size alone cannot give the change away. There
        // is no Rebind here, hence the refusal as a failed download.
        changed[^30] ^= 1;
        File.WriteAllBytes(hall.PackedPath("Zips/Game_1.zip"), changed);

        OpenGame();

        Assert.Equal("游戏下载失败，是否重试？", UiProbe.Text(Box, "Label_System"));
        Assert.False(hall.Games.CheckResIsInstall(Game));
        // A refused package must leave neither a game folder nor the archive behind.
        Assert.False(Directory.Exists(Util.DataPath + "Game_1"));
        Assert.False(File.Exists(Util.DataPath + "Game_1.zip"));

        // The retry can only succeed because the packed bytes are served again before the button
        // is pressed.
        File.WriteAllBytes(hall.PackedPath("Zips/Game_1.zip"), packed);
        PressBoxButton("Button_OK");
        Watch(Settled);
        hall.Host.Step(3);

        Assert.NotNull(Table);
        Assert.True(hall.Games.CheckResIsInstall(Game));
    }

    [Theory]
    [InlineData("Games/Game_2", 2, "HighCardTable")]
    [InlineData("Games/Game_3", 3, "LandlordTable")]
    public void The_other_tiles_install_their_games_and_open_their_tables(string tile, int game, string panel)
    {
        hall.Click(main, tile);
        // Settled looks for the MJGame table, so these games wait for their own panel; Watch still
        // enters the first room if a list is offered.
        Watch(() => hall.Host.Panels.GetPanel(panel) is { ActiveInHierarchy: true } || Box.ActiveSelf);
        hall.Host.Step(3);

        Assert.False(Box.ActiveSelf);
        Assert.Equal("进入游戏", UiProbe.Text(main, tile + "/Tag/Text"));
        Assert.True(hall.Games.CheckResIsInstall(game));
        Assert.Contains(NotiConst.RES_UPDATE_COMPLETE, hall.Names(game));
        Assert.Same(SceneObject.FindWithTag("GuiOne")!.Transform, hall.Host.Panels.GetPanel(panel)!.Transform.Parent);
    }
}
