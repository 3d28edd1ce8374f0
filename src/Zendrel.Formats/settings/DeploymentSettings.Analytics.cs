namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The install-attribution and analytics service the client reports its events to.</summary>
    public AnalyticsSettings Analytics { get; set; } = new();
}

public sealed class AnalyticsSettings : ISettingsSection
{
    public const int DevKeyLength = 22;

    /// <summary>Address the events are posted to.</summary>
    public string Url { get; set; } = "";
    /// <summary>The service's developer key: 22 ASCII letters and digits. Never shown.</summary>
    public string DevKey { get; set; } = "";
    /// <summary>The app's package identifier, until the native side names it.</summary>
    public string AppId { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (!WebAddress.IsHttp(Url)) problems.Add($"{section}.url must be an http:// or https:// address");
        if (DevKey is not { Length: DevKeyLength } || !DevKey.All(char.IsAsciiLetterOrDigit))
            problems.Add($"{section}.devKey must be {DevKeyLength} ASCII letters and digits");
        if (string.IsNullOrEmpty(AppId)) problems.Add($"{section}.appId is empty");
    }
}
