/*
 * Publishes content to a test update server, then changes what is served and checks that the
 * client refuses it. PutUnsigned changes a file without touching the signed record, while Put and
 * Publish bring the record into line, so the order of those calls decides what the record vouches
 * for. A test then starts an update or a configuration load and steps frames until a notification,
 * a log line or a state appears. It ends by comparing notifications, log lines and the files below
 * the data folder. AppConst, GameManager.initialize and Prefs are static state that outlives a
 * single call, so tests set or clear the values they depend on before acting.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A signed deployment: lists, packages, package digests and the game configuration count only when the
/// signed release record in force names their digest, and an older record never replaces a newer one.</summary>
public sealed class SignedContentTests : IDisposable
{
    const int Hall = GameManager.HallResID;
    const int Game = 5;

    /// <summary>
    /// Created by its initializer, before the constructor body runs, because UpdateClient reads the
    /// server's BaseUrl while it is being built.
    /// </summary>
    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public SignedContentTests() => client = new UpdateClient(server);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>The ways a served list or package can fail the release record.</summary>
    public static TheoryData<string> Spoilers => new() { "replaced after the release", "no record", "record signed by another key", "record signature not a signature" };

    /// <summary>Spoils the served <paramref name="relative"/> or the record; <paramref name="replacement"/> is what an attacker serves instead.</summary>
    void Spoil(string relative, string how, byte[] replacement)
    {
        // Path of the record's detached signature: the record's file name with the signature
        // ending appended. Both files must change together for a forged pair.
        var signature = ReleaseRecord.FileName + ContentSignature.Ending;
        switch (how)
        {
            // The record stays valid and still names the digest of the earlier bytes, so only the
            // digest comparison can refuse the file.
            case "replaced after the release":
                server.PutUnsigned(relative, replacement);
                break;
            // The requested file is left as released and the replacement goes unused; the client
            // has nothing to check the file against.
            case "no record":
                File.Delete(Path.Combine(server.Content, ReleaseRecord.FileName));
                break;
            // The forged record names the replacement's digest and carries a higher number, so
            // digest and age would both pass. Only checking the signature against the deployment's
            // own key tells it apart.
            case "record signed by another key":
                server.PutUnsigned(relative, replacement);
                var forged = ForgedRecord(relative, replacement);
                var (privateKey, _) = ContentSignature.NewKeyPair();
                using (var other = ContentSignature.TryImportPrivateKey(privateKey)!)
                {
                    server.PutUnsigned(ReleaseRecord.FileName, forged);
                    server.PutUnsigned(signature, UpdateServer.Bytes(ContentSignature.Sign(other, forged)));
                }
                break;
            // As above, but the signature text cannot even be decoded, which covers the path
            // before any key is used.
            case "record signature not a signature":
                server.PutUnsigned(relative, replacement);
                server.PutUnsigned(ReleaseRecord.FileName, ForgedRecord(relative, replacement));
                server.PutUnsigned(signature, UpdateServer.Bytes("not base64 at all\n"));
                break;
        }
    }

    /// <summary>The served record with <paramref name="relative"/> bound to <paramref name="data"/> and a higher number.</summary>
    byte[] ForgedRecord(string relative, byte[] data)
    {
        // Needs a record already on the server, so Publish or Put must have run before a forging
        // case is chosen.
        Assert.True(ReleaseRecord.TryParse(File.ReadAllBytes(Path.Combine(server.Content, ReleaseRecord.FileName)), out var record, out _));
        // Copies the digests before setting one entry; the indexer replaces an existing entry or
        // adds a missing one, and the rest stay as released.
        var digests = new Dictionary<string, string>(record!.Digests, StringComparer.Ordinal) { [relative] = ReleaseRecord.Digest(data) };
        // A release 1 becomes 101, so a refusal cannot be put down to the record being older than
        // the installed one.
        return (record with { Release = record.Release + 100, Digests = digests }).ToJson();
    }

    /// <summary>
    /// A complete, readable hall package with a different lua/Main.lua. It would unpack normally,
    /// so its refusal has to come from the release check.
    /// </summary>
    static byte[] EvilHall() => UpdateServer.Zip(HallContent.Files(("lua/Main.lua", "evil = true\nfunction Main() end\n"))
        .Select(f => (f.Key, f.Value)));

    /// <summary>
    /// Lays out a hall at version 1 whose files.txt is computed from the same bytes, so the client
    /// finds list, files and version in agreement and takes the file-by-file update instead of the
    /// package download.
    /// </summary>
    void InstalledHall(Dictionary<string, byte[]> files)
    {
        foreach (var (path, data) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(client.DataPath + path)!);
            File.WriteAllBytes(client.DataPath + path, data);
        }
        client.WriteLocal("files.txt", UpdateServer.FilesList(files));
        client.WriteLocal("ResVersion.txt", "1");
    }

    /// <summary>
    /// Sets the version the client is told the server has, then only begins the update; the work
    /// goes on in the frames the test steps afterwards.
    /// </summary>
    void RunHallUpdate(int serverVersion)
    {
        AppConst.HallResVersionCode = serverVersion;
        client.Game.OnUpdateHallAction();
    }

    /// <summary>Publishes a hall edition with its version, and returns every file served after it, to serve again later.</summary>
    Dictionary<string, byte[]> PublishHall(int version, Dictionary<string, byte[]> files)
    {
        // Written ahead of Publish, so the release is made with this version already in the
        // content folder.
        server.PutUnsigned("ResVersion.txt", UpdateServer.Bytes(version.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        server.Publish("", "hall.zip", files);
        // Reads the bytes into memory at once, so a later Publish over the same paths does not
        // alter the snapshot. The record and its signature are included, which makes it a genuine
        // older release.
        return Directory.EnumerateFiles(server.Content, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(server.Content, f), File.ReadAllBytes);
    }

    /// <summary>
    /// Puts the bytes back without making a new release, so an old record returns with its own
    /// matching signature.
    /// </summary>
    void Serve(Dictionary<string, byte[]> served)
    {
        foreach (var (path, data) in served) server.PutUnsigned(path, data);
    }

    /// <summary>
    /// With nothing in the data folder the hall comes as a package. The extra frames after the
    /// failure give a late placing or extraction time to show up in the tree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_package_the_release_does_not_name_is_a_failed_download_never_placed_or_extracted(string how)
    {
        server.Publish("", "hall.zip", HallContent.Files());
        Spoil("Zips/hall.zip", how, EvilHall());
        RunHallUpdate(1);

        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Hall);
        client.Step(5);

        Assert.Equal([NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_FAIL], client.Names(Hall));
        Assert.Empty(client.Tree());
        Assert.False(GameManager.initialize);
        Assert.Equal("Download error! Retry now?", client.BoxText);
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("下载资源文件出错! Error ", StringComparison.Ordinal) && l.Contains("release", StringComparison.Ordinal));
        // In the first case the record itself is accepted and only the package's digest is wrong;
        // in the other three the record is refused too, and that has its own log line.
        if (how != "replaced after the release")
            Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith(ReleaseRecord.FileName + " refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_package_is_offered_again_and_the_retry_installs_it_once_the_released_one_is_served()
    {
        var files = HallContent.Files();
        server.Publish("", "hall.zip", files);
        // Taken before Spoil overwrites the file. The record is not changed, so these bytes still
        // match it when they are served again.
        var package = File.ReadAllBytes(Path.Combine(server.Content, "Zips/hall.zip"));
        Spoil("Zips/hall.zip", "replaced after the release", EvilHall());
        RunHallUpdate(1);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Hall);

        // Must be served before the click, because the click starts the new download.
        server.PutUnsigned("Zips/hall.zip", package);
        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
        foreach (var (path, data) in files) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
    }

    /// <summary>
    /// The update must stop at the list, before RES_UPDATE_BEGIN, so the files, the local list and
    /// the local version all stay at the old edition.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_list_the_release_does_not_name_fails_the_update_and_nothing_is_placed_or_deleted(string how)
    {
        var local = HallContent.Files(("lua/changed.lua", "-- old"));
        InstalledHall(local);
        var remote = HallContent.Files(("lua/changed.lua", "-- new"), ("lua/added.lua", "-- added"));
        server.Publish("", "hall.zip", remote);
        var evil = HallContent.Files(("lua/changed.lua", "-- new"), ("lua/added.lua", "-- added"), ("lua/evil.lua", "evil = true"));
        // The extra file really is served, so its absence on the client comes from the refused
        // list and not from a failed fetch.
        server.PutUnsigned("lua/evil.lua", evil["lua/evil.lua"]);
        Spoil("files.txt", how, UpdateServer.Bytes(UpdateServer.FilesList(evil)));
        RunHallUpdate(2);

        client.StepUntilPosted(NotiConst.RES_UPDATE_FAIL, Hall);
        client.Step(5);

        Assert.DoesNotContain(NotiConst.RES_UPDATE_BEGIN, client.Names(Hall));
        Assert.Equal("-- old", client.Local("lua/changed.lua"));
        Assert.Null(client.Local("lua/added.lua"));
        Assert.Null(client.Local("lua/evil.lua"));
        Assert.Equal(UpdateServer.FilesList(local), client.Local("files.txt"));
        Assert.Equal("1", client.Local("ResVersion.txt"));
        Assert.True(client.Box.ActiveSelf);
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("files.txt refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_package_the_release_does_not_name_leaves_the_game_uninstalled()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["table.lua"] = UpdateServer.Bytes("-- table") };
        server.Publish("Game_5/", "Game_5.zip", files, zipPrefix: "Game_5/");
        // Put makes the record name this digest text, so it passes and the package is what fails.
        server.Put("Zips/Game_5.txt", "d1");
        // Keeps the Game_5/ prefix of the real package, so an extraction would land on the very
        // path checked below.
        Spoil("Zips/Game_5.zip", "replaced after the release", UpdateServer.Zip([("Game_5/table.lua", UpdateServer.Bytes("evil = true"))]));
        client.Game.OnUpdateGameAction(Game);

        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Game);
        client.Step(5);

        Assert.DoesNotContain(NotiConst.RES_DOWNLOAD_COMPLETE, client.Names(Game));
        Assert.Null(client.Local("Game_5/table.lua"));
        Assert.Null(client.Local("Game_5.zip"));
        Assert.False(client.Game.CheckResIsInstall(Game));
        // The package digest is not noted for a refused package, so the game does not count as
        // installed at d1.
        Assert.Equal("", client.Game.GetGameMD5(Game));
    }

    [Fact]
    public void A_game_package_digest_the_release_does_not_name_is_a_failed_download()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["table.lua"] = UpdateServer.Bytes("-- table") };
        server.Publish("Game_5/", "Game_5.zip", files, zipPrefix: "Game_5/");
        server.Put("Zips/Game_5.txt", "d1");
        // The record names the digest of "d1" while "d0" is served. The refusal comes before the
        // package download begins, so RES_DOWNLOAD_FAIL stands alone without RES_DOWNLOAD_BEGIN.
        server.PutUnsigned("Zips/Game_5.txt", UpdateServer.Bytes("d0"));
        client.Game.OnUpdateGameAction(Game);

        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Game);

        Assert.Equal([NotiConst.RES_DOWNLOAD_FAIL], client.Names(Game));
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("Zips/Game_5.txt refused: its digest differs from release", StringComparison.Ordinal));
    }

    /// <summary>
    /// The old release is genuine in signature and digests, so its number alone gives it away. The
    /// update still ends in RES_UPDATE_COMPLETE, because the installed hall remains usable.
    /// </summary>
    [Fact]
    public void An_older_release_served_after_a_newer_one_is_refused_and_the_installed_hall_stays_and_starts()
    {
        var first = PublishHall(1, HallContent.Files(("lua/edition.lua", "-- one")));
        var second = HallContent.Files(("lua/edition.lua", "-- two"));
        PublishHall(2, second);
        RunHallUpdate(2);
        client.StepUntil(() => GameManager.initialize, "the second edition installed");
        // Paths and bytes of the installed edition, to compare after the old one is served; the
        // keys keep Tree's sorted order, which the later comparison relies on.
        var installed = client.Tree().ToDictionary(p => p, p => File.ReadAllBytes(client.DataPath + p));
        var newest = server.ReleaseNumber;
        GameManager.initialize = false;
        // Drops the notifications of the first install, so the exact list asserted below belongs
        // to the second update alone.
        client.Posted.Clear();

        // The whole first edition, its signed record included, and a web interface that names its version.
        Serve(first);
        RunHallUpdate(1);
        client.StepUntilPosted(NotiConst.RES_UPDATE_COMPLETE, Hall);
        client.Step(3);

        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("content older than what is installed: release ", StringComparison.Ordinal)
            && l.EndsWith("release " + newest + " is installed", StringComparison.Ordinal));
        Assert.Equal([NotiConst.RES_UPDATE_COMPLETE], client.Names(Hall));
        Assert.Equal(installed.Keys, client.Tree());
        foreach (var (path, data) in installed) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
        Assert.Equal("-- two", client.Local("lua/edition.lua"));
        // Neither the stored highest number nor the record in force may go back to the older
        // release.
        Assert.Equal(newest, Prefs.GetInt(ContentRelease.HighestKey, 0));
        Assert.Equal(newest, client.Game.Release!.Current!.Release);
    }

    [Fact]
    public void An_older_list_served_beside_the_newer_release_is_refused_and_nothing_is_replaced()
    {
        var first = PublishHall(1, HallContent.Files(("lua/edition.lua", "-- one")));
        var second = PublishHall(2, HallContent.Files(("lua/edition.lua", "-- two")));
        RunHallUpdate(2);
        client.StepUntil(() => GameManager.initialize, "the second edition installed");
        // Sets only the local version back to 1 while the server's is 2, so that the client has an
        // update to do and asks for the list.
        client.WriteLocal("ResVersion.txt", "1");
        client.Posted.Clear();

        // The old list and the old file agree with each other; only the newer record, still
        // served, shows that the list is out of date.
        server.PutUnsigned("files.txt", first["files.txt"]);
        server.PutUnsigned("lua/edition.lua", first["lua/edition.lua"]);
        client.Game.OnUpdateRes(Hall);
        client.StepUntilPosted(NotiConst.RES_UPDATE_FAIL, Hall);

        Assert.Equal([NotiConst.RES_UPDATE_FAIL], client.Names(Hall));
        Assert.Equal("-- two", client.Local("lua/edition.lua"));
        Assert.Equal(second["files.txt"], File.ReadAllBytes(client.DataPath + "files.txt"));
        // A failed update leaves the version as it was, so the client does not take itself to be
        // up to date.
        Assert.Equal("1", client.Local("ResVersion.txt"));
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("files.txt refused: its digest differs from release", StringComparison.Ordinal));
    }

    [Fact]
    public void An_older_game_package_served_beside_the_newer_release_is_refused_and_the_installed_game_stays()
    {
        var v1 = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["table.lua"] = UpdateServer.Bytes("-- v1") };
        server.Publish("Game_5/", "Game_5.zip", v1, zipPrefix: "Game_5/");
        // Saved before the second Publish writes over the same path.
        var oldPackage = File.ReadAllBytes(Path.Combine(server.Content, "Zips/Game_5.zip"));
        var v2 = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["table.lua"] = UpdateServer.Bytes("-- v2") };
        server.Publish("Game_5/", "Game_5.zip", v2, zipPrefix: "Game_5/");
        client.Game.OnDownloadZIPRes(Game, null);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, Game);
        Assert.Equal("-- v2", client.Local("Game_5/table.lua"));
        client.Posted.Clear();

        // The record still names the v2 package, so the v1 bytes fail its digest although they
        // once were released.
        server.PutUnsigned("Zips/Game_5.zip", oldPackage);
        client.Game.OnDownloadZIPRes(Game, null);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Game);
        client.Step(5);

        Assert.Equal([NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_FAIL], client.Names(Game));
        Assert.Equal("-- v2", client.Local("Game_5/table.lua"));
        Assert.Null(client.Local("Game_5.zip"));
    }

    /// <summary>
    /// The host given here ends up in AppConst.ZSocketAddress, which is how the tests see whether a
    /// configuration was applied.
    /// </summary>
    static string GameConfig(string zHost) => $"""
        <GameConfig>
          <ZServer ip="{zHost}" port="7001"/>
          <Invite TextInvite="true"/>
          <LogUrl url="http://log.example" IsOpenWriteLog="true" IsOpenUploadLog="true"/>
          <Func NewVersionRes="true"/>
        </GameConfig>
        """;

    [Fact]
    public void A_changed_game_configuration_is_refused_and_the_one_of_the_release_kept_from_an_earlier_start_is_applied()
    {
        server.Put("Config/gameconfig.xml", GameConfig("z.example"));
        client.Loading.LoadGameConfig();
        client.StepUntil(() => AppConst.ZSocketAddress == "z.example", "the released configuration applied");

        server.PutUnsigned("Config/gameconfig.xml", UpdateServer.Bytes(GameConfig("evil.example")));
        // Cleared so that finding z.example again proves the second load applied the kept copy,
        // and is not left over from the first.
        AppConst.ZSocketAddress = "";
        client.Loading.LoadGameConfig();
        client.StepUntil(() => client.Lines(LogKind.Warning).Any(l => l.Contains("kept from an earlier start is applied", StringComparison.Ordinal)), "the kept configuration");

        Assert.Equal("z.example", AppConst.ZSocketAddress);
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("Config/gameconfig.xml refused: its digest differs from release ", StringComparison.Ordinal));
    }

    /// <summary>Notes, each frame before drawing, the first frame in which a condition holds.</summary>
    sealed class FirstFrame : Behaviour
    {
        public Func<bool> Condition = () => false;
        public int? Frame;

        protected override void LateUpdate()
        {
            // Stops asking once a frame is noted, so Frame keeps the first match even if the
            // condition later fails.
            if (Frame == null && Condition()) Frame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_game_configuration_answered_before_the_release_record_is_applied_in_the_frame_that_takes_the_record()
    {
        server.Put("Config/gameconfig.xml", GameConfig("z.example"));
        // The record comes in slowly, so the configuration is surely there by then.
        server.Faults.Slow("/Android/" + ReleaseRecord.FileName, 256, TimeSpan.FromMilliseconds(150));
        AppConst.ZSocketAddress = "";
        var probes = new SceneObject("Probes");
        var recorded = probes.AddComponent<FirstFrame>();
        // While there is no release or no record, the left side is null, which never equals the
        // number, so the probe waits without failing.
        recorded.Condition = () => client.Game.Release?.Current?.Release == server.ReleaseNumber;
        var applied = probes.AddComponent<FirstFrame>();
        applied.Condition = () => AppConst.ZSocketAddress == "z.example";

        client.Loading.LoadGameConfig();
        client.StepUntil(() => applied.Frame != null, "the configuration applied");

        // Being applied one frame later, say 41 against 40, would fail, and so would being applied
        // without a record, since recorded.Frame would then be null.
        Assert.Equal(recorded.Frame, applied.Frame);
    }

    /// <summary>
    /// No record was accepted earlier, so there is nothing to fall back on. The three log lines
    /// follow the chain: record not fetched, configuration refused, load failed.
    /// </summary>
    [Fact]
    public void A_game_configuration_with_no_record_served_is_refused_and_retried_like_a_failed_load()
    {
        server.Put("Config/gameconfig.xml", GameConfig("z.example"));
        File.Delete(Path.Combine(server.Content, ReleaseRecord.FileName));
        AppConst.ZSocketAddress = "";

        client.Loading.LoadGameConfig();
        client.StepUntil(() => client.Loading.mRetryCount == 1, "the refused load counted as a failed attempt");

        Assert.Equal("", AppConst.ZSocketAddress);
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith(ReleaseRecord.FileName + " refused: it cannot be fetched", StringComparison.Ordinal));
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("Config/gameconfig.xml refused: no release record has been accepted", StringComparison.Ordinal));
        Assert.Contains(client.Lines(LogKind.Error), l => l == "游戏配置加载失败! refused by the release record");
    }

    [Fact]
    public void The_accepted_release_is_there_at_the_next_start_and_a_changed_copy_of_it_is_not_used()
    {
        server.Publish("", "hall.zip", HallContent.Files());
        RunHallUpdate(1);
        client.StepUntil(() => GameManager.initialize, "the hall installed");

        // Builds the release state anew from what Prefs holds, as a later start would; Problem
        // returns null when the bytes match the record.
        var nextStart = ContentRelease.For(DeploymentSettings.Current.Content)!;
        Assert.Equal(server.ReleaseNumber, nextStart.Current!.Release);
        Assert.Null(nextStart.Problem("files.txt", File.ReadAllBytes(client.DataPath + "files.txt")));

        var stored = Convert.FromBase64String(Prefs.GetString(ContentRelease.RecordKey));
        // Flips the lowest bit of the third byte from the end. The length stays the same, but the
        // signature was made over the earlier bytes and no longer holds.
        stored[^3] ^= 1;
        Prefs.SetString(ContentRelease.RecordKey, Convert.ToBase64String(stored));
        var changed = ContentRelease.For(DeploymentSettings.Current.Content)!;

        Assert.Null(changed.Current);
        Assert.Equal("no release record has been accepted", changed.Problem("files.txt", "00"));
        Assert.Contains(client.Lines(LogKind.Warning), l => l == "the installed release.json is not used: its signature does not hold");
        // The highest number is stored under its own key, so discarding the changed record does
        // not lower it.
        Assert.Equal(server.ReleaseNumber, Prefs.GetInt(ContentRelease.HighestKey, 0));
    }
}
