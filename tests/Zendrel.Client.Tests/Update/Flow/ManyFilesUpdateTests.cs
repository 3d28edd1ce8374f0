using System.Diagnostics;
using System.Globalization;

namespace Zendrel.Client.Tests.Update.Flow;

/// <summary>
/// A file-level update of a thousand small files and a big one with the frame loop paced at 30 frames per second in real time, as the
/// player runs it: the files come in off the frame, so the update takes far fewer frames than it has files, with the
/// same notifications and end state whether they come one after another or several at once.
/// </summary>
public sealed class ManyFilesUpdateTests : IDisposable
{
    const int Game = 7;
    const int FileCount = 1001;
    static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 30);
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    readonly UpdateServer server = new();
    readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    UpdateClient? client;

    public ManyFilesUpdateTests()
    {
        var random = new Random(7);
        for (var i = 0; i < FileCount - 1; i++)
        {
            var data = new byte[200 + random.Next(1800)];
            random.NextBytes(data);
            files[$"lua/m{i / 100}/f{i:D4}.lua"] = data;
        }
        // One body too big to be held in memory on its way to the disk.
        var big = new byte[300_000];
        random.NextBytes(big);
        files["data/big.bin"] = big;
        foreach (var (path, data) in files) server.PutUnsigned("Game_7/" + path, data);
        server.Put("Game_7/files.txt", UpdateServer.FilesList(files));
    }

    public void Dispose()
    {
        client?.Dispose();
        server.Dispose();
    }

    UpdateClient Client(int inFlight)
    {
        var settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "demo copy");
        settings.Content.DownloadsInFlight = inFlight;
        client = new UpdateClient(server, settings: settings);
        client.Game.AddUnityGameList("7", 2);
        return client;
    }

    /// <summary>Runs the frame loop at 30 frames per second in real time until the update ends; the frames it took.</summary>
    static int RunPaced(UpdateClient client)
    {
        client.Game.OnUpdateRes(Game);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!client.Names(Game).Any(n => n is NotiConst.RES_UPDATE_COMPLETE or NotiConst.RES_UPDATE_FAIL))
        {
            if (clock.Elapsed > Guard) throw new TimeoutException($"the update had not ended after {frames} frames");
            client.Step();
            frames++;
            var next = Frame * frames;
            if (next > clock.Elapsed) Thread.Sleep(next - clock.Elapsed);
        }
        return frames;
    }

    IEnumerable<(string, object?)> Expected(int count) =>
        new[] { (NotiConst.RES_UPDATE_BEGIN, (object?)FileCount) }
            .Concat(files.Take(count).Select(f => (NotiConst.RES_UPDATE_ING, (object?)f.Value.Length)));

    IEnumerable<(string, object?)> Posted() => client!.Posted.Where(p => Equals(p.Args[0], Game)).Select(p => (p.Name, p.Args.ElementAtOrDefault(1)));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_thousand_files_take_far_fewer_frames_than_files_with_every_notification_in_order_and_the_whole_tree(int inFlight)
    {
        var c = Client(inFlight);

        var frames = RunPaced(c);

        Assert.True(frames < FileCount / 4, $"{frames} frames for {FileCount} files");
        Assert.Equal(Expected(FileCount).Append((NotiConst.RES_UPDATE_COMPLETE, null)), Posted());
        Assert.Equal(files.Keys.Select(k => "Game_7/" + k).Append("Game_7/ResVersion.txt").Append("Game_7/files.txt").Order(StringComparer.Ordinal), c.Tree());
        foreach (var (path, data) in files) Assert.Equal(data, File.ReadAllBytes(c.DataPath + "Game_7/" + path));
        Assert.Equal("2", c.Local("Game_7/ResVersion.txt"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_file_failing_mid_way_ends_the_update_after_the_files_before_it_and_keeps_the_old_list(int inFlight)
    {
        const int failing = 500;
        var failingPath = files.Keys.ElementAt(failing);
        server.Faults.Fail("/Android/Game_7/" + failingPath, 404);
        var c = Client(inFlight);
        c.WriteLocal("Game_7/files.txt", "");

        RunPaced(c);
        c.Step(5);

        Assert.Equal(Expected(failing).Append((NotiConst.RES_UPDATE_FAIL, null)), Posted());
        Assert.Contains(c.Lines(Zendrel.Engine.LogKind.Error), l => l.StartsWith("下载资源失败 ", StringComparison.Ordinal) && l.Contains("f0500.lua", StringComparison.Ordinal));
        Assert.Equal("", c.Local("Game_7/files.txt"));
        Assert.Null(c.Local("Game_7/ResVersion.txt"));
        foreach (var (path, data) in files.Take(failing)) Assert.Equal(data, File.ReadAllBytes(c.DataPath + "Game_7/" + path));
        Assert.False(File.Exists(c.DataPath + "Game_7/" + failingPath));
        // Nothing half written: a file after the failing one is either whole (it was in flight) or not there.
        var after = files.Skip(failing + 1).Where(f => File.Exists(c.DataPath + "Game_7/" + f.Key)).ToList();
        Assert.True(inFlight == 1 ? after.Count == 0 : after.Count <= inFlight * 4, after.Count.ToString(CultureInfo.InvariantCulture) + " files written after the failure");
        foreach (var (path, data) in after) Assert.Equal(data, File.ReadAllBytes(c.DataPath + "Game_7/" + path));
        Assert.DoesNotContain(c.Tree(), p => p.EndsWith(".part", StringComparison.Ordinal));
    }
}
