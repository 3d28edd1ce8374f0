using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zendrel;

/// <summary>
/// One deployment's keys, secrets, addresses and byte maps, read from a JSON file shared by the player,
/// the packer and the server. Each subsystem declares its own section (an <see cref="ISettingsSection"/>)
/// as a property in a partial part of this class; the JSON file has one object per section.
/// Secrets must never reach the log: this type has no text form of its values.
/// </summary>
public sealed partial class DeploymentSettings
{
    /// <summary>File name of the settings file placed next to the executables.</summary>
    public const string DefaultFileName = "zendrel.settings.json";

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>The settings in force for this process; set once at start.</summary>
    public static DeploymentSettings Current { get; set; } = new();

    /// <summary>Reads and checks a settings file; every problem is a <see cref="SettingsException"/> naming the file.</summary>
    public static DeploymentSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(path, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message);
        }
        return Parse(text, path);
    }

    public static DeploymentSettings Parse(string json, string sourceName)
    {
        DeploymentSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<DeploymentSettings>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            throw new SettingsException(sourceName, $"not valid settings JSON{where}: {FirstSentence(e.Message)}");
        }
        if (settings is null)
            throw new SettingsException(sourceName, "the file holds no settings object");
        var problems = new List<string>();
        settings.Validate(problems);
        if (problems.Count > 0)
            throw new SettingsException(sourceName, string.Join("; ", problems));
        return settings;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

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
        if (Content.SigningPublicKey.Length > 0 && Packing.SigningKey.Length > 0 && problems.Count == 0
            && !ContentSignature.IsPair(Packing.SigningKey, Content.SigningPublicKey))
            problems.Add("packing.signingKey is not the private key of content.signingPublicKey");
    }

    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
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
