using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zendrel.Engine;
using Zendrel.Server.Http;

namespace Zendrel.Bench.Update;

/// <summary>
/// A file-level update of 1,000 small files from the reference server on loopback, against curl fetching the
/// same addresses one after another on one connection.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
public class IncrementalUpdateBenchmarks
{
    const int FileCount = 1000;
    const int GameId = 7;

    string _root = "";
    string _curlConfig = "";
    WebServer? _server;
    EngineHost? _host;
    GameManager? _game;
    bool _complete;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("zendrel-bench-update-").FullName;
        var content = Path.Combine(_root, "content");
        var folder = Path.Combine(content, "Game_" + GameId);
        Directory.CreateDirectory(folder);
        var random = new Random(1);
        var list = new System.Text.StringBuilder();
        var curl = new System.Text.StringBuilder();
        for (var i = 0; i < FileCount; i++)
        {
            var data = new byte[500 + random.Next(3500)];
            random.NextBytes(data);
            var name = $"lua/m{i / 100}/f{i}.lua";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllBytes(Path.Combine(folder, name), data);
            list.Append(name).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(data))).Append('|').Append(data.Length).Append('\n');
            curl.Append("url = \"{BASE}/Android/Game_" + GameId + "/" + name + "\"\noutput = \"" + Path.Combine(_root, "curl", name) + "\"\n");
        }
        File.WriteAllText(Path.Combine(folder, "files.txt"), list.ToString());

        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        _server = WebServer.StartAsync(new WebServerOptions { Settings = settings, ContentFolder = content, DataFolder = Path.Combine(_root, "server") })
            .GetAwaiter().GetResult();
        _curlConfig = Path.Combine(_root, "curl.cfg");
        File.WriteAllText(_curlConfig, "create-dirs\nsilent\nfail\n" + curl.ToString().Replace("{BASE}", _server.BaseUrl));

        ClientStartup.ApplySettings(settings);
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), PersistentDataPath = Path.Combine(_root, "client") });
        _ = new SceneObject(ManagerName.Game);
        AppFacade.Instance.AddManager<GameManager>(ManagerName.Game);
        _game = AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!;
        _game.AddUnityGameList(GameId.ToString(CultureInfo.InvariantCulture), 2);
        AppConst.UpdateURL = _server.BaseUrl;
        NotifacitionCenter.getInstance().registerObserver(NotiConst.RES_UPDATE_COMPLETE, args => _complete |= Equals(args?[0], GameId));
        _host.Step(1, 1f / 30);
    }

    [IterationSetup]
    public void Clean()
    {
        foreach (var folder in new[] { _game!.GetResLocalUrl(GameId), Path.Combine(_root, "curl") })
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        _complete = false;
    }

    [Benchmark(Baseline = true)]
    public void CurlOneConnection()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-K", _curlConfig]) { UseShellExecute = false })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    [Benchmark]
    public void OnUpdateRes()
    {
        _game!.OnUpdateRes(GameId);
        while (!_complete) _host!.Step(1, 1f / 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }
}
