using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A deployment without a signing public key: its update server serves no signatures.</summary>
public sealed class UnsignedContentTests : IDisposable
{
    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public UnsignedContentTests()
    {
        var unsigned = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "demo copy");
        unsigned.Content.SigningPublicKey = "";
        client = new UpdateClient(server, settings: unsigned);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Unsigned_content_installs_and_updates_and_one_warning_says_it_is_not_verified()
    {
        var files = HallContent.Files();
        server.Publish("", "hall.zip", files);
        foreach (var signature in Directory.GetFiles(server.Content, "*" + ContentSignature.Ending, SearchOption.AllDirectories))
            File.Delete(signature);
        AppConst.HallResVersionCode = 1;
        client.Game.OnUpdateHallAction();
        client.StepUntil(() => GameManager.initialize, "the hall scripts started");

        AppConst.HallResVersionCode = 2;
        client.Game.OnUpdateHallAction();
        client.StepUntil(() => client.Local("ResVersion.txt") == "2", "the second update");

        Assert.Equal("OnInitOK", HallContent.Calls(client.Lua));
        foreach (var (path, data) in files) Assert.Equal(data, File.ReadAllBytes(client.DataPath + path));
        Assert.Single(client.Lines(LogKind.Warning), l => l.Contains("not verified", StringComparison.Ordinal));
    }
}
