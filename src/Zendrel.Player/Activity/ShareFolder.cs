using System.Globalization;
using System.Text.Json;

namespace Zendrel.Player;

/// <summary>Where the desktop's WeChat keeps what the player shared: texts, JPEG pictures and web-page cards, each
/// under a new name "share-yyyyMMdd-HHmmss-N".</summary>
public sealed class ShareFolder(string folder)
{
    int _count;

    public string Folder => folder;

    public string WriteText(string text) => Write(".txt", path => File.WriteAllText(path, text));

    public string WriteImage(byte[] jpeg) => Write(".jpg", path => File.WriteAllBytes(path, jpeg));

    /// <summary>The card as JSON (title, description, address, picture file) beside its picture.</summary>
    public string WriteWebPage(string title, string description, string url, byte[] picture)
    {
        var image = WriteImage(picture);
        return Write(".json", path => File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["title"] = title, ["description"] = description, ["url"] = url, ["picture"] = Path.GetFileName(image),
        })));
    }

    string Write(string extension, Action<string> write)
    {
        Directory.CreateDirectory(folder);
        var name = "share-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-"
            + Interlocked.Increment(ref _count).ToString(CultureInfo.InvariantCulture) + extension;
        var path = Path.Combine(folder, name);
        write(path);
        return path;
    }
}
