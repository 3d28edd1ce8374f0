/*
 * Loading has two steps: Read fetches the text, then Deserialize maps it through source-generated
 * type info. Since they are separate, a parser such as PlatformSettings.Parse also works on text
 * that did not come from disk. Range checks stay with the caller.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zendrel;

/// <summary>Reading of the settings files: every problem is a <see cref="SettingsException"/> naming the file.</summary>
static class SettingsFile
{
    public static string Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(path, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message);
        }
    }

    public static T Deserialize<T>(string json, string sourceName, JsonTypeInfo<T> type) where T : class
    {
        T? settings;
        try
        {
            settings = JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            throw new SettingsException(sourceName, $"not valid settings JSON{where}: {FirstSentence(e.Message)}");
        }
        // The JSON text "null" parses without an exception and gives null.
        return settings ?? throw new SettingsException(sourceName, "the file holds no settings object");
    }

    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
