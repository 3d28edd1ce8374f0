using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Zendrel;

/// <summary>
/// One 256-byte map applied to a run of bytes, with the 8-bit sum of the plain bytes on the way.
/// Uses 32 bytes at a time where the processor can (16 nibble tables looked up with byte shuffles).
/// </summary>
public sealed class ByteMap
{
    const int Width = 32;

    static readonly Vector256<byte> LaneIndex = Vector256.Create(
        (byte)0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31);

    readonly byte[] _map;
    readonly Vector256<byte>[] _tables = new Vector256<byte>[16];

    public ByteMap(byte[] map)
    {
        if (map.Length != 256) throw new ArgumentException("a byte map has 256 entries", nameof(map));
        _map = map;
        for (var high = 0; high < 16; high++)
        {
            var row = map.AsSpan(high * 16, 16);
            _tables[high] = Vector256.Create(Vector128.Create(row), Vector128.Create(row));
        }
    }

    public ReadOnlySpan<byte> Entries => _map;

    /// <summary>output[i] = map[input[i]]; output may be input itself. Returns the 8-bit sum of the input bytes.</summary>
    public byte MapSummingInput(ReadOnlySpan<byte> input, Span<byte> output) => Map(input, output, sumInput: true);

    /// <summary>output[i] = map[input[i]]; output may be input itself. Returns the 8-bit sum of the output bytes.</summary>
    public byte MapSummingOutput(ReadOnlySpan<byte> input, Span<byte> output) => Map(input, output, sumInput: false);

    byte Map(ReadOnlySpan<byte> input, Span<byte> output, bool sumInput)
    {
        if (output.Length < input.Length) throw new ArgumentException("the output is shorter than the input", nameof(output));
        ref var src = ref MemoryMarshal.GetReference(input);
        ref var dst = ref MemoryMarshal.GetReference(output);
        ulong sum = 0;
        var i = 0;
        if (Avx2.IsSupported && input.Length >= Width)
        {
            var lowMask = Vector256.Create((byte)0x0F);
            var sums = Vector256<ulong>.Zero;
            // The last block is read before anything is written, so that it can overlap the blocks before it in place.
            var lastStart = input.Length - Width;
            var last = Vector256.LoadUnsafe(ref src, (nuint)lastStart);
            for (; i < lastStart; i += Width)
            {
                var plain = Vector256.LoadUnsafe(ref src, (nuint)i);
                var mapped = Lookup(plain, lowMask);
                mapped.StoreUnsafe(ref dst, (nuint)i);
                sums += Avx2.SumAbsoluteDifferences(sumInput ? plain : mapped, Vector256<byte>.Zero).AsUInt64();
            }
            var lastMapped = Lookup(last, lowMask);
            lastMapped.StoreUnsafe(ref dst, (nuint)lastStart);
            // Bytes of the last block already summed by the loop count zero.
            var fresh = Vector256.GreaterThanOrEqual(LaneIndex, Vector256.Create((byte)(i - lastStart)));
            sums += Avx2.SumAbsoluteDifferences((sumInput ? last : lastMapped) & fresh, Vector256<byte>.Zero).AsUInt64();
            return (byte)Vector256.Sum(sums);
        }
        ref var map = ref MemoryMarshal.GetArrayDataReference(_map);
        for (; i < input.Length; i++)
        {
            var plain = Unsafe.Add(ref src, i);
            var mapped = Unsafe.Add(ref map, plain);
            Unsafe.Add(ref dst, i) = mapped;
            sum += sumInput ? plain : mapped;
        }
        return (byte)sum;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector256<byte> Lookup(Vector256<byte> bytes, Vector256<byte> lowMask)
    {
        var low = bytes & lowMask;
        // Counts down to zero in the lanes whose high nibble is the row being looked up.
        var row = Avx2.ShiftRightLogical(bytes.AsUInt16(), 4).AsByte() & lowMask;
        var one = Vector256.Create((byte)1);
        var result = Vector256<byte>.Zero;
        foreach (var table in _tables)
        {
            result = Avx2.BlendVariable(result, Avx2.Shuffle(table, low), Vector256.Equals(row, Vector256<byte>.Zero));
            row -= one;
        }
        return result;
    }
}
