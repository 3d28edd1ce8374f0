/*
 * Drives the exchange web view through its whole life: showing a page, passing clicks and keys to
 * it, replacing and closing it, and falling back to the system's browser when Chromium is missing
 * or dies. Open starts a fixture and waits until the page is really drawn, so the tests that use
 * it begin with a live picture. Results are read from three places: pixels of the shown image,
 * calls recorded by the scripts, and addresses recorded in place of the system's browser. Tests
 * that need Chromium are skipped where none is found.
 */
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The web view with a real headless Chromium against the reference platform's activity page.</summary>
public sealed class WebViewTests : IDisposable
{
    static readonly string? Chromium = ChromiumBrowser.Find();

    /// <summary>
    /// Stays null when a test is skipped before building a fixture, which is why Dispose checks for
    /// it.
    /// </summary>
    WebViewFixture? _fixture;

    public void Dispose() => _fixture?.Dispose();

    WebViewFixture Open()
    {
        Skip.If(Chromium == null, "no Chromium on this machine (Debian package chromium)");
        _fixture = new WebViewFixture(Chromium);
        _fixture.View.ShowExURL(_fixture.PageUrl);
        // Both conditions matter: the width rules out the 4-pixel picture the surface holds when
        // no page is drawn, and the red corner pixel shows that the page's own content has
        // arrived.
        _fixture.StepUntil(() => _fixture.Shown is { Width: WebViewFixture.Width } page && Red(page.GetPixel(5, 5)), "the page drawn");
        return _fixture;
    }

    static bool Red(Color c) => c.R > 100 && c.G < 60 && c.B < 60;

    static bool Gold(Color c) => c.R > 225 && c.G > 140 && c.B < 160;

    /// <summary>The middles of the runs of the buttons' gold down the page's centre line.</summary>
    static List<int> GoldRuns(Image page, int x)
    {
        var runs = new List<int>();
        int start = -1;
        // The loop goes one row past the image, where gold counts as false, so a run touching the
        // bottom edge is closed as well.
        for (int y = 0; y <= page.Height; y++)
        {
            var gold = y < page.Height && Gold(page.GetPixel(x, y));
            if (gold && start < 0) start = y;
            if (!gold && start >= 0)
            {
                // Runs of 10 rows or fewer are dropped. A run over rows 200 to 239 ends at y = 240
                // and yields its middle, 220.
                if (y - start > 10) runs.Add((start + y) / 2);
                start = -1;
            }
        }
        return runs;
    }

    [SkippableFact]
    public void The_activity_page_shows_inside_the_corners_and_a_click_on_its_button_reaches_the_scripts()
    {
        var web = Open();

        Assert.True(web.View.isShow);
        Assert.Equal(ExchangeWebView.ShowKind.ex, web.View.show);
        var view = web.View.WebView;
        // The 800x500 view is centred on 1280x720, leaving 240 at each side and 110 above and
        // below, so one constant serves for both opposite margins.
        Assert.Equal((WebViewFixture.Top, WebViewFixture.Top, WebViewFixture.Left, WebViewFixture.Left), (view.MarginTop, view.MarginBottom, view.MarginLeft, view.MarginRight));
        var page = web.Shown!;
        Assert.Equal((WebViewFixture.Width, WebViewFixture.Height), (page.Width, page.Height));
        var far = page.GetPixel(WebViewFixture.Width - 5, WebViewFixture.Height - 5);
        Assert.True(far.R > 180 && far.B < 120, "the page's background fills the view to its far corner");
        var buttons = GoldRuns(page, WebViewFixture.Width / 2);
        Assert.True(buttons.Count >= 1, "the claim button is drawn");

        web.ClickPage(WebViewFixture.Width / 2, buttons[0]);
        web.StepUntil(() => web.Calls.Contains("message claim"), "the page's message");

        // The colour is sampled at the same point that was clicked, so the loss of gold there
        // means the button itself was redrawn.
        web.StepUntil(() => web.Shown is { } after && !Gold(after.GetPixel(WebViewFixture.Width / 2, buttons[0])), "the claimed button greyed");
        Assert.Empty(web.Browsed);
    }

    [SkippableFact]
    public void Typed_text_and_keys_reach_the_page()
    {
        var web = Open();
        var buttons = GoldRuns(web.Shown!, WebViewFixture.Width / 2);
        web.ClickPage(WebViewFixture.Width / 2, buttons[0]);
        web.StepUntil(() => web.Calls.Contains("message claim"), "the claim");

        // The click left the focus on the claim button, so the first Tab moves on to the code
        // field, and after typing the second Tab reaches the control that Enter activates.
        // Changing the order sends the text elsewhere.
        foreach (var step in new Action[] { () => Press(web, Key.Tab), () => Type(web, "SPRING88"), () => Press(web, Key.Tab), () => Press(web, Key.Enter) })
            step();

        web.StepUntil(() => web.Calls.Contains("message redeem:SPRING88"), "the redemption code");
    }

    static void Press(WebViewFixture web, Key key)
    {
        web.Input.Press(key);
        web.Host.Step();
        web.Input.Release(key);
        web.Host.Step();
        // The browser runs in real time, not in frames, so the pause lets it handle this key
        // before the next one arrives.
        Thread.Sleep(50);
    }

    static void Type(WebViewFixture web, string text)
    {
        web.Input.Type(text);
        web.Host.Step();
        Thread.Sleep(50);
    }

