/*
 * Renders the full demo table in a real window and judges the picture by counting pixels of a
 * colour near projected points. Both tests skip when there is no display or the window cannot
 * open. Each deals the table mid-hand, starts actions on the manager, steps the host a fixed
 * number of times and captures the screen. The step counts decide which moment of an action is
 * seen, so changes to animation timing can break them.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>
/// The demo table in the real window, 108 tiles placed and four hands made; the screenshots are kept in "screenshots".
/// </summary>
public class MahjongTableWindowTests
{
    static string Save(Image shot, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        shot.SavePng(path);
        return path;
    }

    /// <summary>Pixels of the region that are near the colour.</summary>
    static int Count(Image shot, RectF region, Func<Color, bool> near)
    {
        // Edges are cut to whole pixels, with the right and bottom ones excluded. Nothing is
        // clipped to the image, so the region must lie inside the shot.
        var count = 0;
        for (var y = (int)region.Y; y < (int)(region.Y + region.Height); y++)
            for (var x = (int)region.X; x < (int)(region.X + region.Width); x++)
                if (near(shot.GetPixel(x, y))) count++;
        return count;
    }

    /// <summary>
    /// The gap between red and blue sets skin apart from pale tiles: (230, 180, 150) passes with
    /// 80, while (230, 225, 205) fails with 25.
    /// </summary>
    static bool Skin(Color c) => c is { R: > 190, G: > 140, B: > 100 } && c.R - c.B > 50 && c.R > c.G;
    static bool Felt(Color c) => c.G > c.R + 30 && c.G > c.B;
    static bool Bone(Color c) => c is { R: > 200, G: > 195, B: > 170 };

    [SkippableFact]
    public void A_table_mid_hand_is_drawn_with_a_discard_in_the_hand()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("mahjong table test", out var window, out var problem), problem);
        // Disposal runs in reverse order, so the host goes before the window it draws to.
        using var backend = window!;
        using var host = new ScriptHost(backend);
        host.Start();
        var table = new MahjongTableContent();
        var tiles = table.DealMidHand();
        var discard = table.Tile(13, "discard");
        // A fixed seed makes the manager's random draws the same in each run.
        table.Manager.Draws = new Random(4);

        table.Manager.SelfUserOutMj(discard);
        // Stops while the discard is still in the hand; with many more steps the tile would lie in
        // its slot and the checks below would fail.
        host.Step(8);

        var shot = backend.CaptureScreen();
        Save(shot, "mahjong-table.png");
        var camera = table.Root.Transform.Find("Camera3D")!.SceneObject.GetComponent<Camera>()!;
        var held = camera.WorldToScreenPoint(discard.Transform.Position);
        var slot = camera.WorldToScreenPoint(table.Manager._outMjPos);
        Assert.Equal(108, tiles.Select(t => t.Transform.Parent).Count(p => p != null));
        Assert.True(Count(shot, new RectF(held.X - 60, held.Y - 60, 120, 120), Skin) > 300, "the hand holds the tile");
        // The region holds 16 * 8 = 128 pixels, so nearly half must be felt.
        Assert.True(Count(shot, new RectF(slot.X - 8, slot.Y - 4, 16, 8), Felt) > 60, "the slot is still empty felt");
        // Count 2 is the third discard of the first row, at (-1, 0, -7.8), one of those placed by
        // the deal.
        var centre = camera.WorldToScreenPoint(MJHandManager.DiscardSlot(DeskDircetion.Self, 2));
        Assert.True(Count(shot, new RectF(centre.X - 8, centre.Y - 6, 16, 12), Bone) > 60, "an earlier discard shows its face");
    }

    [SkippableFact]
    public void The_push_down_the_dice_and_the_test_panel_are_drawn()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("mahjong actions test", out var window, out var problem), problem);
        using var backend = window!;
        using var host = new ScriptHost(backend);
        var font = Fonts.Default;
        Fonts.Default = new Font(TestFont.Bytes);
        try
        {
            host.Start();
            var table = new MahjongTableContent();
            table.DealMidHand();
            // Copied to an array because Stand sets the parent of these same tiles again while it
            // walks the list.
            var standing = table.Manager.Transform.Find("HandRows/SelfHandRow")!.Children.Select(t => t.SceneObject).ToArray();
            var drawn = table.Tile(7, "drawn");
            standing = [.. standing, drawn];
            // With the drawn tile there are eleven; it stands last, at local x = 20.
            table.Stand("SelfHandRow", standing);
            table.Manager.IsShowTestGUI = true;

            table.Manager.showHupai(1, MahjongTableContent.Table(standing), standing.Length, true);
            table.Manager.PlayDiceAnimation(4, 2, 5);
            // The first picture is taken partway, for viewing only. The assertions wait for
            // another 30 steps, when the tiles should be down.
            host.Step(22);
            Save(backend.CaptureScreen(), "mahjong-push-down.png");
            host.Step(30);

            var shot = backend.CaptureScreen();
            Save(shot, "mahjong-pushed.png");
            // Flat tiles have their origin on the table plane, so y must round to 0 at two
            // decimals.
            Assert.All(standing, t => Assert.Equal(0, t.Transform.Position.Y, 2));
            var buttons = table.Manager.TestGui!.Transform.Children.Where(c => c.Name.StartsWith("Test_", StringComparison.Ordinal)).ToList();
            var root = table.Manager.TestGui.GetComponent<UIRoot>()!;
            // Panel positions are in design units and must be scaled to the window's actual size
            // before pixels are read.
            var first = root.ToScreen(root.DesignPosition(buttons[0]), backend.Width, backend.Height);
            Assert.True(Count(shot, new RectF(first.X - 20, first.Y - 10, 40, 20), c => c is { B: > 80, R: < 80 }) > 200, "the first test button");
        }
        finally
        {
            // The default font is static, so it is restored even when an assertion fails, or later
            // tests would draw with this one.
            Fonts.Default = font;
        }
    }
}
