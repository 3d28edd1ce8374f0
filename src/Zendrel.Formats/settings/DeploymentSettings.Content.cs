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
    /// an Ed25519 key. Empty when the deployment serves unsigned content: then nothing is checked.</summary>
    public string SigningPublicKey { get; set; } = "";

    public const int MostDownloadsInFlight = 16;

    /// <summary>How many files of an incremental update are downloaded at once: 1 (the default) fetches them one after
    /// another over one connection; more open that many connections to the update server.</summary>
    public int DownloadsInFlight { get; set; } = 1;

    public void Validate(string section, List<string> problems)
    {
        if (DownloadsInFlight is < 1 or > MostDownloadsInFlight)
            problems.Add($"{section}.downloadsInFlight must be from 1 to {MostDownloadsInFlight}");
        if (ContentSignature.KeyProblem(section + ".signingPublicKey", SigningPublicKey, privateKey: false) is { } problem) problems.Add(problem);
        if (WavCode.Length != WavCodeLength || !WavCode.All(IsKeySymbol))
            problems.Add($"{section}.wavCode must be {WavCodeLength} printable ASCII punctuation or symbol characters");
    }

    static bool IsKeySymbol(char c) => c is > ' ' and < '\x7f' && !char.IsAsciiLetterOrDigit(c);
}
