namespace Zendrel;

/// <summary>Where the run's web views come from: pages drawn in the window, or the system's browser.</summary>
public interface IWebViewHost
{
    /// <summary>A page of <paramref name="width"/> by <paramref name="height"/> pixels showing the address; null where
    /// this run draws no pages (no embedded browser).</summary>
    IWebPage? OpenPage(string url, int width, int height);

    /// <summary>Opens the address in the system's browser; false when that was refused or failed.</summary>
    bool OpenInBrowser(string url);
}
