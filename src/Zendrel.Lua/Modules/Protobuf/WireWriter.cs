using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Protobuf;

internal static class PbLimits
{
    /// <summary>Nesting of messages and groups allowed in both directions.</summary>
    public const int MaxDepth = 100;
}

/// <summary>A growable byte buffer that writes wire values: the encoder's output and a pb.buffer's content.</summary>
internal sealed class WireWriter
{
    byte[] _bytes = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    /// <summary>The storage; the first <see cref="Length"/> bytes are written.</summary>
    public byte[] Storage => _bytes;

    public void Clear() => Length = 0;

    /// <summary>Drops the storage too, as a buffer's delete does.</summary>
    public void Release()
    {
        _bytes = new byte[256];
        Length = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Span<byte> Reserve(int count)
    {
        if (_bytes.Length - Length < count) Grow(count);
        return _bytes.AsSpan(Length, count);
    }

    void Grow(int count)
    {
        long wanted = Math.Max((long)_bytes.Length * 2, (long)Length + count);
        if (wanted > Array.MaxLength) throw new InvalidOperationException("buffer too large");
        Array.Resize(ref _bytes, (int)wanted);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Varint(ulong value)
    {
        if (value < 0x80 && Length < _bytes.Length)
        {
            _bytes[Length++] = (byte)value;
            return;
        }
        VarintSlow(value);
    }

    void VarintSlow(ulong value)
    {
        var span = Reserve(10);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        Length += n;
    }

    public void Tag(int number, PbWireType wire) => Varint((ulong)(uint)((number << 3) | (int)wire));

    public void Fixed32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
        Length += 4;
    }

    public void Fixed64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);
        Length += 8;
    }

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        Length += bytes.Length;
    }

    public void LengthDelimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Raw(bytes);
    }

    /// <summary>Reserves one byte for the length of what follows; <see cref="EndLength"/> fills it in.</summary>
    public int BeginLength()
    {
        Reserve(1);
        return Length++;
    }

    /// <summary>Writes the length of everything after <paramref name="mark"/> at the mark, moving it when it takes more than a byte.</summary>
    public void EndLength(int mark)
    {
        int length = Length - mark - 1;
        if (length < 0x80)
        {
            _bytes[mark] = (byte)length;
            return;
        }
        int size = VarintSize((ulong)length);
        Reserve(size - 1);
        Array.Copy(_bytes, mark + 1, _bytes, mark + size, length);
        Length += size - 1;
        ulong value = (ulong)length;
        int at = mark;
        while (value >= 0x80)
        {
            _bytes[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _bytes[at] = (byte)value;
    }

    /// <summary>Puts the length of the bytes after <paramref name="offset"/> in front of them; false when there is no such offset.</summary>
    public bool PrefixLength(long offset)
    {
        if (offset < 0 || offset > Length) return false;
        int mark = (int)offset;
        Reserve(1);
        Array.Copy(_bytes, mark, _bytes, mark + 1, Length - mark);
        Length++;
        EndLength(mark);
        return true;
    }

    static int VarintSize(ulong value)
    {
        int n = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            n++;
        }
        return n;
    }
}
