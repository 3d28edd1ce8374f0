namespace Zendrel.Client.Tests;

/// <summary>A platform of a chosen kind and installed version, with a clipboard of its own.</summary>
public sealed class FakePlatform(AppPlatformKind kind = AppPlatformKind.Desktop, int appVersion = 1) : IAppPlatform
{
    public string Clipboard { get; set; } = "";

    public AppPlatformKind Kind => kind;

    public int GetAppVersion() => appVersion;

    public string GetClipboardData() => Clipboard;

    public void ClipDataToClipboard(string text) => Clipboard = text;
}
