/*
 * A cursor that decodes protobuf wire values from a byte span without copying them. Varint,
 * Fixed32, Fixed64 and Bytes each check the room left before End and advance Position only on
 * success, and Skip builds on them to pass over a value by its tag. Position lives in the struct,
 * so a reader passed by value advances only the copy.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// Reads wire values from <c>Data[Position..End]</c>. Positions are offsets in the whole data, so a nested
/// part reports where it is in the outer bytes. A failed read returns false and leaves the position as it was.
/// </summary>
internal unsafe ref struct WireReader(ReadOnlySpan<byte> data, int position, int end)
{
    public readonly ReadOnlySpan<byte> Data = data;
    public int Position = position;
    public int End = end;

    public WireReader(ReadOnlySpan<byte> data) : this(data, 0, data.Length) { }

    public readonly bool AtEnd => Position >= End;

    public readonly int Remaining => End - Position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Varint(out ulong value)
    {
        // Handles one-byte values inline. Longer values and an empty range go to VarintSlow, which
        // starts again from the unchanged Position.
        int p = Position;
        if (p < End)
        {
            byte b = Data[p];
            if (b < 0x80)
            {
                value = b;
                Position = p + 1;
                return true;
            }
        }
        return VarintSlow(out value);
    }

    bool VarintSlow(out ulong value)
    {
        ulong result = 0;
        int p = Position;
        // The shift runs from 0 to 63 in ten steps, so a varint still unfinished after ten bytes
        // fails, as does one cut off by End. 8E 02 gives 14 + (2 << 7) = 270.
        for (int shift = 0; shift < 64 && p < End; shift += 7)
        {
            byte b = Data[p++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                value = result;
                Position = p;
                return true;
            }
        }
        value = 0;
        return false;
    }

    public bool Fixed32(out uint value)
    {
        if (End - Position < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt32LittleEndian(Data.Slice(Position, 4));
        Position += 4;
        return true;
    }

    public bool Fixed64(out ulong value)
    {
        if (End - Position < 8)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt64LittleEndian(Data.Slice(Position, 8));
        Position += 8;
        return true;
    }

    /// <summary>A length-delimited value: its start and length in <see cref="Data"/>.</summary>
    public bool Bytes(out int start, out int length)
    {
        int saved = Position;
        // The length is compared as a ulong before the cast, so a huge one is refused instead of
        // turning into a negative int.
        if (Varint(out ulong n) && n <= (ulong)(End - Position))
        {
            start = Position;
            length = (int)n;
            Position += length;
            return true;
        }
        // The length prefix may already have been read, so the position is put back.
        Position = saved;
        start = length = 0;
        return false;
    }

    /// <summary>Skips the value of a tag; a group is skipped to its matching end.</summary>
    public bool Skip(ulong tag)
    {
        // A group can fail after several inner values were consumed, so the start is kept here
        // rather than at each level.
        int saved = Position;
        if (SkipValue(tag, 0)) return true;
        Position = saved;
        return false;
    }

    bool SkipValue(ulong tag, int depth)
    {
        // The low three bits of a tag are its wire type and the rest is the field number. An
        // end-group tag with no open group, and types 6 and 7, fall to the default and fail.
        switch ((int)(tag & 7))
        {
            case 0: return Varint(out _);
            case 1: return Fixed64(out _);
            case 2: return Bytes(out _, out _);
            case 5: return Fixed32(out _);
            case 3:
                if (depth >= PbLimits.MaxDepth) return false;
                while (Varint(out ulong inner))
                {
                    // The end tag must carry the field number of the start tag: a group opened by
                    // 1B (field 3) closes only with 1C. Data that runs out first fails below.
                    if ((inner & 7) == 4) return inner >> 3 == tag >> 3;
                    if (!SkipValue(inner, depth + 1)) return false;
                }
                return false;
            default: return false;
        }
    }
}
