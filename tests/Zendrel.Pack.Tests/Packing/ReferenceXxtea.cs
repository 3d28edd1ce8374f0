namespace Zendrel.Pack.Tests;

/// <summary>
/// XXTEA decryption written from the published algorithm (Wheeler and Needham's corrected block TEA),
/// kept apart from the product's code so that the two check each other. The last word is the plaintext length.
/// </summary>
public static class ReferenceXxtea
{
    public static byte[] Decrypt(byte[] data, string key)
    {
        var v = new uint[data.Length / 4];
        Buffer.BlockCopy(data, 0, v, 0, data.Length);
        var keyBytes = new byte[16];
        var ascii = System.Text.Encoding.ASCII.GetBytes(key);
        Array.Copy(ascii, keyBytes, Math.Min(16, ascii.Length));
        var k = new uint[4];
        Buffer.BlockCopy(keyBytes, 0, k, 0, 16);

        const uint delta = 0x9e3779b9;
        int n = v.Length;
        uint rounds = (uint)(6 + 52 / n);
        uint sum = unchecked(rounds * delta);
        uint y = v[0], z;
        while (rounds-- > 0)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, 0, e, k);
            sum -= delta;
        }

        var length = (int)v[n - 1];
        Assert.InRange(length, (n - 1) * 4 - 3, (n - 1) * 4);
        var plain = new byte[length];
        Buffer.BlockCopy(v, 0, plain, 0, length);
        return plain;
    }

    static uint Mx(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        unchecked((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z)));
}
