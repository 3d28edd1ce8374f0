using System.Security.Cryptography;
using System.Text;

namespace Zendrel.Engine;

/// <summary>Facts about the device the host runs on.</summary>
public static class SystemInfo
{
    /// <summary>The file in the persistent data folder that keeps the device's identifier.</summary>
    public const string DeviceIdFileName = "device-id";

    /// <summary>
    /// The device's identifier: 32 lower-case hexadecimal digits, drawn at random on first use and kept in the
    /// persistent data folder, so it stays the same for that folder and changes when the folder is wiped.
    /// </summary>
    public static string DeviceUniqueIdentifier => DeviceIdIn(Application.PersistentDataPath);

    static string DeviceIdIn(string folder)
    {
        var path = Path.Combine(folder, DeviceIdFileName);
        if (Kept(path) is { } kept) return kept;
        var drawn = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Directory.CreateDirectory(folder);
        try
        {
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            file.Write(Encoding.ASCII.GetBytes(drawn));
            return drawn;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process drew first: its identifier holds. A damaged file is replaced.
            if (Kept(path) is { } theirs) return theirs;
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(drawn));
            return drawn;
        }
    }

    static string? Kept(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path).Trim();
        return text.Length == 32 && text.All(char.IsAsciiHexDigitLower) ? text : null;
    }
}
