using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A signed start fetches the release record once: with the game configuration. The hall update of that
/// start takes the same record; a hall update asked for later fetches it again.</summary>
public sealed class StartReleaseTests : IDisposable
{
    const string RecordPath = "/Android/" + ReleaseRecord.FileName;
    const string CannotFetch = ReleaseRecord.FileName + " refused: it cannot be fetched: ";

    readonly UpdateServer server = new(config => { config.Field12 = 1; config.Field13 = 1; });
    readonly UpdateClient client;

    public StartReleaseTests() => client = new UpdateClient(server);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    int FetchFailures => client.Lines(LogKind.Error).Count(l => l.StartsWith(CannotFetch, StringComparison.Ordinal));

    void StartUntilVersionCheck()
    {
        server.Put("Config/gameconfig.xml", $"""<GameConfig><HttpUrl url="{server.BaseUrl}"/></GameConfig>""");
        client.Loading.LoadConfig($"""<Config><Url url="{server.BaseUrl}"/></Config>""");
        client.StepUntil(() => client.Lines(LogKind.Info).Any(l => l.StartsWith("url => ", StringComparison.Ordinal)), "the version check");
    }

    [Fact]
    public void The_start_s_update_of_the_installed_hall_takes_the_record_fetched_with_the_game_configuration()
    {
        var files = HallContent.Files(("lua/changed.lua", "-- new"));
        server.PutUnsigned("ResVersion.txt", UpdateServer.Bytes("2"));
        server.Publish("", "hall.zip", files);
        server.Settings.WebInterface.MobileConfig.Field13 = 2;
        var installed = HallContent.Files(("lua/changed.lua", "-- old"));
        foreach (var (path, data) in installed)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(client.DataPath + path)!);
            File.WriteAllBytes(client.DataPath + path, data);
        }
        client.WriteLocal("files.txt", UpdateServer.FilesList(installed));
        client.WriteLocal("ResVersion.txt", "1");
        AppConst.IsNewVersionClearRes = false;
        StartUntilVersionCheck();
        // From here on, a fetch of the record fails: the hall update must not need one.
        server.Faults.Fail(RecordPath, 500);

        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        Assert.Equal(0, FetchFailures);
        Assert.Equal("2", client.Local("ResVersion.txt"));
        Assert.Equal("-- new", client.Local("lua/changed.lua"));
    }

    [Fact]
    public void A_hall_update_asked_for_after_the_start_s_fetches_the_record_again()
    {
        server.Publish("", "hall.zip", HallContent.Files());
        StartUntilVersionCheck();
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        server.Faults.Fail(RecordPath, 500);

        var updates = client.Names(GameManager.HallResID).Count(n => n == NotiConst.RES_UPDATE_COMPLETE);

        client.Game.OnUpdateHallAction();
        client.StepUntil(() => client.Names(GameManager.HallResID).Count(n => n == NotiConst.RES_UPDATE_COMPLETE) > updates, "the second update");

        Assert.Equal(1, FetchFailures);
    }

    [Fact]
    public void A_record_the_game_configuration_s_check_could_not_fetch_is_fetched_by_the_hall_update()
    {
        server.PutUnsigned("ResVersion.txt", UpdateServer.Bytes("1"));
        server.Publish("", "hall.zip", HallContent.Files());
        StartUntilVersionCheck();
        client.StepUntil(() => GameManager.initialize, "the first start's hall scripts");
        // A new hall edition in a new release; the next start's first fetch of the record fails, so its game
        // configuration is checked against the record installed by the first start, which does not name the new list.
        var edition = HallContent.Files(("lua/added.lua", "-- added"));
        server.PutUnsigned("ResVersion.txt", UpdateServer.Bytes("2"));
        server.Publish("", "hall.zip", edition);
        server.Settings.WebInterface.MobileConfig.Field13 = 2;
        server.Faults.Fail(RecordPath, 500, times: 1);
        client.Restart();

        StartUntilVersionCheck();
        client.StepUntil(() => GameManager.initialize, "the second start's hall scripts");

        Assert.Equal(1, FetchFailures);
        Assert.Equal("2", client.Local("ResVersion.txt"));
        Assert.Equal(edition["lua/added.lua"], File.ReadAllBytes(client.DataPath + "lua/added.lua"));
    }
}
