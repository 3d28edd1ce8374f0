/*
 * Holds a set of bytes as 256 bits in four 64-bit words: b >> 6 picks the word and b & 63 the bit,
 * so 'A' (65) is bit 1 of word 1. The factories Of, Range and Where fill a new array, and Union,
 * Intersect and Minus build another without touching their operands, which is why None and All can
 * be shared. ToTable unpacks the bits into a new array.
 */
using System.Numerics;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>An immutable set of byte values.</summary>
internal sealed class ByteSet
{
    private readonly ulong[] _bits;

    private ByteSet(ulong[] bits) => _bits = bits;

    public static readonly ByteSet None = new(new ulong[4]);
    public static readonly ByteSet All = new([ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue]);

    public static ByteSet Of(ReadOnlySpan<byte> bytes)
    {
        var bits = new ulong[4];
        foreach (byte b in bytes) bits[b >> 6] |= 1UL << (b & 63);
        return new ByteSet(bits);
    }

    public static ByteSet Range(byte from, byte to)
    {
        var bits = new ulong[4];
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not end
        // when to is 255. With from above to, the set is empty.
        for (int b = from; b <= to; b++) bits[b >> 6] |= 1UL << (b & 63);
        return new ByteSet(bits);
    }

    public static ByteSet Where(Func<byte, bool> test)
    {
        var bits = new ulong[4];
        for (int b = 0; b < 256; b++)
            if (test((byte)b)) bits[b >> 6] |= 1UL << (b & 63);
        return new ByteSet(bits);
    }

    public bool Contains(byte b) => (_bits[b >> 6] & (1UL << (b & 63))) != 0;

    public int Count => BitOperations.PopCount(_bits[0]) + BitOperations.PopCount(_bits[1])
        + BitOperations.PopCount(_bits[2]) + BitOperations.PopCount(_bits[3]);

    /// <summary>True when the set holds exactly one byte, given in <paramref name="single"/>.</summary>
    public bool IsSingle(out byte single)
    {
        single = 0;
        if (Count != 1) return false;
        // Count has shown that just one word is non-zero, so single is assigned once: for 'A', 1 *
        // 64 + 1 = 65.
        for (int w = 0; w < 4; w++)
            if (_bits[w] != 0) single = (byte)(w * 64 + BitOperations.TrailingZeroCount(_bits[w]));
        return true;
    }

    public bool Overlaps(ByteSet other) =>
        ((_bits[0] & other._bits[0]) | (_bits[1] & other._bits[1]) | (_bits[2] & other._bits[2]) | (_bits[3] & other._bits[3])) != 0;

    /// <summary>
    /// Compares contents; the class does not override Equals, so Equals and == compare references.
    /// </summary>
    public bool SameAs(ByteSet other) =>
        _bits[0] == other._bits[0] && _bits[1] == other._bits[1] && _bits[2] == other._bits[2] && _bits[3] == other._bits[3];

    public ByteSet Union(ByteSet other) =>
        new([_bits[0] | other._bits[0], _bits[1] | other._bits[1], _bits[2] | other._bits[2], _bits[3] | other._bits[3]]);

    public ByteSet Intersect(ByteSet other) =>
        new([_bits[0] & other._bits[0], _bits[1] & other._bits[1], _bits[2] & other._bits[2], _bits[3] & other._bits[3]]);

    public ByteSet Minus(ByteSet other) =>
        new([_bits[0] & ~other._bits[0], _bits[1] & ~other._bits[1], _bits[2] & ~other._bits[2], _bits[3] & ~other._bits[3]]);

    /// <summary>The 256 membership flags as a table, for the matcher's lookups.</summary>
    public bool[] ToTable()
    {
        var table = new bool[256];
        for (int b = 0; b < 256; b++) table[b] = Contains((byte)b);
        return table;
    }
}
