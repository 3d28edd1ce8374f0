using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Receive side of one link: received bytes accumulate in <see cref="buffers"/>, whole packets are cut by the
/// size in their header, decoded, and queued for the main thread in <see cref="mEvents"/>.
/// Receive completions call <see cref="Append"/> and <see cref="DataAnalysis"/>; the main thread drains with
/// <see cref="TryDequeue"/>.
/// </summary>
public sealed class PacketFramer(Action<LogKind, string> log)
{
    public const string DecodeFailedLog = "======================解密失败!=======================";
    public const string WaitingLog = "continue receive message!";

    readonly Action<LogKind, string> _log = log;

    public ByteArrays buffers { get; } = new();
    public Queue<byte[]> mEvents { get; } = new();
    public Lock locker { get; } = new();

    readonly List<byte[]> _decoded = [];

    /// <summary>Number of decoded packets waiting.</summary>
    public int Count
    {
        get { lock (locker) return mEvents.Count; }
    }

    public void Append(ReadOnlySpan<byte> received) => buffers.Write(received);

    /// <summary>Cuts the next whole packet as it arrived (still mapped); false when it is not complete yet.</summary>
    public bool TryCut(out byte[] packet)
    {
        var size = NextPacketSize();
        packet = size > 0 ? buffers.Read(size) : [];
        return size > 0;
    }

    /// <summary>Cuts, decodes and queues every whole packet held; a packet whose check code fails is logged and dropped.</summary>
    /// <remarks>Runs on one thread at a time (one receive in flight); the packets of one call are queued under one lock.</remarks>
    public void DataAnalysis()
    {
        for (var size = NextPacketSize(); size > 0; size = NextPacketSize())
        {
            var packet = new byte[size];
            buffers.Read(packet);
            if (DataAnalyzer.UnmapInto(packet, packet))
                _decoded.Add(packet);
            else
                _log(LogKind.Error, DecodeFailedLog);
        }
        if (_decoded.Count == 0) return;
        lock (locker)
        {
            foreach (var packet in _decoded) mEvents.Enqueue(packet);
        }
        _decoded.Clear();
    }

    /// <summary>Size of the whole packet at the front, or 0 while it is incomplete.</summary>
    /// <remarks>A header whose size is below the 8 header bytes is logged and its bytes (at least the 4 info bytes) dropped.</remarks>
    int NextPacketSize()
    {
        Span<byte> infoBytes = stackalloc byte[TCP_Info.Size];
        while (buffers.TryPeek(infoBytes, out var held))
        {
            int size = TCP_Info.ReadFrom(infoBytes).wPacketSize;
            var take = Math.Max(size, TCP_Info.Size);
            if (held < take)
            {
                _log(LogKind.Info, WaitingLog);
                return 0;
            }
            if (size >= TCP_Head.Size) return size;
            buffers.Read(take);
            _log(LogKind.Error, $"packet size {size} is below the header size, {take} bytes dropped");
        }
        return 0;
    }

    public bool TryDequeue(out byte[] packet)
    {
        lock (locker)
        {
            if (mEvents.TryDequeue(out var next))
            {
                packet = next;
                return true;
            }
        }
        packet = [];
        return false;
    }

    /// <summary>Drops the packets not yet drained.</summary>
    public void ClearEvents()
    {
        lock (locker) mEvents.Clear();
    }

    /// <summary>Forgets everything of the last connection: partial bytes and undrained packets.</summary>
    public void Reset()
    {
        buffers.Clear();
        ClearEvents();
    }
}
