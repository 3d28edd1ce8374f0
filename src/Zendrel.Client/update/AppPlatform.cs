using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>The kinds of platform whose update links the mobile login data carries.</summary>
public enum AppPlatformKind { Desktop, Android, IPhone, Other }

/// <summary>What the content update asks of the platform: its kind, the installed app's version code and the clipboard.</summary>
public interface IAppPlatform
{
    AppPlatformKind Kind { get; }

    /// <summary>The installed application's version code; 1 where the platform has none.</summary>
    int GetAppVersion();

    string GetClipboardData();

    void ClipDataToClipboard(string text);
}

/// <summary>The desktop: no installed version code (1) and the engine's clipboard.</summary>
public sealed class DesktopAppPlatform : IAppPlatform
{
    public AppPlatformKind Kind => AppPlatformKind.Desktop;

    public int GetAppVersion() => 1;

    public string GetClipboardData() => Clipboard.Text;

    public void ClipDataToClipboard(string text) => Clipboard.Text = text;
}
