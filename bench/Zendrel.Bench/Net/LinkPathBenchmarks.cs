using BenchmarkDotNet.Attributes;
using Zendrel;
using Zendrel.Engine;

namespace Zendrel.Bench.Net;

/// <summary>
/// The links' receive path, per packet: 16 KiB receives framed, decoded and queued (as the receive completion
/// does) and drained; the same into the game link, then the frame of its per-frame step that hands every packet
/// to NetGServer.HandleData, whose script reads two fields into a table (as game scripts do, which keeps the
/// script collector running); and the send path (packets built and mapped). Beside them a plain copy of the same
/// bytes: the physical limit. The main-thread dispatch's own cost is the difference between the two receives.
/// </summary>
[MemoryDiagnoser]
public class LinkPathBenchmarks
{
    const int Packets = 512;
    const int ReceiveSize = 16384;
    const string Handler = """
        last = nil
        function NetGServer.HandleData(main, sub, empty, buffer)
            last = { main = main, sub = sub, seat = buffer:readword(), score = buffer:readint() }
        end
        function Main() end
        """;

    byte[] _stream = [];
    byte[] _copy = [];
    byte[] _body = [];
    PacketFramer _framer = null!;
    ClientRun _run = null!;
    EngineHost _host = null!;
    NetGServer _link = null!;
    string _folder = "";

    /// <summary>Whole packet on the wire, header included.</summary>
    [Params(64, 1024)]
    public int PacketSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        foreach (var sink in Log.Sinks.ToArray()) Log.RemoveSink(sink);
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        DataAnalyzer.UseByteMaps(settings.Net);
        _body = new byte[PacketSize - TCP_Head.Size];
        new Random(1).NextBytes(_body);
        _stream = [.. Enumerable.Range(0, Packets).SelectMany(i => DataAnalyzer.BuildPacket(1, (ushort)i, _body))];
        _copy = new byte[_stream.Length];
        // Logged as the links log, so that the framing's own lines ("continue receive message!") weigh the same in both receives.
        _framer = new PacketFramer((_, text) => Log.Info(text));

        _folder = Directory.CreateTempSubdirectory("zendrel-dispatch-").FullName;
        _run = ClientRun.Begin();
        ClientStartup.ApplySettings(settings);
        _host = new EngineHost(new EngineHostOptions
        {
            Clock = new SteppedClock(),
            PersistentDataPath = _folder,
            StreamingAssetsPath = _folder,
        });
        _ = new SceneObject(ManagerName.Game);
        AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllText(Util.DataPath + "Main.lua", Handler);
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.InitStart();
        _link = NetGServer.Instance!;
        _host.Step(1, 1f / 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Packets)]
    public int CopyStream()
    {
        for (var at = 0; at < _stream.Length; at += ReceiveSize)
        {
            var length = Math.Min(ReceiveSize, _stream.Length - at);
            _stream.AsSpan(at, length).CopyTo(_copy.AsSpan(at));
        }
        return _copy[^1];
    }

    /// <summary>Framing and decoding alone, drained without a handler.</summary>
    [Benchmark(OperationsPerInvoke = Packets)]
    public int Receive()
    {
        Feed(_framer);
        var count = 0;
        while (_framer.TryDequeue(out _)) count++;
        return count;
    }

    /// <summary>The same into the game link, then the frame that hands every packet to the script.</summary>
    [Benchmark(OperationsPerInvoke = Packets)]
    public int ReceiveAndDispatch()
    {
        Feed(_link.Framer);
        _host.Step(1, 1f / 30);
        return _link.Framer.Count;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int Send()
    {
        var total = 0;
        for (var i = 0; i < Packets; i++) total += DataAnalyzer.BuildPacket(1, (ushort)i, _body).Length;
        return total;
    }

    void Feed(PacketFramer framer)
    {
        for (var at = 0; at < _stream.Length; at += ReceiveSize)
        {
            framer.Append(_stream.AsSpan(at, Math.Min(ReceiveSize, _stream.Length - at)));
            framer.DataAnalysis();
        }
    }
}
