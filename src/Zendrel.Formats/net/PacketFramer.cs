using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Receive side of one link: received bytes accumulate in <see cref="buffers"/>, whole packets are cut by the
/// size in their header, decoded, and queued for the main thread in <see cref="mEvents"/>.
/// Receive completions call <see cref="Append"/> and <see cref="DataAnalysis"/>; the main thread drains with
/// <see cref="TryDequeue"/>.
/// </summary>
/// <remarks>
/// One lock, <see cref="locker"/>, guards the buffer and the queue, so that a receive completion holding it
/// appends, cuts and queues a whole receive in one hold; the main thread takes every waiting packet in one hold
/// and hands them out one by one from its own queue.
/// </remarks>
public sealed class PacketFramer
{
    public const string DecodeFailedLog = "======================解密失败!=======================";
    public const string WaitingLog = "continue receive message!";

    readonly Action<LogKind, string> _log;
    // Main thread only: the packets taken from mEvents in the last hold, handed out in order.
    Queue<byte[]> _taken = new();

    public PacketFramer(Action<LogKind, string> log)
    {
        _log = log;
        buffers = new ByteArrays(locker);
    }

    public Lock locker { get; } = new();

    public ByteArrays buffers { get; }

    /// <summary>Decoded packets not yet taken by the main thread.</summary>
    public Queue<byte[]> mEvents { get; private set; } = new();

    /// <summary>Number of decoded packets waiting.</summary>
    public int Count
    {
        get { lock (locker) return mEvents.Count + _taken.Count; }
    }

    public void Append(ReadOnlySpan<byte> received) => buffers.Write(received);

    /// <summary>Cuts the next whole packet as it arrived (still mapped); false when it is not complete yet.</summary>
    public bool TryCut(out byte[] packet)
    {
        lock (locker)
        {
            var size = NextPacketSize();
            packet = size > 0 ? buffers.Read(size) : [];
            return size > 0;
        }
    }

    /// <summary>Cuts, decodes and queues every whole packet held; a packet whose check code fails is logged and dropped.</summary>
    /// <remarks>
    /// Runs on one thread at a time (one receive in flight). Each packet is decoded straight from the buffer into
    /// its own new array, which nothing reuses: the scripts may keep reading it for as long as they hold it.
    /// </remarks>
    public void DataAnalysis()
    {
        lock (locker)
        {
            for (var size = NextPacketSize(); size > 0; size = NextPacketSize())
            {
                var packet = new byte[size];
                if (DataAnalyzer.UnmapInto(buffers.HeldWhileLocked()[..size], packet))
                    mEvents.Enqueue(packet);
                else
                    _log(LogKind.Error, DecodeFailedLog);
                buffers.Skip(size);
            }
        }
    }

    /// <summary>Size of the whole packet at the front, or 0 while it is incomplete (the lock held).</summary>
    /// <remarks>A header whose size is below the 8 header bytes is logged and its bytes (at least the 4 info bytes) dropped.</remarks>
    int NextPacketSize()
    {
        for (var held = buffers.HeldWhileLocked(); held.Length >= TCP_Info.Size; held = buffers.HeldWhileLocked())
        {
            int size = TCP_Info.ReadFrom(held).wPacketSize;
            var take = Math.Max(size, TCP_Info.Size);
            if (held.Length < take)
            {
                _log(LogKind.Info, WaitingLog);
                return 0;
            }
            if (size >= TCP_Head.Size) return size;
            buffers.Skip(take);
            _log(LogKind.Error, $"packet size {size} is below the header size, {take} bytes dropped");
        }
        return 0;
    }

    /// <summary>The oldest decoded packet (main thread); the lock is taken only when the packets taken before are used up.</summary>
    public bool TryDequeue(out byte[] packet)
    {
        if (_taken.Count == 0)
        {
            lock (locker)
            {
                if (mEvents.Count == 0)
                {
                    packet = [];
                    return false;
                }
                (mEvents, _taken) = (_taken, mEvents);
            }
        }
        packet = _taken.Dequeue();
        return true;
    }

    /// <summary>Drops the packets not yet drained, also those taken but not yet handed out.</summary>
    public void ClearEvents()
    {
        lock (locker)
        {
            mEvents.Clear();
            _taken.Clear();
        }
    }

    /// <summary>Forgets everything of the last connection: partial bytes and undrained packets.</summary>
    public void Reset()
    {
        lock (locker)
        {
            buffers.Clear();
            ClearEvents();
        }
    }
}
