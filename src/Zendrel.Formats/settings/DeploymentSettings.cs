using System.Text.Json;

namespace Zendrel;

/// <summary>
/// The players' settings: one deployment's keys, secrets, addresses and byte maps, read from a JSON file shared
/// by the player, the packer and the server. The packer's own secrets are in <see cref="PackingSettings"/>. Each subsystem declares its own section (an <see cref="ISettingsSection"/>)
/// as a property in a partial part of this class; the JSON file has one object per section.
/// Secrets must never reach the log: this type has no text form of its values.
/// </summary>
public sealed partial class DeploymentSettings
{
    /// <summary>File name of the settings file placed next to the executables.</summary>
    public const string DefaultFileName = "zendrel.settings.json";

    static JsonSerializerOptions JsonOptions => SettingsJson.Default.Options;

    /// <summary>The settings in force for this process; set once at start.</summary>
    public static DeploymentSettings Current { get; set; } = new();

    /// <summary>Reads and checks a settings file; every problem is a <see cref="SettingsException"/> naming the file.</summary>
    public static DeploymentSettings Load(string path) => Parse(SettingsFile.Read(path), path);

    public static DeploymentSettings Parse(string json, string sourceName)
    {
        RefuseForeignSecrets(json, sourceName);
        var settings = SettingsFile.Deserialize(json, sourceName, SettingsJson.Default.DeploymentSettings);
        var problems = new List<string>();
        settings.Validate(problems);
        if (problems.Count > 0)
            throw new SettingsException(sourceName, string.Join("; ", problems));
        return settings;
    }

    public string ToJson() => JsonSerializer.Serialize(this, SettingsJson.Default.DeploymentSettings);

    /// <summary>The players' settings are given to players: a packing or platform secret in them is refused, by its name.</summary>
    static void RefuseForeignSecrets(string json, string sourceName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return;
            if (document.RootElement.TryGetProperty(PackingSection, out var packing))
            {
                var named = packing.ValueKind == JsonValueKind.Object
                    ? packing.EnumerateObject().Select(p => PackingSection + "." + p.Name).ToList()
                    : [];
                var what = named.Count > 0 ? string.Join(", ", named) : PackingSection;
                throw new SettingsException(sourceName,
                    $"{what}: packing secrets belong in the packing settings ({PackingSettings.DefaultFileName}), never in the players' settings");
            }
            var secrets = document.RootElement.EnumerateObject()
                .SelectMany(p => p.Value.ValueKind == JsonValueKind.Object
                    ? p.Value.EnumerateObject().Select(inner => (Name: inner.Name, Path: p.Name + "." + inner.Name))
                    : [(Name: p.Name, Path: p.Name)])
                .Where(k => PlatformSecrets.Contains(k.Name, StringComparer.OrdinalIgnoreCase))
                .Select(k => k.Path).ToList();
            if (secrets.Count > 0)
                throw new SettingsException(sourceName,
                    $"{string.Join(", ", secrets)}: the platform's secrets belong in its own settings ({PlatformSettings.DefaultFileName}), never in the players' settings");
        }
    }

    /// <summary>Refused at the top of the players' settings or in any of their sections.</summary>
    static readonly string[] PlatformSecrets = ["weChatAppSecret", "weChatPayKey", "signInTicketKey"];

    const string PackingSection = "packing";

    void Validate(List<string> problems)
    {
        foreach (var property in typeof(DeploymentSettings).GetProperties())
        {
            if (!typeof(ISettingsSection).IsAssignableFrom(property.PropertyType)) continue;
            var name = JsonOptions.PropertyNamingPolicy!.ConvertName(property.Name);
            if (property.GetValue(this) is not ISettingsSection section)
                problems.Add($"section \"{name}\" is null");
            else
                section.Validate(name, problems);
        }
    }
}

public sealed class SettingsException(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}

/// <summary>One subsystem's part of the deployment settings.</summary>
public interface ISettingsSection
{
    /// <summary>Adds a text for each wrong value, naming it as "section.key".</summary>
    void Validate(string section, List<string> problems);
}
