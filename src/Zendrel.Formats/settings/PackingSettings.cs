using System.Text.Json;

namespace Zendrel;

/// <summary>
/// The content team's packing settings: the secrets only the packer needs, in a file of their own that is never
/// given to players. Read and checked on its own; <see cref="CheckAgainst"/> checks it against the players' settings.
/// </summary>
public sealed class PackingSettings
{
    /// <summary>File name of the packing settings placed next to the packer (and the player, for its default run).</summary>
    public const string DefaultFileName = "zendrel.packing.json";

    public const int ZipPasswordLength = 6;

    /// <summary>The packing settings of this process, for packing with protection on; null where nothing packs.</summary>
    public static PackingSettings? Current { get; set; }

    /// <summary>Password of archives packed with protection on: 6 decimal digits. A secret.</summary>
    public string ZipPassword { get; set; } = "";

    /// <summary>The key the packer signs lists and packages with: base64 PKCS#8 of an Ed25519 private key. A secret.
    /// Empty: the packer writes no signatures.</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>The keys of this file as they read in it, for naming them where they do not belong.</summary>
    public static readonly string[] Keys = ["zipPassword", "signingKey"];

    /// <summary>Reads and checks a packing settings file; every problem is a <see cref="SettingsException"/> naming the file.</summary>
    public static PackingSettings Load(string path) => Parse(SettingsFile.Read(path), path);

    public static PackingSettings Parse(string json, string sourceName)
    {
        var settings = SettingsFile.Deserialize(json, sourceName, SettingsJson.Default.PackingSettings);
        var problems = new List<string>();
        settings.Validate(problems);
        if (problems.Count > 0) throw new SettingsException(sourceName, string.Join("; ", problems));
        return settings;
    }

    public string ToJson() => JsonSerializer.Serialize(this, SettingsJson.Default.PackingSettings);

    /// <summary>The signing key must be the private key of the players' public key when both are set.</summary>
    public void CheckAgainst(DeploymentSettings players, string sourceName)
    {
        if (players.Content.SigningPublicKey.Length > 0 && SigningKey.Length > 0
            && !ContentSignature.IsPair(SigningKey, players.Content.SigningPublicKey))
            throw new SettingsException(sourceName, "signingKey is not the private key of the players' content.signingPublicKey");
    }

    void Validate(List<string> problems)
    {
        if (ContentSignature.KeyProblem("signingKey", SigningKey, privateKey: true) is { } problem) problems.Add(problem);
        if (ZipPassword.Length != ZipPasswordLength || !ZipPassword.All(char.IsAsciiDigit))
            problems.Add($"zipPassword must be {ZipPasswordLength} decimal digits");
    }
}
