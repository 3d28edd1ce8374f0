using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zendrel;

/// <summary>The settings files' JSON code, generated at build time (no reflection, so it runs ahead-of-time compiled):
/// comments and trailing commas allowed, unknown keys refused, keys in camel case.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(DeploymentSettings))]
[JsonSerializable(typeof(PackingSettings))]
[JsonSerializable(typeof(PlatformSettings))]
sealed partial class SettingsJson : JsonSerializerContext;
