namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>An immutable set of byte values.</summary>
internal sealed class ByteSet
{
    private readonly ulong[] _bits;

    private ByteSet(ulong[] bits) => _bits = bits;

    public static ByteSet Of(ReadOnlySpan<byte> bytes)
    {
        var bits = new ulong[4];
        foreach (byte b in bytes) bits[b >> 6] |= 1UL << (b & 63);
        return new ByteSet(bits);
    }

    public static ByteSet Range(byte from, byte to)
    {
        var bits = new ulong[4];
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

    public bool Overlaps(ByteSet other) =>
        ((_bits[0] & other._bits[0]) | (_bits[1] & other._bits[1]) | (_bits[2] & other._bits[2]) | (_bits[3] & other._bits[3])) != 0;

    public ByteSet Union(ByteSet other) =>
        new([_bits[0] | other._bits[0], _bits[1] | other._bits[1], _bits[2] | other._bits[2], _bits[3] | other._bits[3]]);

    public ByteSet Minus(ByteSet other) =>
        new([_bits[0] & ~other._bits[0], _bits[1] & ~other._bits[1], _bits[2] & ~other._bits[2], _bits[3] & ~other._bits[3]]);
}
