using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zendrel.Engine;
using Zendrel.Pack;
using Zendrel.Testing;

namespace Zendrel.Bench.Update;

/// <summary>
/// A file-level update of 1,000 small files of a game, packed and signed with the demo key and served by nginx on
/// loopback, as a player lives through it: the frame loop runs at 30 frames per second in real time until the update
/// reports its end, one file in flight or four. Beside it in the same run, curl fetches the same files from the same
/// nginx one after another over one connection, and with --parallel (up to 50 at once, and 4). The frames of each
/// player run, its wall time and the time from the start of its file downloads to its end are printed at the end
/// ("// player updates").
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 7, warmupCount: 1)]
public class IncrementalUpdateBenchmarks
{
    const int FileCount = 1000;
    const int GameId = 7;
    static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 30);
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    string _root = "";
    string _curlConfig = "";
    NginxServer? _nginx;
    EngineHost? _host;
    GameManager? _game;
    string? _end;
    readonly Dictionary<int, List<string>> _runs = new() { [1] = [], [4] = [] };
    TimeSpan _filesBegin;
    Stopwatch _clock = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("zendrel-bench-update-").FullName;
        var source = Path.Combine(_root, "source");
        Write(Path.Combine(source, "hall", "lua", "Main.lua"), "function Main() end\n"u8.ToArray());
        var random = new Random(1);
        var curl = new System.Text.StringBuilder("create-dirs\nsilent\nfail\n");
        var served = Path.Combine(_root, "www", "Android");
        for (var i = 0; i < FileCount; i++)
        {
            var data = new byte[500 + random.Next(3500)];
            random.NextBytes(data);
            var name = $"data/m{i / 100}/f{i}.bin";
            Write(Path.Combine(source, "games", "Game_" + GameId, name), data);
            curl.Append("url = \"{BASE}/Android/Game_" + GameId + "/" + name + "\"\noutput = \"" + Path.Combine(_root, "curl", name) + "\"\n");
        }

        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        var packing = PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName));
        ContentPacker.Build(new PackOptions(source, served, settings, packing));
        _nginx = NginxServer.Start(Directory.CreateDirectory(Path.Combine(_root, "nginx")).FullName, Path.Combine(_root, "www"), "http://127.0.0.1:9");
        _curlConfig = Path.Combine(_root, "curl.cfg");
        File.WriteAllText(_curlConfig, curl.ToString().Replace("{BASE}", _nginx.BaseUrl));

        ClientStartup.ApplySettings(settings);
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), PersistentDataPath = Path.Combine(_root, "client") });
        _ = new SceneObject(ManagerName.Game);
        AppFacade.Instance.AddManager<GameManager>(ManagerName.Game);
        _game = AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!;
        AppConst.UpdateURL = _nginx.BaseUrl;
        foreach (var end in new[] { NotiConst.RES_UPDATE_COMPLETE, NotiConst.RES_UPDATE_FAIL })
            NotifacitionCenter.getInstance().registerObserver(end, args => { if (Equals(args?[0], GameId)) _end = end; });
        NotifacitionCenter.getInstance().registerObserver(NotiConst.RES_UPDATE_BEGIN, _ => _filesBegin = _clock.Elapsed);
        _host.Step(1, 1f / 30);
    }

    static void Write(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    [IterationSetup]
    public void Clean()
    {
        foreach (var folder in new[] { _game!.GetResLocalUrl(GameId), Path.Combine(_root, "curl") })
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        _end = null;
    }

    [Benchmark(Baseline = true)]
    public void CurlOneConnection() => Curl("-K", _curlConfig);

    [Benchmark]
    public void CurlParallel() => Curl("--parallel", "-K", _curlConfig);

    [Benchmark]
    public void CurlParallel4() => Curl("--parallel", "--parallel-max", "4", "-K", _curlConfig);

    [Benchmark]
    public int PlayerOneInFlight() => PlayerAt30Fps(1);

    [Benchmark]
    public int PlayerFourInFlight() => PlayerAt30Fps(4);

    /// <summary>The player's update with its frame loop paced at 30 fps; fails at once when the update fails.</summary>
    int PlayerAt30Fps(int inFlight)
    {
        DeploymentSettings.Current.Content.DownloadsInFlight = inFlight;
        var clock = _clock = Stopwatch.StartNew();
        _game!.OnUpdateRes(GameId);
        var frames = 0;
        while (_end == null)
        {
            if (clock.Elapsed > Limit) throw new TimeoutException($"the update had not ended after {frames} frames");
            _host!.Step(1, 1f / 30);
            frames++;
            var next = Frame * frames;
            if (_end == null && next > clock.Elapsed) Thread.Sleep(next - clock.Elapsed);
        }
        if (_end != NotiConst.RES_UPDATE_COMPLETE) throw new InvalidOperationException("the update failed: " + _end);
        _runs[inFlight].Add($"{frames} frames {clock.Elapsed.TotalMilliseconds:0} ms (files {(clock.Elapsed - _filesBegin).TotalMilliseconds:0} ms)");
        return frames;
    }

    static void Curl(params string[] arguments)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", arguments) { UseShellExecute = false })!;
        if (!curl.WaitForExit(Limit)) throw new TimeoutException("curl did not end");
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (inFlight, runs) in _runs)
            if (runs.Count > 0) Console.WriteLine($"// player updates ({inFlight} in flight): {string.Join("; ", runs)}");
        _host?.Dispose();
        _nginx?.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
