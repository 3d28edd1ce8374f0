using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>The demo table in the real window: 108 tiles placed, four hands, one discard mid-animation.</summary>
public class MahjongTableWindowTests
{
    [SkippableFact]
    public void A_table_mid_hand_is_drawn_with_a_discard_in_the_hand()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("mahjong table test", out var window, out var problem), problem);
        using var backend = window!;
        using var host = new ScriptHost(backend);
        host.Start();
        var table = new MahjongTableContent();
        var tiles = table.DealMidHand();
        var discard = table.Tile(13, "discard");
        table.Manager.Draws = new Random(4);

        table.Manager.SelfUserOutMj(discard);
        host.Step(8);

        var shot = backend.CaptureScreen();
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, "mahjong-table.png"));
        Assert.Equal(108, tiles.Count);
    }
}
