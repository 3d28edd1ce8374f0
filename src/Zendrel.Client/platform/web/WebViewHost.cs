using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// The run's web views: pages drawn by one headless Chromium, started at the first page and ended with the run;
/// where there is no Chromium (or it fails to start) no page is drawn and addresses go to the system's browser.
/// Pages are opened from the main thread.
/// </summary>
public sealed class WebViewHost : IWebViewHost, IDisposable
{
    readonly string? _chromium;
    readonly string _profile;
    readonly Func<string, bool> _openInBrowser;
    ChromiumBrowser? _started;
    Task<ChromiumBrowser>? _browser;
    bool _unavailable;

    /// <param name="chromium">The Chromium executable; null where there is none.</param>
    /// <param name="profileFolder">The browser's profile, removed when it ends.</param>
    /// <param name="openInBrowser">The system's opener for addresses.</param>
    public WebViewHost(string? chromium, string profileFolder, Func<string, bool> openInBrowser)
    {
        _chromium = chromium;
        _profile = profileFolder;
        _openInBrowser = openInBrowser;
        _unavailable = chromium == null;
    }

    /// <summary>Only web pages are drawn or handed to the browser: content names no local file or script address.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public IWebPage? OpenPage(string url, int width, int height)
    {
        if (_unavailable || !IsWebAddress(url)) return null;
        if (_started is { HasExited: true } || _browser is { IsFaulted: true })
        {
            Log.Warning("web view: the browser has ended; starting it again");
            _started?.Dispose();
            (_started, _browser) = (null, null);
        }
        if (_browser == null)
        {
            if (!File.Exists(_chromium))
            {
                Log.Warning("web view: " + _chromium + " does not start (no such file); pages open in the system's browser");
                _unavailable = true;
                return null;
            }
            try
            {
                _started = ChromiumBrowser.Start(_chromium!, _profile);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                Log.Warning("web view: " + _chromium + " does not start (" + e.Message + "); pages open in the system's browser");
                _unavailable = true;
                return null;
            }
            _browser = ConnectAsync(_started);
        }
        return new ChromiumPage(_browser, url, width, height);
    }

    static async Task<ChromiumBrowser> ConnectAsync(ChromiumBrowser browser)
    {
        try
        {
            await browser.ConnectAsync();
            return browser;
        }
        catch
        {
            browser.Dispose();
            throw;
        }
    }

    public bool OpenInBrowser(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("web view: only web addresses open in the system's browser");
            return false;
        }
        return _openInBrowser(new Uri(url).AbsoluteUri);
    }

    /// <summary>Ends the browser and every process it started.</summary>
    public void Dispose()
    {
        _started?.Dispose();
        (_started, _browser) = (null, null);
        _unavailable = true;
    }
}
