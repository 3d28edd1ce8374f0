namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The content packing tool's settings.</summary>
    public PackingSettings Packing { get; set; } = new();
}

public sealed class PackingSettings : ISettingsSection
{
    public const int ZipPasswordLength = 6;

    /// <summary>Password of archives packed with protection on: 6 decimal digits. A secret.</summary>
    public string ZipPassword { get; set; } = "";

    /// <summary>The key the packer signs lists and packages with: base64 PKCS#8 of an Ed25519 private key. A secret.
    /// Empty: the packer writes no signatures.</summary>
    public string SigningKey { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (ContentSignature.KeyProblem(section + ".signingKey", SigningKey, privateKey: true) is { } problem) problems.Add(problem);
        if (ZipPassword.Length != ZipPasswordLength || !ZipPassword.All(char.IsAsciiDigit))
            problems.Add($"{section}.zipPassword must be {ZipPasswordLength} decimal digits");
    }
}
