/*
 * Runs hall updates for a deployment that has no signing key, against a server whose signature
 * files are deleted after Publish. One test follows a normal install and a second update; the
 * other serves a list with enormous paths and checks that the failure stays readable.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A deployment without a signing public key: its update server serves no signatures.</summary>
public sealed class UnsignedContentTests : IDisposable
{
    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public UnsignedContentTests()
    {
        // Goes through JSON to get a separate copy, so the shared demo settings other tests use
        // are not changed.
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
        // Publish writes signatures, so they are removed after it. GetFiles returns a finished
        // array, so deleting while looping does not disturb it.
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
        // Two updates have run by now, so the warning must not be repeated for the second.
        Assert.Single(client.Lines(LogKind.Warning), l => l.Contains("not verified", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases complete the line with a digest and a size, once and twice; the last has
    /// a path with no other fields.
    /// </summary>
    [Theory]
    [InlineData("|0123456789abcdef0123456789abcdef|1\n", 1)]
    [InlineData("|0123456789abcdef0123456789abcdef|1\n", 2)]
    [InlineData("\n", 2)]
    public void A_huge_path_in_an_unsigned_list_fails_the_update_with_a_retry_box_and_log_lines_cut_short(string rest, int times)
    {
        server.Publish("", "hall.zip", HallContent.Files());
        // 2,097,152 characters, so the doubled cases make a list of over four million.
        var huge = new string('A', 2 * 1024 * 1024);
        server.PutUnsigned("files.txt", UpdateServer.Bytes(string.Concat(Enumerable.Repeat(huge + rest, times))));
        foreach (var signature in Directory.GetFiles(server.Content, "*" + ContentSignature.Ending, SearchOption.AllDirectories))
            File.Delete(signature);
        // An existing list and a file below lua make the hall look installed, so the client
        // fetches the list instead of the package.
        client.WriteLocal("files.txt", "");
        client.WriteLocal("lua/.keep", "");
        AppConst.HallResVersionCode = 1;

        client.Game.OnUpdateHallAction();
        client.StepUntilPosted(NotiConst.RES_UPDATE_FAIL, GameManager.HallResID);
        client.Step();

        Assert.True(client.Box.ActiveSelf);
        // The extra 100 characters leave room for what is added around a message cut at the limit.
        Assert.All(client.Scene.Scene.Lines(LogKind.Info).Concat(client.Lines(LogKind.Warning)).Concat(client.Lines(LogKind.Error)),
            line => Assert.True(line.Length < Log.MaxMessageLength + 100, "a log line of " + line.Length + " characters"));
    }
}
