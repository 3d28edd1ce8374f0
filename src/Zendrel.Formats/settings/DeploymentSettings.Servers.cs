namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The server addresses written into the configuration files of the content.</summary>
    public ServerSettings Servers { get; set; } = new();
}

public sealed class ServerSettings : ISettingsSection
{
    /// <summary>Base of the update server; the content is served below its "/Android/".</summary>
    public string UpdateUrl { get; set; } = "http://127.0.0.1:6501";
    /// <summary>Host of the chat server.</summary>
    public string ChatHost { get; set; } = "127.0.0.1";
    public int ChatPort { get; set; } = 6502;
    /// <summary>Host of the Z server.</summary>
    public string ZHost { get; set; } = "127.0.0.1";
    public int ZPort { get; set; } = 6503;
    /// <summary>Base address of the log upload.</summary>
    public string LogUrl { get; set; } = "http://127.0.0.1:6501";

    public void Validate(string section, List<string> problems)
    {
        foreach (var (key, value) in new[] { ("updateUrl", UpdateUrl), ("logUrl", LogUrl) })
            if (!Uri.TryCreate(value, UriKind.Absolute, out _))
                problems.Add($"{section}.{key} is not an absolute address");
        foreach (var (key, value) in new[] { ("chatHost", ChatHost), ("zHost", ZHost) })
            if (Uri.CheckHostName(value) == UriHostNameType.Unknown)
                problems.Add($"{section}.{key} is not a host name or address");
        foreach (var (key, value) in new[] { ("chatPort", ChatPort), ("zPort", ZPort) })
            if (value is < 1 or > 65535)
                problems.Add($"{section}.{key} must be a port from 1 to 65535");
    }
}
