using System.Buffers.Binary;
using System.Text;

namespace Zendrel;

/// <summary>
/// Little-endian reads of a packet body in place, from a start offset to the end of its array. A number read
/// past the end is an <see cref="EndOfStreamException"/> and leaves nothing to read; byte and text reads give
/// what is left. Kept as a field of its owner (a struct, so that a reading buffer is one object).
/// </summary>
public struct PacketReader
{
    readonly byte[] _data;
    readonly int _start;
    int _position;

    public PacketReader(byte[] data, int start = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)start, (uint)data.Length, nameof(start));
        _data = data;
        _start = start;
        _position = start;
    }

    /// <summary>Length of the body read over.</summary>
    public readonly int Length => _data.Length - _start;

    public bool ReadBool() => ReadByte() != 0;
    public byte ReadByte() => Take(1)[0];
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A 2-byte count n, then n bytes of UTF-8 text; count is the one the body gave.</summary>
    public string ReadString(out int count)
    {
        count = ReadInt16();
        return Encoding.UTF8.GetString(TakeCounted(count, "text"));
    }

    /// <summary>A 4-byte count n, then n bytes; count is the one the body gave.</summary>
    public byte[] ReadCountedBytes(out int count)
    {
        count = ReadInt32();
        return TakeCounted(count, "byte").ToArray();
    }

    /// <summary>Up to length bytes (fewer at the end of the body).</summary>
    public byte[] ReadBytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return TakeUpTo(length).ToArray();
    }

    /// <summary>Every byte of the body, whatever has been read.</summary>
    public readonly byte[] ToArray() => _data.AsSpan(_start).ToArray();

    ReadOnlySpan<byte> Take(int length)
    {
        var taken = TakeUpTo(length);
        if (taken.Length < length) throw new EndOfStreamException("Unable to read beyond the end of the stream.");
        return taken;
    }

    ReadOnlySpan<byte> TakeUpTo(int length)
    {
        var at = _position;
        var taken = Math.Min(length, _data.Length - at);
        _position = at + taken;
        return _data.AsSpan(at, taken);
    }

    ReadOnlySpan<byte> TakeCounted(int count, string what) =>
        count < 0 ? throw new InvalidDataException($"{what} count {count} is negative") : TakeUpTo(count);
}
