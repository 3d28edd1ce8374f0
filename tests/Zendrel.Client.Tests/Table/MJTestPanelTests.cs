/*
 * Exercises the manager's test panel through simulated pointer clicks on a headless 1280 by 720
 * screen. The constructor starts a script host, builds the packed demo table and makes the hands
 * of all four seats. Each test sets IsShowTestGUI and steps once so the panel exists, clicks
 * buttons by name, and then reads the meld and flower rows or the log.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The table's test panel: shown with the flag, its buttons clicked through the pointer on a drawn screen.</summary>
public class MJTestPanelTests : IDisposable
{
    readonly HeadlessBackend _screen = new(1280, 720);
    readonly ScriptHost _host;
    readonly MahjongTableContent _table;
    /// <summary>
    /// Fonts.Default is shared by the whole process. The old value is captured here, before the
    /// constructor body replaces it, and Dispose puts it back.
    /// </summary>
    readonly Font? _font = Fonts.Default;

    public MJTestPanelTests()
    {
        _host = new ScriptHost(_screen);
        Fonts.Default = new Font(TestFont.Bytes);
        _host.Start();
        _table = new MahjongTableContent();
        // Only the panel is drawn: the software rasteriser need not paint the table under it.
        _table.Root.Transform.Find("Camera3D")!.SceneObject.SetActive(false);
        for (var seat = 1; seat <= 4; seat++) _table.Manager.InitUserHand(seat, false);
    }

    public void Dispose()
    {
        _host.Dispose();
        Fonts.Default = _font;
    }

    SceneObject Panel => _table.Manager.TestGui!;

    void Click(string button) =>
        UiProbe.Click(_host.Client.Engine.Input, Panel.GetComponent<UIRoot>()!, UiProbe.Child(Panel, button).Transform, () => _host.Step());

    /// <summary>
    /// Lets the action of one button play out before its tiles are read or the next button is
    /// clicked.
    /// </summary>
    void Settle() => _host.Step(45);

    [Fact]
    public void The_flag_shows_and_hides_the_panel_of_buttons()
    {
        _host.Step();
        // The panel is not made until the flag is first set.
        Assert.Null(_table.Manager.TestGui);

        _table.Manager.IsShowTestGUI = true;
        _host.Step();

        var buttons = Panel.Transform.Children.Where(c => c.Name.StartsWith("Test_", StringComparison.Ordinal)).ToList();
        // Five meld buttons for each of four seats, and eight more.
        Assert.Equal(4 * 5 + 8, buttons.Count);
        Assert.All(buttons, b => Assert.Equal((50f, 30f), (b.SceneObject.GetComponent<UITexture>()!.Width, b.SceneObject.GetComponent<UITexture>()!.Height)));
        Assert.Equal(["吃", "碰", "明杠", "暗杠", "捡杠"], buttons.Take(5).Select(b => b.Find("Label")!.SceneObject.GetComponent<Label>()!.Text));

        _table.Manager.IsShowTestGUI = false;
        _host.Step();
        // Clearing the flag deactivates the panel; the object itself is kept.
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void A_pung_then_an_added_kong_from_the_buttons_lie_like_the_scripts_ones()
    {
        _table.Manager.IsShowTestGUI = true;
        _host.Step();

        // The pung has to come first: an added kong needs one already tested for the same seat,
        // and without it only logs a warning.
        Click("Test_碰_0");
        Settle();
        Click("Test_捡杠_0");
        Settle();

        var melds = _table.Manager.MyLanPaiParent!.Children;
        Assert.Equal(4, melds.Count);
        // The fourth child shares x = -2 with the pung's middle tile and lies 1.1 above it.
        Assert.Equal([0f, -2f, -4f, -2f], melds.Select(t => MathF.Round(t.LocalPosition.X, 3)));
        Assert.Equal(1.1f, melds[3].LocalPosition.Y, 3);
        Assert.All(melds, t => Assert.True(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Each_seats_row_acts_for_that_seat_and_a_flower_button_for_its_number()
    {
        _table.Manager.IsShowTestGUI = true;
        _host.Step();

        // The suffix is the row on the panel, not the seat number: row 0 is Self, 1 is Right and 2
        // is Dm, although Dm is seat 4.
        Click("Test_暗杠_2");
        Settle();
        // Here the digit within the label picks the seat, 3 for Left; the suffix 4 is just the
        // button row.
        Click("Test_补花3_4");
        Settle();

        Assert.Equal(4, _table.Manager.DmLanPaiParent!.ChildCount);
        Assert.Equal(1, _table.Manager.LeftBuHuaParent!.ChildCount);
        Assert.Equal(0, _table.Manager.MyLanPaiParent!.ChildCount);
    }

    [Fact]
    public void A_push_down_with_an_empty_list_warns_and_does_nothing_else()
    {
        _table.Manager.IsShowTestGUI = true;
        _host.Step();

        Click("Test_推牌1_5");
        // Row 1 is Right, for which no pung was tested, so the warning names that seat.
        Click("Test_捡杠_1");

        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.StartsWith("test 推牌1: ", StringComparison.Ordinal));
        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Warning && e.Message == "test 捡杠: no pung of seat Right was tested yet");
        // No enabled animation state means that the push-down stopped before it moved the hand.
        Assert.Null(_table.Manager.SelfHand!.GetComponent<Zendrel.Engine.Animation.Animation>()!.States.FirstOrDefault(s => s.Enabled));
    }
}
