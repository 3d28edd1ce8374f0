using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Zendrel;

/// <summary>The configuration cipher: data XORed with a key's UTF-8 bytes.</summary>
public static class KeyXor
{
    /// <summary>
    /// XORs data in place with the UTF-8 bytes of key, repeated over the whole array, and returns it.
    /// Applying it twice with the same key restores the input; a missing or empty array or key leaves data as it is.
    /// </summary>
    [return: NotNullIfNotNull(nameof(data))]
    public static byte[]? Apply(byte[]? data, string? key)
    {
        if (data is null || data.Length == 0 || string.IsNullOrEmpty(key)) return data;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        for (var i = 0; i < data.Length; i++)
            data[i] ^= keyBytes[i % keyBytes.Length];
        return data;
    }
}
