/*
 * Drives one hall tile through download, extraction and file update, and checks the stage, the bar
 * and the calls its script table receives. Some tests publish files on the update server and let
 * the client run. Others post notifications straight to the shared centre, or set the progress by
 * hand, to reach one rule without a download. The jackpot tests need no server content, only
 * frames. Game 5 is the tile's own game throughout.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The hall tile's stages against a real update server, and its rules on their own: other games, the
/// run to full after extraction, the jackpot.</summary>
public sealed class GameSelectItemTests : IDisposable
{
    const int Game = 5;
    const string Folder = "Game_5/";

    readonly UpdateServer server = new();
    readonly UpdateClient client;
    readonly GameTileFixture tile;

    public GameSelectItemTests()
    {
        client = new UpdateClient(server);
        tile = new GameTileFixture(client.Lua, Game);
    }

    public void Dispose()
    {
        // The table belongs to the client's Lua state, so it is released before the client; the
        // server outlives the client that talks to it.
        tile.Table.Dispose();
        client.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Puts the files and the zip on the server, then the digest text, which the caller picks
    /// freely: it is not computed from the content.
    /// </summary>
    void Publish(string table, string digest)
    {
        server.Publish(Folder, "Game_5.zip", new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["table.lua"] = UpdateServer.Bytes(table),
            ["art/cards.unity3d"] = UpdateServer.Bytes("cards"),
        }, zipPrefix: Folder);
        server.Put("Zips/Game_5.txt", digest);
    }

    /// <summary>Steps until the script was told <paramref name="call"/>, noting each frame's stage and bar value.</summary>
    List<(GameItemEnum Stage, float Bar)> WatchUntilCalled(string call)
    {
        var frames = new List<(GameItemEnum, float)>();
        // The condition also does the recording, once per check. The space after the name matches
        // the whole first word of entries such as "UpdateStart true 0". Earlier calls count too,
        // so a name already recorded ends the wait at once.
        client.StepUntil(() =>
        {
            frames.Add((tile.Item.CurStatus, tile.Bar.Value));
            return tile.Calls().Any(c => c.StartsWith(call + " ", StringComparison.Ordinal));
        }, call);
        return frames;
    }

    [Fact]
    public void A_first_install_goes_through_every_stage_in_order_and_the_tile_itself_starts_the_file_update()
    {
        // Slowing the zip stretches the download over several frames, so that the bar can be
        // watched rising.
        server.Faults.Slow("/Android/Zips/Game_5.zip", 64, TimeSpan.FromMilliseconds(5));
        Publish("-- v1", "d1");
        tile.Item.SetIsDownload(true);

        // The only request made here. The later UpdateStart must therefore come from the tile,
        // once its bar has run to full.
        client.Game.OnUpdateGameAction(Game);
        var frames = WatchUntilCalled("UpdateCompleted");

        Assert.Equal(["DownloadBegin true 0", "DownloadComplete true 0", "ExtractCompleted true 0", "UpdateStart true 0", "UpdateCompleted true 0"], tile.Calls());
        Assert.Equal(
            [NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_COMPLETE],
            client.Names(Game));
        // Distinct keeps the first appearance of each stage, so the list shows the order in which
        // stages were entered.
        var stages = frames.Select(f => f.Stage).Where(s => s != GameItemEnum.none).Distinct().ToList();
        Assert.Equal([GameItemEnum.downzip, GameItemEnum.extract, GameItemEnum.extractfinished, GameItemEnum.update], stages);
        var download = frames.Where(f => f.Stage == GameItemEnum.downzip).Select(f => f.Bar).ToList();
        // Equal to its own sorted copy means the bar never went back. The download may fill it to
        // 0.8 at most; the rest belongs to the stages after it.
        Assert.Equal(download.Order(), download);
        Assert.InRange(download.Max(), 0.1f, 0.8f);
        var finishing = frames.Where(f => f.Stage == GameItemEnum.extractfinished).Select(f => f.Bar).ToList();
        Assert.Equal(finishing.Order(), finishing);
        Assert.Equal(1, finishing[^1], 2);
        Assert.Equal("-- v1", client.Local(Folder + "table.lua"));
        Assert.Contains("OnUpdateCompleted " + Game, client.Lines(LogKind.Info));
        Assert.Contains("DownloadBegin " + Game, client.Lines(LogKind.Info));
    }

    [Fact]
    public void A_file_update_counts_the_files_on_the_bar()
    {
        Publish("-- v1", "d1");
        tile.Item.SetIsDownload(true);
        client.Game.OnUpdateGameAction(Game);
        client.StepUntilPosted(NotiConst.RES_UPDATE_COMPLETE, Game);
        // The digest stays "d1" while table.lua changes, and the calls expected below contain no
        // download stage, only an update of one file.
        Publish("-- v2", "d1");
        client.Game.AddUnityGameList("5", 2);
        var before = tile.Calls().Count;

        client.Game.OnUpdateGameAction(Game);
        WatchUntilCalled("UpdateIng");
        // The first install already recorded one UpdateCompleted, so this waits for the second.
        client.StepUntil(() => tile.Calls().Count(c => c.StartsWith("UpdateCompleted", StringComparison.Ordinal)) == 2, "the second update");
        client.Step();

        Assert.Equal(["UpdateStart true 0", "UpdateIng true 0", "UpdateCompleted true 0"], tile.Calls()[before..]);
        Assert.Equal((1, 1), (tile.Item.downloadFileCount, tile.Item.downloadTotalCount));
        Assert.Equal((GameItemEnum.update, 1f), (tile.Item.CurStatus, tile.Bar.Value));
        Assert.Equal("-- v2", client.Local(Folder + "table.lua"));
    }

    [Fact]
    public void A_failed_download_is_told_and_leaves_the_stage()
    {
        Publish("-- v1", "d1");
        // The digest text fails, not the zip, and DownloadFail is then the only call:
        // DownloadBegin has not been sent by that point.
        server.Faults.Fail("/Android/Zips/Game_5.txt", 404);

        client.Game.OnUpdateGameAction(Game);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Game);

        Assert.Equal(["DownloadFail true 0"], tile.Calls());
        Assert.Equal(GameItemEnum.none, tile.Item.CurStatus);
    }

    [Fact]
    public void Notifications_for_another_game_change_nothing()
    {
        var centre = NotifacitionCenter.getInstance();
        foreach (var name in new[] { NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_ING })
            centre.postNotification(name, 7, 3);
        // The right number but as a string: the tile compares with an integer id, so this must be
        // ignored like game 7.
        centre.postNotification(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, "5");

        Assert.Empty(tile.Calls());
        Assert.Equal((GameItemEnum.none, 0, 0), (tile.Item.CurStatus, tile.Item.downloadFileCount, tile.Item.downloadTotalCount));
    }

    [Fact]
    public void After_extraction_the_bar_runs_from_eighty_per_cent_to_full_in_21_steps_then_the_update_starts()
    {
        // The run to full ends in a real file update, which needs files to fetch.
        Publish("-- v1", "d1");
        var centre = NotifacitionCenter.getInstance();
        tile.Item.SetIsDownload(true);
        centre.postNotification(NotiConst.RES_DOWNLOAD_COMPLETE, Game);
        // No download ran to bring the progress to 0.8, so it is set directly.
        tile.Item._downProgress = 0.8f;
        centre.postNotification(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, Game);

        var steps = 0;
        var last = tile.Item._downProgress;
        // Counts changes of the progress, not frames, so the result does not depend on how many
        // frames a step takes. The limit of 200 frames turns a stage that never ends into a failed
        // assertion instead of a hang.
        for (int frame = 0; frame < 200 && tile.Item.CurStatus == GameItemEnum.extractfinished; frame++)
        {
            client.Step(1, 0.05f);
            if (tile.Item._downProgress != last) steps++;
            last = tile.Item._downProgress;
        }
        client.StepUntilPosted(NotiConst.RES_UPDATE_COMPLETE, Game);

        Assert.Equal(21, steps);
        Assert.True(last >= 1);
        Assert.Contains(NotiConst.RES_UPDATE_BEGIN, client.Names(Game));
    }

    [Fact]
    public void Extraction_creeps_on_by_one_per_cent_a_second()
    {
        tile.Item.SetIsDownload(true);
        tile.Item._downProgress = 0.8f;
        NotifacitionCenter.getInstance().postNotification(NotiConst.RES_DOWNLOAD_COMPLETE, Game);

        // At 30 frames a second this is 5.2 s: five steps of 0.01 take 0.8 to 0.85, and the six
        // spare frames keep clear of the fifth step's edge.
        client.Step(30 * 5 + 6);

        Assert.Equal(0.85f, tile.Item._downProgress, 3);
        Assert.Equal(0.85f, tile.Bar.Value, 3);
    }

    [Fact]
    public void The_jackpot_starts_within_the_range_and_counts_up_in_steps_of_the_span_over_9000()
    {
        // The start can only be 100, so the upper end of the range is left out. The span of about
        // 4900 over 9000 is 0.54, yet the count is expected to rise by 1.
        tile.Item.setCaiJinConfig(100, 101, 5000);
        var shownAtConfig = tile.Jackpot!.Text;

        tile.Item.InvokeCall();
        // 88 frames, just short of 3 s, in which the count must not have begun.
        client.Step(30 * 3 - 2);
        var beforeThreeSeconds = tile.Jackpot.Text;
        var values = new List<int>();
        for (int i = 0; i < 30 * 4; i++)
        {
            client.Step();
            // The label groups thousands with commas, which are removed before parsing.
            values.Add(int.Parse(tile.Jackpot.Text.Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal("100", shownAtConfig);
        Assert.Equal("100", beforeThreeSeconds);
        var counting = values.SkipWhile(v => v == 100).ToList();
        Assert.True(counting.Count > 30, string.Join(",", values));
        Assert.All(counting.Zip(counting.Skip(1)), pair => Assert.Equal(1, pair.Second - pair.First));
    }

    [Fact]
    public void Disabling_the_tile_cancels_the_scheduled_count_ups()
    {
        tile.Item.setCaiJinConfig(2000, 2001, 9000);
        tile.Item.InvokeCall();
        // One second in, the count-up is scheduled but has not begun. Enabling the tile again does
        // not schedule it anew, so a full minute later the text is unchanged.
        client.Step(30);

        tile.Tile.SetActive(false);
        tile.Tile.SetActive(true);
        client.Step(30 * 60);

        Assert.Equal("2,000", tile.Jackpot!.Text);
    }
}
