/*
 * Loads a panel with a texture and Chinese labels from a bundle, draws it in a real window and
 * checks sample pixels of the screenshot. Without a display, or when the window can't be opened,
 * the test is skipped. The panel is centred on the screen, so the template's positions, with y
 * pointing up, become pixel offsets from the screen centre, with y pointing down.
 */
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>A panel from a scrambled bundle file drawn in the real window; the screenshot is kept in "screenshots".</summary>
public class PanelWindowTests
{
    const string WelcomeJson = """
        { "name": "WelcomePanel", "components": [ { "type": "UIPanel", "depth": 5 } ], "children": [
          { "name": "Back", "components": [ { "type": "UITexture", "width": 760, "height": 420, "color": "#1e5aa0" } ] },
          { "name": "Badge", "position": [-220, -50, 0],
            "components": [ { "type": "UITexture", "mainTexture": "badge", "width": 200, "height": 200, "depth": 1 } ] },
          { "name": "Title", "position": [0, 130, 0],
            "components": [ { "type": "Label", "text": "欢迎来到游戏大厅", "font": "wqy", "fontSize": 56, "color": "#ffffff", "depth": 2 } ] },
          { "name": "Hint", "position": [120, -50, 0],
            "components": [ { "type": "Label", "text": "点击开始", "font": "wqy", "fontSize": 40, "color": "#ffd040", "depth": 2 } ] } ] }
        """;

    /// <summary>A badge whose top half is red and bottom half yellow, so a flipped texture shows.</summary>
    static Image Badge()
    {
        var badge = new Image(32, 32);
        badge.Fill(new Color(220, 30, 30));
        // Rows 16 to 31 are the lower half, because row 0 is the top of the image.
        for (var y = 16; y < 32; y++)
            for (var x = 0; x < 32; x++) badge.SetPixel(x, y, new Color(250, 220, 40));
        return badge;
    }

    [SkippableFact]
    public void A_panel_from_its_bundle_file_is_drawn_in_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        // A failed open ends the test here with the backend's own message, which is why window can
        // be used as non-null below.
        Skip.IfNot(RaylibBackend.TryOpen("panel window test", out var window, out var problem), problem);
        // Declared before the host and so disposed after it: the host still has its backend while
        // shutting down.
        using var backend = window!;
        using var host = new ResourceHost(backend);
        host.GuiOne.AddComponent<UIRoot>();
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = new Color(20, 26, 38);
        host.Save("Prefabs/WelcomePanel", new BundleWriter("WelcomePanel")
            .Add("WelcomePanel", AssetKind.Template, "WelcomePanel.json", WelcomeJson)
            .Add("wqy", AssetKind.Font, "wqy.ttf", TestFont.Bytes)
            .AddTexture("badge", Badge()));

        host.Panels.CreatePanel("Welcome", false, true, null, null, "");
        host.StepUntil(() => host.Panels.GetPanel("Welcome") != null);
        host.Step(2);

        var shot = backend.CaptureScreen();
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // Saved before the asserts so that a failing run leaves its picture behind.
        shot.SavePng(Path.Combine(folder, "panel-window.png"));
        var (cx, cy) = (shot.Width / 2, shot.Height / 2);
        // The title is 130 above the centre, at row 230 of 720; the block covers rows 190 to 269.
        var white = Enumerable.Range(cx - 300, 600).SelectMany(x => Enumerable.Range(cy - 170, 80).Select(y => shot.GetPixel(x, y)))
            .Count(p => p is { R: > 230, G: > 230, B: > 230 });

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.GetPixel(20, 20) is { R: 20, G: 26, B: 38 }, "the camera's background around the panel");
        Assert.True(shot.GetPixel(cx + 300, cy + 150) is { R: 30, G: 90, B: 160 }, "the panel's back");
        // The badge is 200 high with its centre at (420, 410), so it covers rows 310 to 510: row
        // 360 falls in its top half and row 460 in its bottom half.
        Assert.True(shot.GetPixel(cx - 220, cy) is { R: > 200, G: < 60, B: < 60 }, "the badge's top half is red");
        Assert.True(shot.GetPixel(cx - 220, cy + 100) is { R: > 230, G: > 200, B: < 80 }, "the badge's bottom half is yellow");
        Assert.True(white > 1500, "the Chinese title is drawn");
    }
}
