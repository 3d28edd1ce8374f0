using BenchmarkDotNet.Attributes;
using Zendrel;

namespace Zendrel.Bench.Net;

/// <summary>
/// The links' receive path (16 KiB receives framed, decoded, queued and drained) and send path (packets built
/// and mapped), per packet, beside a plain copy of the same bytes: the physical limit.
/// </summary>
[MemoryDiagnoser]
public class LinkPathBenchmarks
{
    const int Packets = 512;
    const int ReceiveSize = 16384;

    byte[] _stream = [];
    byte[] _copy = [];
    byte[] _body = [];
    PacketFramer _framer = null!;

    /// <summary>Whole packet on the wire, header included.</summary>
    [Params(64, 1024)]
    public int PacketSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        DataAnalyzer.UseByteMaps(settings.Net);
        _body = new byte[PacketSize - TCP_Head.Size];
        new Random(1).NextBytes(_body);
        _stream = [.. Enumerable.Range(0, Packets).SelectMany(i => DataAnalyzer.BuildPacket(1, (ushort)i, _body))];
        _copy = new byte[_stream.Length];
        _framer = new PacketFramer((_, _) => { });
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

    [Benchmark(OperationsPerInvoke = Packets)]
    public int Receive()
    {
        var count = 0;
        for (var at = 0; at < _stream.Length; at += ReceiveSize)
        {
            _framer.Append(_stream.AsSpan(at, Math.Min(ReceiveSize, _stream.Length - at)));
            _framer.DataAnalysis();
            while (_framer.TryDequeue(out _)) count++;
        }
        return count;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int Send()
    {
        var total = 0;
        for (var i = 0; i < Packets; i++) total += DataAnalyzer.BuildPacket(1, (ushort)i, _body).Length;
        return total;
    }
}
