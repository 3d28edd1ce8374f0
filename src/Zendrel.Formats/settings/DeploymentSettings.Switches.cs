namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The feature switches written into the configuration files of the content.</summary>
    public SwitchSettings Switches { get; set; } = new();
}

public sealed class SwitchSettings : ISettingsSection
{
    /// <summary>Local configuration: show the hall button.</summary>
    public bool ShowHallBtn { get; set; }
    /// <summary>Local configuration: the build is distributed outside the app store.</summary>
    public bool IsOutsideStore { get; set; }
    /// <summary>Remote configuration: invitations by text.</summary>
    public bool TextInvite { get; set; } = true;
    /// <summary>Remote configuration: write the log file (and keep the engine's log output on).</summary>
    public bool IsOpenWriteLog { get; set; } = true;
    /// <summary>Remote configuration: upload the log.</summary>
    public bool IsOpenUploadLog { get; set; }
    /// <summary>Remote configuration: a new app version wipes the downloaded content.</summary>
    public bool NewVersionRes { get; set; } = true;

    public void Validate(string section, List<string> problems) { }
}
