namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>What the reference web interface answers: the mobile login data, the WeChat app and the demo payment merchant.
    /// The secrets that go with them are the platform's own (<see cref="PlatformSettings"/>).</summary>
    public WebInterfaceSettings WebInterface { get; set; } = new();
}

public sealed class WebInterfaceSettings : ISettingsSection
{
    /// <summary>Application and content versions and update links sent with the mobile login data.</summary>
    public MobileConfig MobileConfig { get; set; } = new();
    /// <summary>WeChat open-platform app id put into WeChat pay orders.</summary>
    public string WeChatAppId { get; set; } = "";
    /// <summary>WeChat's open-platform API, where the client fetches a signed-in player's profile (https in a deployment).</summary>
    public string WeChatApiUrl { get; set; } = "";
    /// <summary>WeChat merchant (partner) id put into WeChat pay orders.</summary>
    public string WeChatPartnerId { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (MobileConfig is null)
        {
            problems.Add($"{section}.mobileConfig is null");
        }
        else
        {
            foreach (var (key, value) in MobileConfig.Addresses)
                if (value is null || value.Length > 0 && !Uri.TryCreate(value, UriKind.Absolute, out _))
                    problems.Add($"{section}.mobileConfig.{key} is neither empty nor an absolute address");
            foreach (var (key, value) in MobileConfig.Versions)
                if (value < 0)
                    problems.Add($"{section}.mobileConfig.{key} is negative");
        }
        foreach (var (key, value) in new[] { ("weChatAppId", WeChatAppId), ("weChatPartnerId", WeChatPartnerId) })
            if (string.IsNullOrEmpty(value) || !value.All(char.IsAsciiLetterOrDigit))
                problems.Add($"{section}.{key} must be ASCII letters and digits");
        if (!WebAddress.IsHttp(WeChatApiUrl))
            problems.Add($"{section}.weChatApiUrl must be an http:// or https:// address");
    }
}

/// <summary>
/// The application and content versions and update links of the mobile login data. Member names are those
/// of the answer; version codes are 32-bit integers, addresses may be empty.
/// </summary>
public sealed class MobileConfig
{
    /// <summary>iOS: page from which the newest application can be installed.</summary>
    public string Field5 { get; set; } = "";
    /// <summary>Android: page from which the newest application can be installed.</summary>
    public string Field6 { get; set; } = "";
    /// <summary>iOS: newest application version code.</summary>
    public int Field7 { get; set; }
    /// <summary>Android: newest application version code.</summary>
    public int Field8 { get; set; }
    /// <summary>iOS: address opened to update the application.</summary>
    public string Field9 { get; set; } = "";
    /// <summary>Android (store build): address opened to update the application.</summary>
    public string Field10 { get; set; } = "";
    /// <summary>Desktop: address opened to update the application.</summary>
    public string Field11 { get; set; } = "";
    /// <summary>Desktop: newest application version code.</summary>
    public int Field12 { get; set; }
    /// <summary>
    /// Hall content version the content update must reach. The reference server announces the version of the
    /// content it serves; a value here overrides that.
    /// </summary>
    public int? Field13 { get; set; }
    /// <summary>Android, installed outside the store: address opened to update the application.</summary>
    public string Field14 { get; set; } = "";

    internal IEnumerable<(string Key, string? Value)> Addresses =>
        [("field5", Field5), ("field6", Field6), ("field9", Field9), ("field10", Field10), ("field11", Field11), ("field14", Field14)];

    internal IEnumerable<(string Key, int Value)> Versions =>
        [("field7", Field7), ("field8", Field8), ("field12", Field12), ("field13", Field13 ?? 0)];
}
