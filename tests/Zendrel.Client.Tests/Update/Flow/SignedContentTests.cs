using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class SignedContentTests : IDisposable
{
    const int Hall = GameManager.HallResID;

    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public SignedContentTests() => client = new UpdateClient(server);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>The ways a served list or package can fail its signature.</summary>
    public static TheoryData<string> Spoilers => new() { "replaced after signing", "no signature", "signed by another key", "not a signature" };

    /// <summary>Spoils the signed file <paramref name="relative"/>; <paramref name="replacement"/> is what an attacker serves instead.</summary>
    void Spoil(string relative, string how, byte[] replacement)
    {
        var signature = relative + ContentSignature.Ending;
        switch (how)
        {
            case "replaced after signing":
                server.PutUnsigned(relative, replacement);
                break;
            case "no signature":
                File.Delete(Path.Combine(server.Content, signature));
                break;
            case "signed by another key":
                var (privateKey, _) = ContentSignature.NewKeyPair();
                using (var other = ContentSignature.TryImportPrivateKey(privateKey)!)
                    server.PutUnsigned(signature, UpdateServer.Bytes(ContentSignature.Sign(other, File.ReadAllBytes(Path.Combine(server.Content, relative)))));
                break;
            case "not a signature":
                server.PutUnsigned(signature, UpdateServer.Bytes("not base64 at all\n"));
                break;
        }
    }

    static byte[] EvilHall() => UpdateServer.Zip(HallContent.Files(("lua/Main.lua", "evil = true\nfunction Main() end\n"))
        .Select(f => (f.Key, f.Value)));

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

    void RunHallUpdate(int serverVersion)
    {
        AppConst.HallResVersionCode = serverVersion;
        client.Game.OnUpdateHallAction();
    }

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_package_failing_its_signature_is_a_failed_download_deleted_and_never_extracted(string how)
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
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("package refused, its signature failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_package_is_offered_again_and_the_retry_installs_it_once_it_is_signed()
    {
        var files = HallContent.Files();
        server.Publish("", "hall.zip", files);
        var package = File.ReadAllBytes(Path.Combine(server.Content, "Zips/hall.zip"));
        Spoil("Zips/hall.zip", "replaced after signing", EvilHall());
        RunHallUpdate(1);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, Hall);

        server.Put("Zips/hall.zip", package);
        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
        foreach (var (path, data) in files) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
    }

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_list_failing_its_signature_fails_the_update_and_nothing_is_placed_or_deleted(string how)
    {
        var local = HallContent.Files(("lua/changed.lua", "-- old"));
        InstalledHall(local);
        var remote = HallContent.Files(("lua/changed.lua", "-- new"), ("lua/added.lua", "-- added"));
        server.Publish("", "hall.zip", remote);
        var evil = HallContent.Files(("lua/changed.lua", "-- new"), ("lua/added.lua", "-- added"), ("lua/evil.lua", "evil = true"));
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
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("files.txt refused, its signature failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_package_failing_its_signature_leaves_the_game_uninstalled()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["table.lua"] = UpdateServer.Bytes("-- table") };
        server.Publish("Game_5/", "Game_5.zip", files, zipPrefix: "Game_5/");
        server.Put("Zips/Game_5.txt", "d1");
        Spoil("Zips/Game_5.zip", "replaced after signing", UpdateServer.Zip([("Game_5/table.lua", UpdateServer.Bytes("evil = true"))]));
        client.Game.OnUpdateGameAction(5);

        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_FAIL, 5);
        client.Step(5);

        Assert.DoesNotContain(NotiConst.RES_DOWNLOAD_COMPLETE, client.Names(5));
        Assert.Null(client.Local("Game_5/table.lua"));
        Assert.Null(client.Local("Game_5.zip"));
        Assert.False(client.Game.CheckResIsInstall(5));
        Assert.Equal("", client.Game.GetGameMD5(5));
    }
}
