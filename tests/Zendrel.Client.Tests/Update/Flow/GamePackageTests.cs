/*
 * Follows one game's package through install and update, using the notifications it posts and the
 * files it leaves in the data folder. OnUpdateGameAction fetches a digest text from the server: a
 * missing game is downloaded whole, an installed one is updated file by file if the digest equals
 * the saved one, and replaced whole if not. An installed game whose saved version matches the
 * version table finishes without asking. Install brings a test to the installed state, and Publish
 * can then put newer content on the server.
 */
namespace Zendrel.Client.Tests;

public sealed class GamePackageTests : IDisposable
{
    const int Game = 5;
    const string Folder = "Game_5/";

    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public GamePackageTests() => client = new UpdateClient(server);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    static Dictionary<string, byte[]> GameFiles(string table) => new(StringComparer.Ordinal)
    {
        ["table.lua"] = UpdateServer.Bytes(table),
        ["art/cards.unity3d"] = UpdateServer.Bytes("cards"),
    };

    /// <summary>
    /// Returns the published file list for comparison with the local files.txt. The digest is free
    /// text and not computed from the package, so a test can change content and digest separately.
    /// </summary>
    string PublishGame(string table, string digest)
    {
        var list = server.Publish(Folder, "Game_5.zip", GameFiles(table), zipPrefix: Folder);
        // Has to match the text later returned by GetGameMD5, since the two are compared as they
        // stand.
        server.Put("Zips/Game_5.txt", digest);
        return list;
    }

