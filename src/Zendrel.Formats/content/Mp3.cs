using System.Diagnostics.CodeAnalysis;
using System.Text;
using Zendrel;

namespace Mp3Tools;

/// <summary>The transforms of bundle files (scrambled head) and encrypted scripts, keyed by the deployment's content key.</summary>
public static class Mp3
{
    /// <summary>The content key of the deployment in force. A secret: never log it.</summary>
    public static string wavCode => DeploymentSettings.Current.Content.WavCode;

    /// <summary>Scrambles or restores the head of a bundle file in place with the deployment's key.</summary>
    [return: NotNullIfNotNull(nameof(data))]
    public static byte[]? ABWav(byte[]? data) => ABWav(data, wavCode);

    /// <summary>
    /// XORs the first bytes of data in place with the UTF-8 bytes of key, once (the key is not repeated), and returns it.
    /// A missing or empty array or key leaves data as it is.
    /// </summary>
    [return: NotNullIfNotNull(nameof(data))]
    public static byte[]? ABWav(byte[]? data, string? key)
    {
        if (data is null || data.Length == 0 || string.IsNullOrEmpty(key)) return data;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var head = Math.Min(keyBytes.Length, data.Length);
        for (var i = 0; i < head; i++)
            data[i] ^= keyBytes[i];
        return data;
    }

    /// <summary>Decrypts an encrypted script (".luac") with the deployment's key into a new array.</summary>
    /// <exception cref="InvalidDataException">The data is not an encrypted script of this key.</exception>
    public static byte[] DecodeMp(byte[] data) => Xxtea.Decrypt(data, wavCode);
}
