using System.Buffers;
using System.Buffers.Binary;

namespace Zendrel.Server;

/// <summary>What a <see cref="LinkFramer"/> hands its packets to.</summary>
interface ILinkPacketSink
{
    /// <summary>Whether a packet of this size may follow; false ends the cutting for good. Sizes below the 8 header bytes must be refused.</summary>
    bool AcceptsSize(int size);

    /// <summary>One whole packet as it arrived (still mapped); false ends the cutting for good.</summary>
    bool OnPacket(ReadOnlySpan<byte> wire);
}

/// <summary>
/// Cuts one connection's stream into packets by the size in their headers. Whole packets are handed on
/// straight from the received bytes; only an unfinished one is held, in a pooled buffer of its size.
/// </summary>
sealed class LinkFramer
{
    byte[]? _carry;
    int _carried;

    /// <summary>Cuts what was received; false once the sink refused a size or a packet.</summary>
    public bool Feed(ReadOnlySpan<byte> received, ILinkPacketSink sink)
    {
        if (_carried > 0 && !FinishCarried(ref received, sink)) return false;
        if (_carried > 0) return true;
        while (received.Length >= TCP_Info.Size)
        {
            var size = SizeOf(received);
            if (!sink.AcceptsSize(size)) return false;
            if (received.Length < size) break;
            if (!sink.OnPacket(received[..size])) return false;
            received = received[size..];
        }
        if (received.Length > 0)
        {
            Carry(received.Length >= TCP_Info.Size ? SizeOf(received) : TCP_Head.Size);
            received.CopyTo(_carry!);
            _carried = received.Length;
        }
        return true;
    }

    /// <summary>Gives the held buffer back to the pool.</summary>
    public void Release()
    {
        if (_carry is not null) ArrayPool<byte>.Shared.Return(_carry);
        (_carry, _carried) = (null, 0);
    }

    bool FinishCarried(ref ReadOnlySpan<byte> received, ILinkPacketSink sink)
    {
        if (_carried < TCP_Info.Size)
        {
            Take(ref received, TCP_Info.Size - _carried);
            if (_carried < TCP_Info.Size) return true;
            var announced = SizeOf(_carry!);
            if (!sink.AcceptsSize(announced)) return false;
            Carry(announced);
        }
        var size = SizeOf(_carry!);
        Take(ref received, size - _carried);
        if (_carried < size) return true;
        var accepted = sink.OnPacket(_carry!.AsSpan(0, size));
        Release();
        return accepted;
    }

    void Take(ref ReadOnlySpan<byte> received, int wanted)
    {
        var count = Math.Min(wanted, received.Length);
        received[..count].CopyTo(_carry.AsSpan(_carried));
        _carried += count;
        received = received[count..];
    }

    /// <summary>Makes the held buffer at least length bytes long, keeping what it holds.</summary>
    void Carry(int length)
    {
        if (_carry is not null && _carry.Length >= length) return;
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(length, TCP_Head.Size));
        if (_carry is not null)
        {
            _carry.AsSpan(0, _carried).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_carry);
        }
        _carry = larger;
    }

    static int SizeOf(ReadOnlySpan<byte> header) => BinaryPrimitives.ReadUInt16LittleEndian(header[2..]);
}
