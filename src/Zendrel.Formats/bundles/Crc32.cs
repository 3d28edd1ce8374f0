/*
 * Computes the checksum that BundleReader compares with the one stored for each archive entry,
 * using one table lookup per byte.
 */
namespace Zendrel.Engine.Bundles;

/// <summary>The ZIP checksum (CRC-32, polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Empty data gives 0, as the inversion undoes the all-ones start.
        return ~crc;
    }
}
