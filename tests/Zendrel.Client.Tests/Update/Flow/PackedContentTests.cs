/*
 * Checks that what the packer builds is what the update client can use. The constructor writes a
 * source folder with the hall and game 1, and Pack turns it into the content that the server hands
 * out. The test then goes from the player configuration to the running hall, installs the game,
 * changes its source, packs again and updates. Expected digests, lists and versions are read from
 * the packed files, so they follow whatever the packer wrote.
 */
using Zendrel.Pack;

namespace Zendrel.Client.Tests;

/// <summary>The start-up and a game's updates against content built by the packer and served by the reference server.</summary>
public sealed class PackedContentTests : IDisposable
{
    readonly UpdateServer server = new(config => { config.Field12 = 1; config.Field13 = 1; });
    readonly string source = Directory.CreateTempSubdirectory("zendrel-update-source-").FullName;
    readonly UpdateClient client;

    public PackedContentTests()
    {
        client = new UpdateClient(server);
        foreach (var (path, data) in HallContent.Files()) WriteSource("hall/" + path, data);
        WriteSource("games/Game_1/lua/Game_1.lua", UpdateServer.Bytes("-- game one"));
        // The addresses have to be in the settings before Pack runs, because the packer receives
        // these settings and the client later finds the server through the packed configuration.
        server.Settings.Servers.UpdateUrl = server.BaseUrl;
        server.Settings.App.HttpUrl = server.BaseUrl;
        Pack();
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        Directory.Delete(source, recursive: true);
    }

    void WriteSource(string relative, byte[] data)
    {
        var path = Path.Combine(source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    void Pack() => ContentPacker.Build(new PackOptions(source, server.Content, server.Settings, ClientHost.DemoPacking));

    [Fact]
    public void The_player_configuration_leads_to_the_hall_and_a_changed_game_package_is_downloaded_again()
    {
        var config = Path.Combine(client.Scene.Scene.Client.Engine.StreamingAssetsFolder, "Config", "config.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        // The copy has to be in place before LoadLocalHttpConfig, which starts the whole chain up
        // to the hall.
        File.Copy(Path.Combine(server.Content, ContentPacker.PlayerConfigPath), config);

        client.Loading.LoadLocalHttpConfig();
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");
        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
        Assert.Equal(File.ReadAllText(Path.Combine(server.Content, "files.txt")), client.Local("files.txt"));

        client.Game.OnUpdateGameAction(1);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, 1);
        Assert.Equal("-- game one", client.Local("Game_1/lua/Game_1.lua"));
        Assert.Equal(File.ReadAllText(Path.Combine(server.Content, "Zips/Game_1.txt")), client.Game.GetGameMD5(1));

        WriteSource("games/Game_1/lua/Game_1.lua", UpdateServer.Bytes("-- game one, second edition"));
        Pack();
        // Without this, the extraction notification of the first download would still be in the
        // list and could end the wait below at once.
        client.Posted.Clear();
        // Announces the version that the second packing wrote.
        client.Game.AddUnityGameList("1", int.Parse(File.ReadAllText(Path.Combine(server.Content, "Game_1/ResVersion.txt"))));
        client.Game.OnUpdateGameAction(1);
        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, 1);

        Assert.Equal("-- game one, second edition", client.Local("Game_1/lua/Game_1.lua"));
        // The stored digest must follow the new package; it is what tells a changed package from
        // the installed one.
        Assert.Equal(File.ReadAllText(Path.Combine(server.Content, "Zips/Game_1.txt")), client.Game.GetGameMD5(1));

        // The listener's next step, the file-level update, brings the version and the list in line.
        client.Game.OnUpdateGameAction2(1);
        client.StepUntilPosted(NotiConst.RES_UPDATE_COMPLETE, 1);
        Assert.Equal(File.ReadAllText(Path.Combine(server.Content, "Game_1/files.txt")), client.Local("Game_1/files.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(server.Content, "Game_1/ResVersion.txt")), client.Local("Game_1/ResVersion.txt"));
    }
}
