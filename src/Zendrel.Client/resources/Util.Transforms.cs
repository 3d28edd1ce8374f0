using System.Diagnostics.CodeAnalysis;

namespace Zendrel;

public static partial class Util
{
    /// <summary>
    /// XORs data in place with the UTF-8 bytes of key, repeated over the whole array, and returns it.
    /// Applying it twice with the same key restores the input; a missing or empty array or key leaves data as it is.
    /// </summary>
    [return: NotNullIfNotNull(nameof(data))]
    public static byte[]? EncryptData(byte[]? data, string? key) => KeyXor.Apply(data, key);
}
