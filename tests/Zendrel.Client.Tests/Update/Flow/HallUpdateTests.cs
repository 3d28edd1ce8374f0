/*
 * Drives hall updates against a test server whose answers can be slowed, cut or made to fail. A
 * test publishes content, may seed an older hall through Installed, and calls RunHallUpdate; it
 * then has to step frames until the scripts run or a failure is posted. Results are read from the
 * notifications posted for the hall, the files on disk and the hall's call log. The local
 * files.txt and ResVersion.txt show whether an update was finished: tests of a failure expect the
 * old values there, and tests of a retry or a success the new ones.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class HallUpdateTests : IDisposable
{
    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public HallUpdateTests() => client = new UpdateClient(server);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    const int Hall = GameManager.HallResID;

    /// <summary>Marks the hall as installed at <paramref name="version"/> with the given local files and list.</summary>
    void Installed(int version, Dictionary<string, byte[]> files, string? list = null)
    {
        foreach (var (path, data) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(client.DataPath + path)!);
            File.WriteAllBytes(client.DataPath + path, data);
        }
        // A list passed in may disagree with the files written above, for example to leave out a
        // file that is on disk. Without one, the list is made from the files and matches them.
        client.WriteLocal("files.txt", list ?? UpdateServer.FilesList(files));
        client.WriteLocal("ResVersion.txt", version.ToString());
    }

    void RunHallUpdate(int serverVersion)
    {
        // The server version is static state, so it is set before each run. It is compared with
        // the local ResVersion.txt: 4 against 4 completes at once, 2 against 1 compares the lists,
        // and with no local version the package is downloaded first.
        AppConst.HallResVersionCode = serverVersion;
        client.Game.OnUpdateHallAction();
    }

    [Fact]
    public void A_first_install_downloads_and_extracts_the_package_compares_the_lists_and_starts_the_hall()
    {
        var files = HallContent.Files();
        var list = server.Publish("", "hall.zip", files);
        RunHallUpdate(3);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal(
            [NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE,
             NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_COMPLETE],
            client.Names(Hall));
        var begin = client.Posted.Single(p => p.Name == NotiConst.RES_UPDATE_BEGIN);
        // The second argument is the number of files to fetch. It is 0 here because the extracted
        // package already brought each listed file.
        Assert.Equal(0, begin.Args[1]);
        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
        Assert.Equal(list, client.Local("files.txt"));
        Assert.Equal("3", client.Local("ResVersion.txt"));
        // The exact tree also shows that hall.zip is gone after its extraction.
        Assert.Equal([.. files.Keys.Append("files.txt").Append("ResVersion.txt").Order(StringComparer.Ordinal)], client.Tree());

        // Nothing to download: a full bar; the hall's handlers are gone once the scripts run.
        client.Step();
        Assert.Equal(1f, client.Loading.LoadedProgress!.Value, 4);
        // Posting the completion by hand would add a second OnInitOK to the log if a handler of
        // the finished update were still registered.
        NotifacitionCenter.getInstance().postNotification(NotiConst.RES_UPDATE_COMPLETE, Hall);
        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
    }

    [Fact]
    public void The_loading_screen_follows_the_package_download_the_extraction_and_the_update()
    {
        var files = HallContent.Files();
        files["lua/noise.bin"] = ZipFixture.Noise(40_000);
        server.Publish("", "hall.zip", files);
        // At 4096 bytes per 15 ms the 40,000 added bytes take about ten steps, long enough for
        // frames to catch the bar between 0 and 1.
        server.Faults.Slow("/Android/Zips/hall.zip", 4096, TimeSpan.FromMilliseconds(15));
        var bars = new List<float>();
        var modes = new List<LoadingProgressType>();
        RunHallUpdate(1);

        // The condition doubles as a recorder: it is evaluated while frames are stepped, adds a
        // mode only when it differs from the last one, and samples the bar during the package
        // download.
        client.StepUntil(() =>
        {
            // The first frames, while the release record comes in, show nothing yet.
            if (modes.Count == 0 && client.Loading.progressType == LoadingProgressType.None) return false;
            if (modes.Count == 0 || modes[^1] != client.Loading.progressType) modes.Add(client.Loading.progressType);
            if (client.Loading.progressType == LoadingProgressType.DownloadingZip) bars.Add(client.Loading.LoadedProgress!.Value);
            return GameManager.initialize;
        }, "the hall scripts started");

        Assert.Equal([LoadingProgressType.DownloadingZip, LoadingProgressType.Extract, LoadingProgressType.Update], modes);
        Assert.Contains(bars, b => b is > 0 and < 1);
        // Sorting must change nothing, which means the bar never runs backwards.
        Assert.Equal(bars.Order(), bars);
    }

    [Fact]
    public void Equal_versions_complete_at_once_without_asking_for_the_list()
    {
        Installed(4, HallContent.Files());
        // A request for the list would end in an error, so reaching the hall with a lone
        // completion proves that the list was not needed.
        server.Faults.Fail("/Android/files.txt", 500);
        RunHallUpdate(4);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal([NotiConst.RES_UPDATE_COMPLETE], client.Names(Hall));
        Assert.Equal("4", client.Local("ResVersion.txt"));
    }

    [Fact]
    public void An_incremental_update_fetches_changed_and_new_files_and_keeps_unchanged_and_locally_unlisted_ones()
    {
        var local = HallContent.Files(("lua/changed.lua", "-- old"), ("lua/same.lua", "-- same"));
        // The list is taken before unlisted.lua is added, so that file exists on disk but is
        // unknown to the local list.
        var localList = UpdateServer.FilesList(local);
        local["lua/unlisted.lua"] = UpdateServer.Bytes("-- mine");
        Installed(1, local, localList);
        // Same digest as listed, other bytes: proves the file is skipped, not fetched again.
        File.WriteAllText(client.DataPath + "lua/same.lua", "-- local copy");

        // Four cases in one update: changed.lua has a new digest, same.lua an equal one,
        // unlisted.lua is on the server's list but only on disk locally, and new.lua is in neither
        // local place. Just the first and the last are fetched, hence the count of 2 below.
        var remote = HallContent.Files(("lua/changed.lua", "-- new"), ("lua/same.lua", "-- same"),
            ("lua/unlisted.lua", "-- theirs"), ("lua/added/new.lua", "-- added"));
        var remoteList = server.Publish("", "hall.zip", remote);
        RunHallUpdate(2);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal("-- new", client.Local("lua/changed.lua"));
        Assert.Equal("-- added", client.Local("lua/added/new.lua"));
        Assert.Equal("-- local copy", client.Local("lua/same.lua"));
        Assert.Equal("-- mine", client.Local("lua/unlisted.lua"));
        Assert.Equal(remoteList, client.Local("files.txt"));
        Assert.Equal("2", client.Local("ResVersion.txt"));
        Assert.Equal(2, client.Posted.Single(p => p.Name == NotiConst.RES_UPDATE_BEGIN).Args[1]);
        // Each progress notification carries the size of one fetched file, in the order of the
        // list: "-- new" gives 6 and "-- added" gives 8.
        Assert.Equal(
            [remote["lua/changed.lua"].Length, remote["lua/added/new.lua"].Length],
            client.Posted.Where(p => p.Name == NotiConst.RES_UPDATE_ING).Select(p => p.Args[1]).Cast<int>());
        Assert.Equal(2, client.Loading.FileDownloadCount);
    }

    [Fact]
    public void Listed_names_that_are_not_plain_url_paths_are_fetched_as_they_stand()
    {
        Installed(1, HallContent.Files());
        // Put into a URL unescaped, # would start a fragment and ? a query, and %41 would be
        // decoded to A, turning 100%41.txt into 100A.txt. Comparing the bytes of each file shows
        // that the server was asked for the exact name.
        var remote = HallContent.Files(("data/a b.txt", "space"), ("data/#1.txt", "hash"), ("data/100%41.txt", "percent"),
            ("data/a+b?.txt", "plus and question"), ("data/牌/红中.txt", "chinese"));
        server.Put("data/A.txt", "a decoded %41 would fetch this");
        server.Publish("", "hall.zip", remote);
        RunHallUpdate(2);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        foreach (var (path, data) in remote) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
    }

    [Fact]
    public void A_failed_list_shows_the_retry_box_and_the_retry_completes()
    {
        Installed(1, HallContent.Files());
        server.Publish("", "hall.zip", HallContent.Files());
        // The fault is used up by the first request, so the retry gets the list.
        server.Faults.Fail("/Android/files.txt", 404, times: 1);
        RunHallUpdate(2);

        client.StepUntilPosted(NotiConst.RES_UPDATE_FAIL, Hall);
        Assert.True(client.Box.ActiveSelf);
        Assert.Equal("Connection error! Retry now?", client.BoxText);
        // The version must still be the old one, or the next start would take the hall for up to
        // date.
        Assert.Equal("1", client.Local("ResVersion.txt"));

        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        Assert.Equal("2", client.Local("ResVersion.txt"));
    }

    public static TheoryData<string> FileFaults => new() { "status", "cut", "other bytes than listed" };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_file_failing_in_the_middle_keeps_the_old_list_and_version_and_the_retry_redoes_the_whole_update(string fault)
    {
        var old = HallContent.Files(("lua/a.lua", "-- a1"), ("lua/b.lua", "-- b1"), ("lua/c.lua", "-- c1"));
        var oldList = UpdateServer.FilesList(old);
        Installed(1, old);
        var remote = HallContent.Files(("lua/a.lua", "-- a2"), ("lua/b.lua", "-- b2 " + new string('x', 4000)), ("lua/c.lua", "-- c2"));
        var remoteList = server.Publish("", "hall.zip", remote);
        // Each fault hits b.lua, the second of three changed files. Its body is 4006 bytes long,
        // so a cut at 100 really shortens it. In the last case the download itself succeeds, but
        // the bytes do not have the digest in the published list.
        if (fault == "status") server.Faults.Fail("/Android/lua/b.lua", 500, times: 1);
        else if (fault == "cut") server.Faults.CutShort("/Android/lua/b.lua", 100, times: 1);
        else server.Put("lua/b.lua", "os.exit()");
        RunHallUpdate(2);

        client.StepUntilPosted(NotiConst.RES_UPDATE_FAIL, Hall);
        // The file before the failing one is complete and stays in place.
        Assert.Equal("-- a2", client.Local("lua/a.lua"));
        Assert.Null(client.Local("lua/b.lua"));
        Assert.DoesNotContain(client.Tree(), f => f.EndsWith(".part", StringComparison.Ordinal));
        // Changed files are deleted when the plan is made: one not reached yet stays missing until the retry.
        Assert.Null(client.Local("lua/c.lua"));
        // Keeping the old list makes the retry plan against the old digests, so a.lua counts as
        // changed again although its new content is already there.
        Assert.Equal(oldList, client.Local("files.txt"));
        Assert.Equal("1", client.Local("ResVersion.txt"));

        // Puts the listed bytes back for the case that replaced them; in the other two cases the
        // server already has them.
        server.Put("lua/b.lua", remote["lua/b.lua"]);
        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        Assert.Equal("-- b2 " + new string('x', 4000), client.Local("lua/b.lua"));
        Assert.Equal("-- c2", client.Local("lua/c.lua"));
        Assert.Equal(remoteList, client.Local("files.txt"));
        Assert.Equal("2", client.Local("ResVersion.txt"));
    }

    [Fact]
    public void An_update_killed_in_the_middle_of_a_file_and_run_again_ends_identical_to_a_clean_install()
    {
        var old = HallContent.Files(("lua/a.lua", "-- a1"));
        Installed(1, old);
        var remote = HallContent.Files(("lua/a.lua", "-- a2"), ("lua/n.lua", "-- new " + new string('n', 3000)));
        var remoteList = server.Publish("", "hall.zip", remote);
        // What a kill leaves: the changed file already deleted, the new one half written under its temporary name.
        File.Delete(client.DataPath + "lua/a.lua");
        // The client's own rule for temporary names is used, so the leftover lies exactly where
        // the next download of n.lua will write. It holds the first 1000 of 3007 bytes.
        File.WriteAllBytes(StagedFile.TempPathFor(client.DataPath + "lua/n.lua"), remote["lua/n.lua"][..1000]);
        RunHallUpdate(2);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        // The exact tree proves that the temporary file is gone, not just that the right files are
        // present.
        Assert.Equal([.. remote.Keys.Append("files.txt").Append("ResVersion.txt").Order(StringComparer.Ordinal)], client.Tree());
        foreach (var (path, data) in remote) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
        Assert.Equal(remoteList, client.Local("files.txt"));
    }

    [Fact]
    public void A_package_cut_short_leaves_no_package_file_and_the_retry_box_downloads_it_again()
    {
        server.Publish("", "hall.zip", HallContent.Files());
        server.Faults.CutShort("/Android/Zips/hall.zip", 200, times: 1);
        RunHallUpdate(1);

        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Hall);
        Assert.Equal("Download error! Retry now?", client.BoxText);
        // Neither the package nor a partial copy of it may stay behind, and no list or version is
        // written either.
        Assert.Empty(client.Tree());

        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
    }

    [Fact]
    public void A_truncated_package_on_the_server_is_extracted_as_far_as_it_goes_and_the_lists_fetch_the_rest()
    {
        var files = HallContent.Files();
        server.Publish("", "hall.zip", files);
        var whole = File.ReadAllBytes(Path.Combine(server.Content, "Zips/hall.zip"));
        // A zip keeps its directory at the end, so half a package has lost it; the entries in the
        // first half can still be read one after another.
        server.Put("Zips/hall.zip", whole[..(whole.Length / 2)]);
        RunHallUpdate(1);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        // The extraction error is logged but does not stop the update. The comparison of the lists
        // then finds what is missing and fetches it file by file.
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("解压出错", StringComparison.Ordinal));
        Assert.Null(client.Local("hall.zip"));
        foreach (var (path, data) in files) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
    }

    [Fact]
    public void Package_entries_climbing_out_are_never_written_and_colons_in_folders_become_dollars()
    {
        var files = HallContent.Files();
        var list = UpdateServer.FilesList(files);
        server.Publish("", "hall.zip", files);
        // Replaces the published package with one that has three extra entries. The second path
        // looks as if it stays in lua, but its two steps up end one level above the data folder,
        // as with the first.
        server.Put("Zips/hall.zip", UpdateServer.Zip(files.Select(f => (f.Key, f.Value))
            .Append(("files.txt", UpdateServer.Bytes(list)))
            .Append(("../escaped.txt", UpdateServer.Bytes("out")))
            .Append(("lua/../../escaped2.txt", UpdateServer.Bytes("out")))
            .Append(("lua/c:d/e.lua", UpdateServer.Bytes("-- colon")))));
        RunHallUpdate(1);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        // The trailing separator is trimmed first; otherwise GetDirectoryName would return the
        // data folder itself instead of its parent.
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(client.DataPath))!;
        Assert.False(File.Exists(Path.Combine(parent, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(parent, "escaped2.txt")));
        // This entry comes after the two refused ones, so it also shows that refusing an entry
        // does not end the extraction.
        Assert.Equal("-- colon", client.Local("lua/c$d/e.lua"));
    }

    /// <summary>
    /// The first value only labels the case in the assertion message; the second is the whole
    /// files.txt that the server hands out.
    /// </summary>
    public static TheoryData<string, string> MalformedLists => new()
    {
        { "no separator", "lua/Main.lua\n" },
        { "a path twice", "lua/x.lua|aa|1\nlua/x.lua|bb|1\n" },
        { "a size that is not a number", "lua/x.lua|aa|12k\n" },
        { "a path climbing out", "../x.lua|aa|1\n" },
        { "a rooted path", "/etc/x.lua|aa|1\n" },
    };

    [Theory]
    [MemberData(nameof(MalformedLists))]
    public void A_malformed_server_list_ends_the_update_with_a_failure(string what, string list)
    {
        Installed(1, HallContent.Files());
        server.Put("files.txt", list);
        RunHallUpdate(2);

        client.StepUntilPosted(NotiConst.RES_UPDATE_FAIL, Hall);
        // No begin notification means that the list was refused as a whole, before any file was
        // planned or fetched.
        Assert.DoesNotContain(NotiConst.RES_UPDATE_BEGIN, client.Names(Hall));
        Assert.Equal("1", client.Local("ResVersion.txt"));
        Assert.True(client.Box.ActiveSelf, what);
    }

    [Fact]
    public void A_list_line_without_a_size_reports_zero_and_a_carriage_return_is_tolerated()
    {
        Installed(1, HallContent.Files());
        server.Put("lua/x.lua", "-- x");
        // The hall's own lines differ from the installed list only in their line ends, so they
        // must not count as changed. The added line has no size and an upper-case digest, which
        // must still match the downloaded bytes.
        server.Put("files.txt", UpdateServer.FilesList(HallContent.Files()).Replace("\n", "\r\n")
            + "lua/x.lua|" + UpdateServer.Md5(UpdateServer.Bytes("-- x")).ToUpperInvariant() + "\r\n");
        RunHallUpdate(2);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        // One notification in total: x.lua was the only file fetched, and its missing size is
        // reported as 0 although the file has 4 bytes.
        Assert.Equal([0], client.Posted.Where(p => p.Name == NotiConst.RES_UPDATE_ING).Select(p => p.Args[1]).Cast<int>());
        Assert.Equal("-- x", client.Local("lua/x.lua"));
    }
}
