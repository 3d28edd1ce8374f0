/*
 * Extracts four vertical metrics from raw font bytes. Read checks the header, has FindTable locate
 * and bounds-check both tables, then reads big-endian fields at fixed offsets inside them. A short
 * header, unknown version, missing or truncated table, or zero units per em throws
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Zendrel.Engine.Rendering;

/// <summary>The vertical metrics of a TrueType font, read from its 'head' and 'hhea' tables.</summary>
internal sealed record TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    public static TrueTypeMetrics Read(byte[] font)
    {
        if (font.Length < 12) throw new InvalidDataException("font data is too short to be a TrueType font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u /* 'true' */ or 0x4F54544Fu /* 'OTTO' */))
            throw new InvalidDataException("font data is not a TrueType or OpenType font");
        // The minimum lengths cover the fixed offsets read below, so those reads stay inside the
        // array; reading a field further in may mean raising them.
        var head = FindTable(font, "head", 54);
        var hhea = FindTable(font, "hhea", 36);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 18));
        if (unitsPerEm == 0) throw new InvalidDataException("font has zero units per em");
        return new TrueTypeMetrics(
            unitsPerEm,
            BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4)),
            BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6)),
            BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 8)));
    }

    private static int FindTable(byte[] font, string tag, int minLength)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow the 12-byte header, so record 2 starts at 44.
            int entry = 12 + i * 16;
            if (entry + 16 > font.Length) break;
            if (font[entry] != tag[0] || font[entry + 1] != tag[1] || font[entry + 2] != tag[2] || font[entry + 3] != tag[3])
                continue;
            // As longs, two 32-bit values add without wrapping, and a sum within the array length
            // guarantees the offset fits the returned int.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 12));
            if (length < minLength || offset + length > font.Length)
                throw new InvalidDataException($"font table '{tag}' is truncated");
            return (int)offset;
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }
}
