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
        return Write(".json", path =>
        {
            using var file = File.Create(path);
            using var json = new Utf8JsonWriter(file);
            json.WriteStartObject();
            json.WriteString("title", title);
            json.WriteString("description", description);
            json.WriteString("url", url);
            json.WriteString("picture", Path.GetFileName(image));
            json.WriteEndObject();
        });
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
