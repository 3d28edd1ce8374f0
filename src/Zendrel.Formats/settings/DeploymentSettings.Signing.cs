namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The key that signs calls to the web interface; the web service holds the same key.</summary>
    public SigningSettings Signing { get; set; } = new();
}

public sealed class SigningSettings : ISettingsSection
{
    public const int UrlSignKeyLength = 25;

    /// <summary>Signing key of web-interface calls: 25 lower-case ASCII letters and digits. A secret.</summary>
    public string UrlSignKey { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (UrlSignKey.Length != UrlSignKeyLength || !UrlSignKey.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)))
            problems.Add($"{section}.urlSignKey must be {UrlSignKeyLength} lower-case ASCII letters and digits");
    }
}
