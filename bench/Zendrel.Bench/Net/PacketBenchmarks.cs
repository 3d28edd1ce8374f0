/*
 * Times the two directions of the packet path on their own, without a host or a socket: building
 * one packet, and cutting a prepared stream of 100 back into packets.
 */
using BenchmarkDotNet.Attributes;
using Zendrel;

namespace Zendrel.Bench.Net;

/// <summary>Building packets and framing a received stream of them.</summary>
[MemoryDiagnoser]
public class PacketBenchmarks
{
    byte[] _body = [];
    byte[] _stream = [];

    [Params(16, 1024)]
    public int BodySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        // Must come before the first BuildPacket, since the stream built below is decoded with the
        // same maps.
        DataAnalyzer.UseByteMaps(settings.Net);
        _body = new byte[BodySize];
        new Random(1).NextBytes(_body);
        _stream = [.. Enumerable.Range(0, 100).SelectMany(i => DataAnalyzer.BuildPacket(1, (ushort)i, _body))];
    }

    [Benchmark]
    public byte[] BuildPacket() => DataAnalyzer.BuildPacket(1, 2, _body);

    /// <summary>100 packets arriving in 16 KiB receives, cut, decoded and drained.</summary>
    [Benchmark]
    public int FrameHundredPackets()
    {
        var framer = new PacketFramer((_, _) => { });
        // With 1024-byte bodies the stream exceeds 102,400 bytes and needs at least seven pieces.
        // Chunk allocates an array for each, which counts in the memory figures.
        foreach (var piece in _stream.Chunk(16384))
        {
            framer.Append(piece);
            framer.DataAnalysis();
        }
        var count = 0;
        while (framer.TryDequeue(out _)) count++;
        return count;
    }
}
