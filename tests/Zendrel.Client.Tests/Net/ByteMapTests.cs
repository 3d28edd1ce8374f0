/*
 * Tests ByteMap, which replaces each byte by its entry in a 256-byte table and returns a one-byte
 * sum of either the input or the output. Results are compared with a plain lookup per byte, for
 * separate and shared arrays.
 */
namespace Zendrel.Client.Tests;

public class ByteMapTests
{
    /// <summary>
    /// 257 is prime, so the sort keys are all different and the order is fixed: each value occurs
    /// exactly once.
    /// </summary>
    static readonly byte[] Permutation = [.. Enumerable.Range(0, 256).Select(i => (byte)i).OrderBy(i => (i * 7919) % 257)];

    /// <summary>Lengths around the 32-byte blocks, so that the block loop and the byte loop both run.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(1027)]
    public void Maps_every_byte_and_sums_the_chosen_side(int length)
    {
        var map = new ByteMap(Permutation);
        var input = new byte[length];
        new Random(length).NextBytes(input);
        var expected = input.Select(b => Permutation[b]).ToArray();

        var output = new byte[length];
        var inputSum = map.MapSummingInput(input, output);
        Assert.Equal(expected, output);
        // The cast keeps the sum modulo 256, so a total of 300 gives 44.
        Assert.Equal((byte)input.Sum(b => b), inputSum);

        var inPlace = input.ToArray();
        // Source and target are the same array here, so mapping in place must not disturb the sum
        // of the mapped bytes.
        var outputSum = map.MapSummingOutput(inPlace, inPlace);
        Assert.Equal(expected, inPlace);
        Assert.Equal((byte)expected.Sum(b => b), outputSum);
    }

    [Fact]
    public void Every_value_maps_through_its_entry()
    {
        var map = new ByteMap(Permutation);
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var output = new byte[256];

        map.MapSummingInput(all, output);

        Assert.Equal(Permutation, output);
    }
}
