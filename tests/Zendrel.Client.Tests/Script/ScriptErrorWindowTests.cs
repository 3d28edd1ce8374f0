/*
 * Opens a real raylib window, lets a script fail over a small hall scene and checks pixels of the
 * captured frame, once with the detailed screen and once with the player's notice. It is skipped
 * without a DISPLAY variable or when the window can't open. Window, default font and host are set
 * up in that order and undone in reverse, so the host is disposed while its window is still open.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The script error screen drawn over a scene in the real window; the screenshots are kept in "screenshots".</summary>
public class ScriptErrorWindowTests
{
    /// <summary>
    /// The back's colour #1e5aa0 is 30, 90, 160, which the notice case reads back at pixel (640,
    /// 360).
    /// </summary>
    const string HallJson = """
        { "name": "Hall", "components": [ { "type": "UIPanel", "depth": 5 } ], "children": [
          { "name": "Back", "components": [ { "type": "UITexture", "width": 900, "height": 480, "color": "#1e5aa0" } ] },
          { "name": "Title", "position": [0, 150, 0],
            "components": [ { "type": "Label", "text": "游戏大厅", "fontSize": 64, "color": "#ffffff", "depth": 2 } ] } ] }
        """;

    [SkippableTheory]
    [InlineData(true, "script-error-window.png")]
    [InlineData(false, "script-error-notice.png")]
    public void A_script_error_is_drawn_over_the_scene(bool detailed, string file)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        // A failed opening ends the test here with the problem as the skip reason, so window is
        // set on the lines below.
        Skip.IfNot(RaylibBackend.TryOpen("script error test", out var window, out var problem), problem);
        using var backend = window!;
        var previousFont = Fonts.Default;
        Fonts.Default = new Font(TestFont.Bytes);
        try
        {
            using var host = new ScriptHost(backend);
            // This background is the exact colour the notice case expects at the corner (5, 5),
            // which the hall's back does not reach.
            new SceneObject("camera").AddComponent<Camera>().BackgroundColor = new Color(20, 26, 38);
            var gui = new SceneObject("UI Root") { Tag = "GuiOne" };
            gui.AddComponent<UIRoot>();
            Template.Parse(HallJson, "hall").Instantiate(gui.Transform);
            host.Write("Logic/Broken.lua", ScriptErrorScreenTests.Broken);
            host.Start("Zendrel.LuaManager.Instance:DoFile('Logic/Broken')");
            var screen = ScriptErrorScreen.Attach(detailed);

            host.Lua.getLuaState()!.DoString("Zendrel.LuaManager.Instance:Invoke(Zendrel.LuaHelper.Action(Broken.Fail), 0)");
            // Three frames leave room for the delayed call to fail and for the resulting screen to
            // be drawn before the capture.
            host.Step(3);

            var shot = backend.CaptureScreen();
            var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(folder);
            // The picture is saved before the asserts, so a failing run still leaves it to look
            // at.
            shot.SavePng(Path.Combine(folder, file));
            Assert.NotNull(screen.Shown);
            // Counts clearly red pixels in a rectangle. A minimum count does not depend on exact
            // glyph shapes or smoothed edges: the title area of 300 by 50 holds 15000 pixels, and
            // just over 200 of them are enough.
            int Reddish(int x0, int y0, int w, int h) =>
                Enumerable.Range(x0, w).SelectMany(x => Enumerable.Range(y0, h).Select(y => shot.GetPixel(x, y)))
                    .Count(p => p is { R: > 180, G: < 140, B: < 140 });
            if (detailed)
            {
                Assert.True(shot.GetPixel(5, 5) is { R: < 40, G: < 40, B: < 40 }, "the backdrop covers the scene");
                Assert.True(Reddish(40, 40, 300, 50) > 200, "the title is drawn at the top left");
                Assert.True(Reddish(40, 630, 400, 45) > 200, "the key hint is drawn at the bottom");
            }
            else
            {
                Assert.True(shot.GetPixel(5, 5) is { R: 20, G: 26, B: 38 }, "the scene stays in view");
                Assert.True(shot.GetPixel(345, 645) is { R: < 90, G: < 90, B: < 90 }, "the notice's back");
                Assert.True(shot.GetPixel(640, 360) is { R: 30, G: 90, B: 160 }, "the hall's back");
            }
        }
        finally
        {
            Fonts.Default = previousFont;
        }
    }
}
