using System.Buffers.Binary;
using System.Text;

namespace Zendrel;

/// <summary>
/// XXTEA (Corrected Block TEA) in its common byte-array form: the plaintext length is appended as a last
/// 32-bit word before encryption, words are little-endian, the key is the first 16 ASCII bytes of a text
/// (zero-padded when shorter).
/// </summary>
public static class Xxtea
{
    const uint Delta = 0x9E3779B9;

    /// <summary>Encrypts data (with its length word appended) into a new array; empty data stays empty.</summary>
    public static byte[] Encrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        var words = ToWords(data, appendLength: true);
        EncryptWords(words, KeyWords(key));
        return ToBytes(words, words.Length * 4);
    }

    /// <summary>Decrypts data made by <see cref="Encrypt"/> with the same key into a new array; empty data stays empty.</summary>
    /// <exception cref="InvalidDataException">The length word does not fit the data: wrong key, truncated or not encrypted.</exception>
    public static byte[] Decrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        var words = ToWords(data, appendLength: false);
        DecryptWords(words, KeyWords(key));
        // The length word must name one of the byte counts that round up to the words before it.
        var capacity = (words.Length - 1) * 4L;
        long length = words[^1];
        if (length > capacity || length < capacity - 3)
            throw new InvalidDataException(
                $"encrypted data of {data.Length} bytes is damaged or has another key: its length word names {length} bytes, "
                + $"expected {Math.Max(0, capacity - 3)} to {capacity}");
        return ToBytes(words, (int)length);
    }

    static uint[] KeyWords(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var bytes = new byte[16];
        var ascii = Encoding.ASCII.GetBytes(key);
        Array.Copy(ascii, bytes, Math.Min(ascii.Length, bytes.Length));
        return ToWords(bytes, appendLength: false);
    }

    static uint[] ToWords(byte[] data, bool appendLength)
    {
        var count = (data.Length + 3) / 4;
        var words = new uint[appendLength ? count + 1 : count];
        var whole = data.Length / 4;
        for (var i = 0; i < whole; i++)
            words[i] = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(i * 4));
        if (whole < count)
        {
            Span<byte> last = stackalloc byte[4];
            data.AsSpan(whole * 4).CopyTo(last);
            words[whole] = BinaryPrimitives.ReadUInt32LittleEndian(last);
        }
        if (appendLength) words[^1] = (uint)data.Length;
        return words;
    }

    static byte[] ToBytes(uint[] words, int length)
    {
        var all = new byte[words.Length * 4];
        for (var i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(i * 4), words[i]);
        return length == all.Length ? all : all[..length];
    }

    static uint Mix(uint sum, uint y, uint z, int p, int e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));

    static void EncryptWords(uint[] v, uint[] k)
    {
        var n = v.Length - 1;
        if (n < 1) return;
        uint z = v[n], sum = 0;
        for (var rounds = 6 + 52 / v.Length; rounds > 0; rounds--)
        {
            sum += Delta;
            var e = (int)((sum >> 2) & 3);
            for (var p = 0; p <= n; p++)
            {
                var y = v[p == n ? 0 : p + 1];
                z = v[p] += Mix(sum, y, z, p, e, k);
            }
        }
    }

    static void DecryptWords(uint[] v, uint[] k)
    {
        var n = v.Length - 1;
        if (n < 1) return;
        var rounds = 6 + 52 / v.Length;
        uint y = v[0], sum = unchecked((uint)rounds * Delta);
        for (; rounds > 0; rounds--)
        {
            var e = (int)((sum >> 2) & 3);
            for (var p = n; p >= 0; p--)
            {
                var z = v[p == 0 ? n : p - 1];
                y = v[p] -= Mix(sum, y, z, p, e, k);
            }
            sum -= Delta;
        }
    }
}
