/*
 * Drives the player in process from guest sign-in to the activity panel and checks both ways of
 * showing the page. With Chromium, the test reads the page's picture from the WebViewSurface
 * texture, finds the claim button by its colour, clicks it and waits for the hall's label to
 * change. Without Chromium, an Opener records the address that would have gone to the system's
 * browser. Waiting is done by stepping the player until a condition holds.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Player;

namespace Zendrel.E2E.Tests;

/// <summary>The hall's activity button: the platform's activity page in the window's web view, or in the system's browser.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class ActivityPageTests
{
    /// <summary>
    /// Reports success for every address but only records it, so the test starts no browser.
    /// </summary>
    sealed class Opener : IAddressOpener
    {
        public List<string> Opened { get; } = [];
        public bool CanOpen(string scheme) => true;
        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    /// <summary>
    /// The order matters: the guest sign-in leads to the hall, and the hall's button opens the
    /// activity panel.
    /// </summary>
    static SceneObject OpenActivity(InProcessPlayer player)
    {
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        player.Click(hall, "TopBar/Button_Activity");
        return player.Panel("Activity");
    }

    /// <summary>
    /// The limit on blue keeps white out: (255, 200, 80) passes, (255, 255, 255) does not.
    /// </summary>
    static bool Gold(Color c) => c.R > 225 && c.G > 140 && c.B < 160;

    /// <summary>The first run of the page's gold (its claim button) down the page's centre line, in page pixels.</summary>
    static int? ClaimButton(Image page)
    {
        int x = page.Width / 2, start = -1;
        for (int y = 0; y < page.Height; y++)
        {
            if (Gold(page.GetPixel(x, y))) { if (start < 0) start = y; }
            else if (start >= 0)
            {
                // Returns the middle of the run: gold from row 100 up to a first other row at 140
                // gives 120. Runs of 10 rows or fewer are skipped, and a run that reaches the
                // bottom edge is not reported. A start of -1 means no run is open.
                if (y - start > 10) return (start + y) / 2;
                start = -1;
            }
        }
        return null;
    }

    [SkippableFact]
    public void The_activity_page_shows_in_the_hall_and_its_claim_button_reaches_the_hall_scripts()
    {
        Skip.If(ChromiumBrowser.Find() == null, "no Chromium on this machine (Debian package chromium)");
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        var activity = OpenActivity(player);
        var view = UiProbe.Child(activity, "View").GetComponent<WebViewObject>()!;
        // Looked up afresh on each call, because the surface, its texture or its image may not be
        // there yet; any missing link gives null.
        Image? Page() => SceneObject.Find("WebViewSurface")?.GetComponent<UITexture>()?.MainTexture?.Image;
        player.StepUntil(() => Page() is { Width: > 100 } page && ClaimButton(page) != null, "the activity page drawn");
        player.Step(2);
        var shot = player.Screenshot("player-activity-page");

        var page = Page()!;
        Assert.Equal(view.PageSize, (page.Width, page.Height));
        // The page is drawn at one screen pixel per page pixel, so adding the view's margins turns
        // a page position into a screen position.
        var centre = shot.GetPixel(view.MarginLeft + page.Width / 2, view.MarginTop + 10);
        Assert.True(centre.R > 100 && centre.G < 80, "the page is drawn on the screen inside the panel");
        var claim = ClaimButton(page)!.Value;
        player.Input.MoveMouse(new Vector2(view.MarginLeft + page.Width / 2, view.MarginTop + claim));
        // A step after the move and another after the press let the page see them as separate
        // events in order.
        player.Step();
        player.Input.PressMouse();
        player.Step();
        player.Input.ReleaseMouse();
        player.StepUntil(() => UiProbe.Text(activity, "Label_Status") == "活动奖励已领取：888 金币", "the claim told to the hall");
        // Samples the row where the button was found before the click, since a greyed button can
        // no longer be found by its gold.
        player.StepUntil(() => Page() is { } after && !Gold(after.GetPixel(after.Width / 2, claim)), "the claimed button greyed");
        player.Step(2);
        player.Screenshot("player-activity-claimed");

        player.Input.Press(Key.Escape);
        player.Step();
        player.Input.Release(Key.Escape);
        player.StepUntil(() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!.GetPanel("Activity") == null, "the panel closed by the back key");
        // Closing the panel must also end the page, not just hide it.
        Assert.Null(view.Page);
    }

    [Fact]
    public void Without_Chromium_the_activity_page_opens_in_the_system_browser_and_the_hall_says_so()
    {
        var opener = new Opener();
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay, configure: o => o with { Chromium = PlayerOptions.NoChromium, Opener = opener });
        var activity = OpenActivity(player);

        player.StepUntil(() => UiProbe.Text(activity, "Label_Loading") == "活动页已在浏览器中打开", "the hall told");
        player.Step(2);
        player.Screenshot("player-activity-in-browser");

        var url = Assert.Single(opener.Opened);
        Assert.EndsWith("/WS/DemoActivity.ashx", url);
        // The local port can differ between runs, so only the start and the end of the address are
        // checked.
        Assert.StartsWith("http://127.0.0.1:", url);
        // A surface that is missing and one that exists but is inactive both count as not shown.
        Assert.Null(SceneObject.Find("WebViewSurface") is { ActiveInHierarchy: true } ? "shown" : null);
    }
}
