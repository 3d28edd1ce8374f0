namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The key of the content transforms (bundle heads and encrypted scripts) and the key that published content is checked with.</summary>
    public ContentSettings Content { get; set; } = new();
}

public sealed class ContentSettings : ISettingsSection
{
    public const int WavCodeLength = 19;

    /// <summary>Key of the bundle head scramble and of the script cipher: 19 printable ASCII punctuation or symbol characters. A secret.</summary>
    public string WavCode { get; set; } = "";

    /// <summary>The public key that downloaded lists and packages must be signed with: base64 SubjectPublicKeyInfo of
    /// an ECDSA P-256 key. Empty when the deployment serves unsigned content: then nothing is checked.</summary>
    public string SigningPublicKey { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (SigningPublicKey.Length > 0)
        {
            using var key = ContentSignature.TryImportPublicKey(SigningPublicKey);
            if (key == null) problems.Add($"{section}.signingPublicKey must be empty or the base64 SubjectPublicKeyInfo of an ECDSA P-256 key");
        }
        if (WavCode.Length != WavCodeLength || !WavCode.All(IsKeySymbol))
            problems.Add($"{section}.wavCode must be {WavCodeLength} printable ASCII punctuation or symbol characters");
    }

    static bool IsKeySymbol(char c) => c is > ' ' and < '\x7f' && !char.IsAsciiLetterOrDigit(c);
}
