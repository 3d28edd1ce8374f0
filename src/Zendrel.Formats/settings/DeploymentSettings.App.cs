namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The product addresses and the configuration key of the global settings.</summary>
    public AppSettings App { get; set; } = new();
}

public sealed class AppSettings : ISettingsSection
{
    /// <summary>The product's public download page, opened when the configuration cannot be loaded.</summary>
    public string DownloadTransferUrl { get; set; } = "http://127.0.0.1/download";
    /// <summary>The web interface address (port 6501 in a product deployment).</summary>
    public string HttpUrl { get; set; } = "http://127.0.0.1:6501";
    /// <summary>The resource address (port 6514 in a product deployment).</summary>
    public string ResUrl { get; set; } = "http://127.0.0.1:6514";
    /// <summary>Key of the local configuration file: 9 characters, lower-case ASCII letters and one digit. A secret.</summary>
    public string EncryptKey { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (EncryptKey.Length != 9 || EncryptKey.Count(char.IsAsciiDigit) != 1
            || !EncryptKey.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)))
            problems.Add($"{section}.encryptKey must be 9 characters, lower-case ASCII letters and one digit");
        foreach (var (key, value) in new[] { ("downloadTransferUrl", DownloadTransferUrl), ("httpUrl", HttpUrl), ("resUrl", ResUrl) })
            if (!Uri.TryCreate(value, UriKind.Absolute, out _))
                problems.Add($"{section}.{key} is not an absolute address");
    }
}
