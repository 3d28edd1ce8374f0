namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>What the desktop activity reports where a phone asks its own services.</summary>
    public ActivitySettings Activity { get; set; } = new();
}

public sealed class ActivitySettings : ISettingsSection
{
    /// <summary>The position reported as the device's, in degrees.</summary>
    public double Longitude { get; set; }
    public double Latitude { get; set; }
    /// <summary>The address reported with the position.</summary>
    public string Address { get; set; } = "";
    /// <summary>The app's metadata by name, as a phone app's manifest carries it.</summary>
    public Dictionary<string, string> MetaData { get; set; } = [];
    /// <summary>Where the desktop's stand-ins for the phone's apps and services (the WeChat app, WeChat Pay and Alipay,
    /// captcha, WatchMan, push) reach their servers: the reference platform's demo services.</summary>
    public string ServicesUrl { get; set; } = "http://127.0.0.1:6501";
    /// <summary>The name the desktop's WeChat app signs in as.</summary>
    public string WeChatUser { get; set; } = "星河玩家";

    public void Validate(string section, List<string> problems)
    {
        if (!double.IsFinite(Longitude) || Longitude is < -180 or > 180)
            problems.Add($"{section}.longitude must be between -180 and 180");
        if (!double.IsFinite(Latitude) || Latitude is < -90 or > 90)
            problems.Add($"{section}.latitude must be between -90 and 90");
        if (Address is null) problems.Add($"{section}.address is null");
        if (!WebAddress.IsHttp(ServicesUrl)) problems.Add($"{section}.servicesUrl must be an http:// or https:// address");
        if (string.IsNullOrWhiteSpace(WeChatUser) || WeChatUser.Length > 32) problems.Add($"{section}.weChatUser must be a name of 1 to 32 characters");
        if (MetaData is null || MetaData.Values.Any(v => v is null)) problems.Add($"{section}.metaData must map names to texts");
    }
}
