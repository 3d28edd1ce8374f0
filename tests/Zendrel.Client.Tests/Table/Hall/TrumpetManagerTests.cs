/*
 * Tests the banner that scrolls queued messages across the hall. The constructor starts the script
 * host, takes the manager's shared instance and hands it a banner, a label and a position tween;
 * the tests then add messages and step the clock in sixteenths of a pass. What is on show is read
 * from the label's text, and whether the banner still runs from the tween's enabled flag. Tests
 * that skip SetMode(0) see the messages rotate; with it, they play through once.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class TrumpetManagerTests : IDisposable
{
    const float Pass = 2;

    readonly ScriptHost _host = new();
    readonly SceneObject _banner = new("HallTrumpet");
    readonly Label _label;
    readonly TweenPosition _scroll;
    readonly TrumpetManager _trumpet;

    /// <summary>A banner whose label scrolls from right to left in 2 s passes.</summary>
    public TrumpetManagerTests()
    {
        _host.Start();
        var text = new SceneObject("Label");
        text.Transform.SetParent(_banner.Transform, false);
        _label = text.AddComponent<Label>();
        _scroll = text.AddComponent<TweenPosition>();
        (_scroll.From, _scroll.To, _scroll.Duration, _scroll.Enabled) = (new Vector3(600, 0, 0), new Vector3(-600, 0, 0), Pass, false);
        // The instance is read after the host has started and then given this test's own objects,
        // so its messages land on the label the assertions read.
        _trumpet = TrumpetManager.Instance!;
        (_trumpet.HallTrumpetObject, _trumpet.TrumpetLabel, _trumpet._tPos) = (_banner, _label, _scroll);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The label's text at the middle of each of the next <paramref name="passes"/> passes.</summary>
    List<string> Shown(int passes)
    {
        var seen = new List<string>();
        for (int i = 0; i < passes; i++)
        {
            // Eight steps of 0.125 s make half a pass. Sampling there keeps the reading away from
            // the moment where one message gives way to the next.
            _host.Step(8, Pass / 16);
            seen.Add(_label.Text);
            _host.Step(8, Pass / 16);
        }
        return seen;
    }

    [Fact]
    public void The_queue_shows_each_message_once_in_the_order_added_then_rests()
    {
        _trumpet.SetMode(0);
        _trumpet.AddTrumpetMsg(true, false, "A", "one");
        _trumpet.AddTrumpetMsg(false, true, "B", "two");
        _trumpet.AddTrumpetMsg(false, false, "C", "three");

        var seen = Shown(4);

        // With the queue used up, the fourth pass still reads the last text, so it is the disabled
        // tween that shows the banner at rest.
        Assert.Equal(["A:one", "B:two", "C:three", "C:three"], seen);
        Assert.False(_scroll.Enabled);
        Assert.Contains("TrumpetManager SetMode 0", _host.Lines(LogKind.Info));
    }

    [Fact]
    public void Rotation_cycles_for_ever_and_shows_a_self_message_once()
    {
        _trumpet.AddTrumpetMsg(false, false, "A", "hello");
        _trumpet.AddTrumpetMsg(false, true, "B", "mine");

        var seen = Shown(5);

        // The second flag marks B as a self message: it gets one turn and drops out, while A comes
        // round again.
        Assert.Equal(["A:hello", "B:mine", "A:hello", "A:hello", "A:hello"], seen);
        Assert.True(_scroll.Enabled);
    }

    [Fact]
    public void A_message_shows_at_once_only_when_the_banner_was_idle_and_each_show_scrolls_from_the_start()
    {
        _trumpet.AddTrumpetMsg(false, false, "A", "first");
        _host.Step(8, Pass / 16);
        float halfWay = _label.Transform.LocalPosition.X;
        _trumpet.AddTrumpetMsg(false, false, "B", "second");
        var stillShown = _label.Text;
        // Eight steps finish the first pass and the ninth moves the second message by 1200 / 16 =
        // 75, to x = 525.
        _host.Step(9, Pass / 16);

        Assert.Equal(0, halfWay, 3);
        Assert.Equal("A:first", stillShown);
        Assert.Equal("B:second", _label.Text);
        Assert.Equal(600 - 1200f / 16, _label.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void After_a_reset_the_next_message_starts_the_banner_again()
    {
        _trumpet.AddTrumpetMsg(false, false, "A", "1");
        _trumpet.AddTrumpetMsg(false, false, "B", "2");
        _trumpet.AddTrumpetMsg(false, false, "C", "3");
        Shown(2);
        _trumpet.ResetTrumpet();
        _host.Step(16, Pass / 16);

        _trumpet.AddTrumpetMsg(false, false, "D", "4");
        var seen = Shown(2);

        // D fills both passes, so A, B and C have left the rotation.
        Assert.Equal(["D:4", "D:4"], seen);
    }

    [Fact]
    public void Scripts_reach_it_through_its_instance_and_the_helper()
    {
        var vm = _host.Lua.getLuaState()!;

        var same = vm.DoString("""
            local t = TrumpetManager.Instance
            t:SetMode(0)
            t:AddTrumpetMsg(false, false, "系统", "欢迎")
            t:TrumpetObjectEnable(false)
            return t == Zendrel.LuaHelper.GetTrumpetManager(), t.TrumpetLabel == nil, t._tPos ~= nil
            """);

        // The results are, in order: the helper returns the same instance, the label is not nil,
        // the tween is set.
        Assert.Equal(new object?[] { true, false, true }, same);
        Assert.Equal("系统:欢迎", _label.Text);
        Assert.False(_banner.ActiveSelf);
    }
}
