namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The key of the content transforms (bundle heads and encrypted scripts).</summary>
    public ContentSettings Content { get; set; } = new();
}

public sealed class ContentSettings : ISettingsSection
{
    public const int WavCodeLength = 19;

    /// <summary>Key of the bundle head scramble and of the script cipher: 19 printable ASCII punctuation or symbol characters. A secret.</summary>
    public string WavCode { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (WavCode.Length != WavCodeLength || !WavCode.All(IsKeySymbol))
            problems.Add($"{section}.wavCode must be {WavCodeLength} printable ASCII punctuation or symbol characters");
    }

    static bool IsKeySymbol(char c) => c is > ' ' and < '\x7f' && !char.IsAsciiLetterOrDigit(c);
}
