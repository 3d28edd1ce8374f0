namespace Zendrel;

public static partial class Util
{
    /// <summary>"jpeg", "gif", "png" or "bmp" from the first bytes, or null.</summary>
    public static string? GetImageType(byte[]? bytes) =>
        isJPEG(bytes) ? "jpeg" : isGIF(bytes) ? "gif" : isPNG(bytes) ? "png" : isBMP(bytes) ? "bmp" : null;

    public static bool isJPEG(byte[]? b) => b is [0xFF, 0xD8, ..];

    public static bool isGIF(byte[]? b) => b is [(byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'7' or (byte)'9', (byte)'a', ..];

    public static bool isPNG(byte[]? b) => b is [137, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, ..];

    public static bool isBMP(byte[]? b) => b is [(byte)'B', (byte)'M', ..];

    /// <summary>The size of a file in KiB, rounded down.</summary>
    /// <exception cref="IOException">"fileLength() fail, error:" + the cause, whatever went wrong.</exception>
    public static long fileLength(string file)
    {
        try
        {
            return new FileInfo(file).Length / 1024;
        }
        catch (Exception e)
        {
            throw new IOException("fileLength() fail, error:" + e.Message, e);
        }
    }
}
