namespace Zendrel.Player;

/// <summary>What the command line asked of the player.</summary>
public sealed record PlayerOptions
{
    public string? DataFolder { get; init; }
    public bool Fresh { get; init; }
    /// <summary>Check every installed file against its list at start, fetching again what differs.</summary>
    public bool Verify { get; init; }
    public string? SettingsFile { get; init; }
    /// <summary>The packing settings of the default run, which packs the content itself; unused with an external server.</summary>
    public string? PackingFile { get; init; }
    /// <summary>The platform's own secrets for the default run's embedded platform; unused with an external server.</summary>
    public string? PlatformFile { get; init; }
    public bool Headless { get; init; }
    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>The content folder to pack and serve; null finds the demo content beside the repository.</summary>
    public string? ContentFolder { get; init; }
    /// <summary>An external update server; null starts the embedded platform.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>Content development: watch the content folder, apply every change to the running player, show
    /// script errors in full.</summary>
    public bool Watch { get; init; }
    /// <summary>The text the player was launched with, as a phone app gets it from the link that opened it.</summary>
    public string LaunchData { get; init; } = "";
    /// <summary>The picture that picking an image answers with, instead of the desktop's file chooser.</summary>
    public string? PickImage { get; init; }
    /// <summary>Opens the addresses of the desktop activity; null is the system's opener.</summary>
    public IAddressOpener? Opener { get; init; }
}