    void Install(string table, string digest)
    {
        PublishGame(table, digest);
        client.Game.OnUpdateGameAction(Game);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, Game);
        // Drops the notifications of the install, so later assertions see only what the tested
        // action posts.
        client.Posted.Clear();
    }

    [Fact]
    public void A_first_install_downloads_the_package_saves_the_digest_and_leaves_the_next_step_to_the_listener()
    {
        var list = PublishGame("-- v1", "d1");
        client.Game.OnUpdateGameAction(Game);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, Game);
        // Three further frames would reveal a notification posted after completion; the exact list
        // below allows none.
        client.Step(3);

        Assert.Equal([NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE], client.Names(Game));
        Assert.Equal("d1", client.Game.GetGameMD5(Game));
        Assert.Equal("-- v1", client.Local(Folder + "table.lua"));
        Assert.Equal(list, client.Local(Folder + "files.txt"));
        // The package is deleted once its files are unpacked.
        Assert.Null(client.Local("Game_5.zip"));
        Assert.True(client.Game.CheckResIsInstall(Game));
        Assert.False(client.Box.ActiveSelf);
    }

    /// <summary>
    /// The installed digest is "d1". The last case shows that the texts are compared untrimmed: one
    /// line break is enough for a whole download.
    /// </summary>
    public static TheoryData<string, bool> ServerDigests => new()
    {
        { "d1", false },
        { "d2", true },
        { "d1\n", true },
    };

    [Theory]
    [MemberData(nameof(ServerDigests))]
    public void An_equal_digest_updates_file_by_file_and_any_other_text_downloads_the_whole_package(string serverDigest, bool wholePackage)
    {
        Install("-- v1", "d1");
        var list = PublishGame("-- v2", serverDigest);
        // Version 2 in the table differs from the installed one; with equal versions the action
        // would finish before it compared digests.
        client.Game.AddUnityGameList("5", 2);

        client.Game.OnUpdateGameAction(Game);
        client.StepUntil(() => client.Names(Game).Contains(wholePackage ? NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE : NotiConst.RES_UPDATE_COMPLETE), "the update");

        Assert.Equal(wholePackage, client.Names(Game).Contains(NotiConst.RES_DOWNLOAD_BEGIN));
        Assert.Equal(!wholePackage, client.Names(Game).Contains(NotiConst.RES_UPDATE_BEGIN));
        Assert.Equal("-- v2", client.Local(Folder + "table.lua"));
        Assert.Equal(serverDigest, client.Game.GetGameMD5(Game));
        if (!wholePackage)
        {
            Assert.Equal("2", client.Local(Folder + "ResVersion.txt"));
            Assert.Equal(list, client.Local(Folder + "files.txt"));
        }
    }

    [Fact]
    public void An_installed_game_at_the_table_version_completes_without_a_request()
    {
        Install("-- v1", "d1");
        client.Game.SaveLocalResVersion(Game, 3);
        client.Game.AddUnityGameList("5", 3);
        // A request for the digest would now fail and post RES_UPDATE_FAIL, so a lone
        // RES_UPDATE_COMPLETE proves that none was made.
        server.Faults.Fail("/Android/Zips/Game_5.txt", 500);

        client.Game.OnUpdateGameAction(Game);
        client.StepUntilPosted(NotiConst.RES_UPDATE_COMPLETE, Game);
        client.Step(3);

        Assert.Equal([NotiConst.RES_UPDATE_COMPLETE], client.Names(Game));
    }

    [Fact]
    public void The_file_level_action_installs_a_missing_game_without_the_digest()
    {
        PublishGame("-- v1", "d1");
        server.Faults.Fail("/Android/Zips/Game_5.txt", 500);

        client.Game.OnUpdateGameAction2(Game);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, Game);

        // This path never reads the digest, so none is saved and GetGameMD5 answers with an empty
        // string.
        Assert.Equal("", client.Game.GetGameMD5(Game));
        Assert.Equal("-- v1", client.Local(Folder + "table.lua"));
    }

    [Fact]
    public void The_worker_thread_extraction_always_targets_the_data_folder_and_is_announced_on_the_main_thread()
    {
        var zip = client.DataPath + "Game_5.zip";
        Directory.CreateDirectory(client.DataPath);
        // Entry names carry the Game_5/ prefix, so unpacking into the data folder itself puts the
        // files in the game's folder.
        File.WriteAllBytes(zip, UpdateServer.Zip(GameFiles("-- w").Select(f => (Folder + f.Key, f.Value))));
        client.Step();

        // The second argument is deliberately a different folder; the checks below show that it is
        // neither used nor created.
        client.Game.BeginExtract(zip, client.DataPath + "elsewhere/", Game);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, Game);

        Assert.Equal("-- w", client.Local(Folder + "table.lua"));
        Assert.False(File.Exists(zip));
        Assert.False(Directory.Exists(client.DataPath + "elsewhere"));
        Assert.Equal((zip, Game), (client.Game.InstallZIPPath, client.Game.InstallResID));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_digest_request_fails_the_install_or_the_update(bool installed)
    {
        if (installed) Install("-- v1", "d1");
        else PublishGame("-- v1", "d1");
        client.Game.AddUnityGameList("5", 2);
        server.Faults.Fail("/Android/Zips/Game_5.txt", 404);

        client.Game.OnUpdateGameAction(Game);
        // The same failed request is reported by what was under way: an update if the game is
        // installed, otherwise a download. No box is shown, so the listener must react.
        var failure = installed ? NotiConst.RES_UPDATE_FAIL : NotiConst.RES_DOWNLOAD_FAIL;
        client.StepUntilPosted(failure, Game);

        Assert.Equal([failure], client.Names(Game));
        Assert.False(client.Box.ActiveSelf);
    }

    [Fact]
    public void The_version_table_holds_one_version_per_game_and_zero_for_others()
    {
        var game = client.Game;
        game.AddUnityGameList("5", 2);
        // Adding a game again replaces its version, so "5" gives 4; game 7 was never added and
        // gives 0.
        game.AddUnityGameList("5", 4);
        game.AddUnityGameList("6", 1);
        Assert.Equal((4, 1, 0), (game.GetUnityGameVersionCode("5"), game.GetUnityGameVersionCode("6"), game.GetServerResVersionCode(7)));
        game.ResetUnityGameList();
        Assert.Equal(0, game.GetUnityGameVersionCode("5"));
        // Saving an empty digest must leave no file behind.
        game.SaveGameMD5(Game, "");
        Assert.False(File.Exists(game.GetGameMD5Path(Game)));
    }
}