    [SkippableFact]
    public void A_second_page_request_within_the_delay_loads_the_later_page_and_closing_ends_it()
    {
        var web = Open();
        web.View.ShowExURL(web.Web.BaseUrl + "/none-1");
        web.Host.Step(5);
        web.View.ShowRecordURL(web.PageUrl + "?record=1");
        // The first request has had just 5 frames and the second restarts nothing visible yet: no
        // page may be loaded before the delay has run out.
        Assert.Null(web.View.WebView.Page);

        web.Host.Step(ExchangeWebView.ShowDelayFrames + 2);

        Assert.Equal(ExchangeWebView.ShowKind.exRecord, web.View.show);
        Assert.Contains("url:" + web.PageUrl + "?record=1", web.Host.Lines(LogKind.Info));
        // Red alone would also match a page without buttons, so a gold run is required too.
        web.StepUntil(() => web.Shown is { Width: WebViewFixture.Width } page && Red(page.GetPixel(5, 5)) && GoldRuns(page, WebViewFixture.Width / 2).Count > 0, "the record page");

        web.View.SceneObject.SetActive(false);
        Assert.False(web.View.isShow);
        Assert.Null(web.View.WebView.Page);
    }

    [SkippableFact]
    public void The_browser_ends_with_the_run_and_leaves_no_process()
    {
        var web = Open();
        var profile = web.ProfileFolder;
        // Without this check the later wait for zero processes could pass for a browser that had
        // not been found at all.
        Assert.NotEmpty(ProcessesUsing(profile));

        // The fixture disposes the same host again during cleanup, so disposing it must tolerate a
        // second call.
        web.Views.Dispose();

        Assert.True(SpinWait.SpinUntil(() => ProcessesUsing(profile).Count == 0, TimeSpan.FromSeconds(10)), "every Chromium process has ended");
        Assert.False(Directory.Exists(profile));
    }

    [SkippableFact]
    public void A_browser_that_dies_while_its_page_shows_sends_the_page_to_the_system_browser_and_the_next_page_starts_it_again()
    {
        var web = Open();
        // The process ids are taken before the kill, both to have a list to work through and to
        // prove later that the new browser shares none of them.
        var before = ProcessesUsing(web.ProfileFolder);
        var picture = SceneObject.Find("WebViewSurface")!.GetComponent<UITexture>()!;

        foreach (var pid in before)
        {
            // Killing one Chromium process can take others down with it; GetProcessById throws
            // ArgumentException for an id that is no longer running, and that is ignored.
            try { System.Diagnostics.Process.GetProcessById(pid).Kill(); }
            catch (ArgumentException) { }
        }
        web.StepUntil(() => web.Browsed.Count > 0, "the page sent to the system's browser");

        Assert.Equal([web.PageUrl], web.Browsed);
        Assert.Equal(["browser " + web.PageUrl + " true"], web.Calls);
        Assert.False(web.View.WebView.IsVisible);
        // The surface has gone back to its 4-pixel picture, so the dead browser's last frame is
        // not left on the screen.
        Assert.Equal(4, picture.MainTexture!.Width);
        web.View.ShowExURL(web.PageUrl);
        web.StepUntil(() => web.Shown is { Width: WebViewFixture.Width } page && Red(page.GetPixel(5, 5)) && web.View.WebView.IsVisible, "the page drawn by a new browser");
        var after = ProcessesUsing(web.ProfileFolder);
        Assert.NotEmpty(after);
        Assert.DoesNotContain(after, before.Contains);
    }

    /// <summary>Processes whose command line names the folder.</summary>
    static List<int> ProcessesUsing(string folder)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Linux lists each process in /proc as a folder named by its id; folders with other
            // names are passed over.
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // A process may end between the listing and this read, or be closed to this user;
                // either error just leaves it out.
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(folder, StringComparison.Ordinal)) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    [Fact]
    public void Without_Chromium_the_page_opens_in_the_system_browser_and_the_scripts_are_told()
    {
        _fixture = new WebViewFixture(chromium: "/nonexistent/zendrel/chromium");
        var web = _fixture;

        web.View.ShowExURL(web.PageUrl);
        // The page is opened after a delay counted in frames, so the test steps past it before
        // looking at the results.
        web.Host.Step(ExchangeWebView.ShowDelayFrames + 2);

        Assert.Equal([web.PageUrl], web.Browsed);
        Assert.Equal(["browser " + web.PageUrl + " true"], web.Calls);
        Assert.False(web.View.WebView.IsVisible);
        Assert.Contains(web.Host.Lines(LogKind.Warning), l => l.Contains("does not start", StringComparison.Ordinal));
    }

    public static TheoryData<bool> WithAndWithoutChromium => [false, true];

    [SkippableTheory]
    [MemberData(nameof(WithAndWithoutChromium))]
    public void Only_web_addresses_are_drawn_or_go_to_the_system_browser(bool chromium)
    {
        // The skip applies to the Chromium case alone; the other case runs on every machine.
        Skip.If(chromium && Chromium == null, "no Chromium on this machine (Debian package chromium)");
        _fixture = new WebViewFixture(chromium ? Chromium : null);
        var web = _fixture;

        web.View.ShowExURL("file:///etc/passwd");
        web.Host.Step(ExchangeWebView.ShowDelayFrames + 2);

        Assert.Null(web.View.WebView.Page);
        Assert.Empty(web.Browsed);
        // The trailing false is the script callback's opened argument: the scripts hear of the
        // refused address although nothing was opened.
        Assert.Equal(["browser file:///etc/passwd false"], web.Calls);
    }

    [SkippableFact]
    public void A_shown_page_told_to_load_a_file_address_closes_instead()
    {
        var web = Open();

        // This calls the inner view directly, without the delay of ShowExURL, so the results can
        // be checked with no frames stepped.
        web.View.WebView.LoadURL("file:///etc/passwd");

        Assert.Null(web.View.WebView.Page);
        Assert.False(web.View.WebView.IsVisible);
        Assert.Equal(["browser file:///etc/passwd false"], web.Calls);
    }
}
