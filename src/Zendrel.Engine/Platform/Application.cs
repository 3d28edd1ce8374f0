using System.Diagnostics;

namespace Zendrel.Engine;

/// <summary>Folders, frame rate, quitting and opening addresses for the running host.</summary>
public static class Application
{
    /// <summary>Opens an address outside the app; replace it in tests or to route addresses elsewhere.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = DesktopUrlOpener.Open;

    public static string DefaultPersistentDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zendrel");

    public static string PersistentDataPath => EngineHost.Current?.PersistentDataPath ?? DefaultPersistentDataPath;

    public static string StreamingAssetsPath =>
        EngineHost.Current?.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The install folder.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    public static int TargetFrameRate
    {
        get => EngineHost.Require().TargetFrameRate;
        set => EngineHost.Require().TargetFrameRate = value;
    }

    public static bool IsFocused => EngineHost.Require().Screen.IsFocused;

    public static string Platform =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public static void Quit() => EngineHost.Require().Quit();

    public static bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        try { return UrlOpener(url); }
        catch (Exception e)
        {
            Log.Error("opening an address failed: " + e.Message, e);
            return false;
        }
    }
}

/// <summary>Hands web and mail addresses to the desktop's opener; other schemes are refused.</summary>
internal static class DesktopUrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            Log.Warning("not opening address with unsupported scheme: " + (uri?.Scheme ?? "(not an absolute address)"));
            return false;
        }
        return SystemOpener.Start(uri);
    }
}

/// <summary>The desktop's own opener (xdg-open, open, or the Windows protocol handler), given the address as its one
/// argument, never through a shell. Which addresses may be opened is the caller's to check.</summary>
public static class SystemOpener
{
    /// <summary>Starts the opener; false when it could not be started.</summary>
    public static bool Start(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", address.AbsoluteUri } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address.AbsoluteUri } };
        start.UseShellExecute = false;
        using var process = Process.Start(start);
        return process != null;
    }
}
