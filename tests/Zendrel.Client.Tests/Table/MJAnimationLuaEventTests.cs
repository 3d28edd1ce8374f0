/*
 * Tests the component that passes a hand's animation events on to functions of a Lua table. The
 * start-up script fills a table with functions that record their name, whether they got that table
 * as first argument, and the view id. Tests bind a component to a table through Lua, raise events
 * with SendMessage, direct calls or a real discard, and compare the joined record, which shows
 * calls, order and arguments at once.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The hands' clip events forwarded to a script table, with and without one.</summary>
public class MJAnimationLuaEventTests : IDisposable
{
    readonly ScriptHost _host = new();

    public MJAnimationLuaEventTests() => _host.Start(moduleCode: """
        calls = {}
        receiver = {}
        for _, name in ipairs({ 'DicesAnimationPlay', 'OutMjXieZai', 'OutMjMusic', 'LanPaiGuaZai', 'LanPaiXieZai', 'OutHuaPaiXieZai',
            'ZMXieZai', 'ZMMaoYan', 'CardPushGuaZai', 'WinCardXieZai' }) do
          receiver[name] = function(t, viewId) calls[#calls + 1] = name .. ':' .. tostring(t == receiver) .. ':' .. tostring(viewId) end
        end
        function called() return table.concat(calls, ' ') end
        """);

    public void Dispose() => _host.Dispose();

    string Called() => (string)_host.Lua.getLuaState()!.DoString("return called()")![0]!;

    /// <summary>
    /// The table argument is Lua source pasted into the call, so a test can pass a global's name or
    /// a table constructor. The component also becomes the Lua global hand, replacing an earlier
    /// one.
    /// </summary>
    MJAnimationLuaEvent Receiver(string table = "receiver", int viewId = 3)
    {
        var receiver = new SceneObject("hand").AddComponent<MJAnimationLuaEvent>();
        _host.SetGlobal("hand", receiver);
        _host.Lua.getLuaState()!.DoString($"hand:SetLuaTable({table}, {viewId})");
        return receiver;
    }

    /// <summary>
    /// The left name is the method the clip raises, the right one the script function it ends in;
    /// several pairs differ, such as PutOutXieZia and OutMjXieZai.
    /// </summary>
    [Theory]
    [InlineData("DicesAnimationPlay", "DicesAnimationPlay")]
    [InlineData("PutOutXieZia", "OutMjXieZai")]
    [InlineData("PutOutMusic", "OutMjMusic")]
    [InlineData("LanPaiGuaPai", "LanPaiGuaZai")]
    [InlineData("LanPaiXieZai", "LanPaiXieZai")]
    [InlineData("OutHuaPaiXieZai", "OutHuaPaiXieZai")]
    [InlineData("ZiMoXieZai", "ZMXieZai")]
    [InlineData("ZiMoMaoYan", "ZMMaoYan")]
    [InlineData("WinCardPush", "CardPushGuaZai")]
    [InlineData("WinCardXieZai", "WinCardXieZai")]
    public void Each_clip_event_calls_its_script_function_with_the_table_and_the_view_id(string clipEvent, string function)
    {
        var receiver = Receiver();

        receiver.SceneObject.SendMessage(clipEvent);

        Assert.Equal(function + ":true:3", Called());
    }

    [Fact]
    public void The_smoke_event_reaches_no_script()
    {
        Receiver().SceneObject.SendMessage("Smoke");

        Assert.Equal("", Called());
    }

    [Fact]
    public void Without_a_table_or_without_the_function_nothing_is_called()
    {
        var bare = new SceneObject("bare").AddComponent<MJAnimationLuaEvent>();
        // This table holds just one function, so the event for OutMjXieZai and the call by an
        // unknown name must pass without an error.
        var partial = Receiver("{ OutMjMusic = receiver.OutMjMusic }", 2);

        bare.SceneObject.SendMessage("PutOutMusic");
        partial.SceneObject.SendMessage("PutOutXieZia");
        partial.CallMethod("NoSuchFunction", 1, 2);
        partial.SceneObject.SendMessage("PutOutMusic");

        // The flag is false because the function got the partial table, not the global receiver,
        // as its first argument.
        Assert.Equal("OutMjMusic:false:2", Called());
    }

    [Fact]
    public void Scripts_call_a_function_of_their_table_with_arguments_of_their_own()
    {
        Receiver();

        _host.Lua.getLuaState()!.DoString("hand:CallMethod('ZMMaoYan', receiver, 'own') hand:DicesAnimationPlay()");

        // CallMethod hands over just the arguments given, hence "own" in place of the view id,
        // while the event method supplies the bound table and 3.
        Assert.Equal("ZMMaoYan:true:own DicesAnimationPlay:true:3", Called());
    }

    [Fact]
    public void A_hand_carrying_the_receiver_tells_the_scripts_each_step_of_its_discard()
    {
        var table = new MahjongTableContent();
        table.Manager.InitUserHand(1, true);
        var receiver = table.Manager.SelfHand!.AddComponent<MJAnimationLuaEvent>();
        _host.SetGlobal("hand", receiver);
        _host.Lua.getLuaState()!.DoString("hand:SetLuaTable(receiver, 1)");
        var tile = table.Tile(0);

        table.Manager.SelfUserOutMj(tile);
        // Stops at the first frame with a recorded call. As both calls are then expected, the
        // detach and the sound must come within the same step.
        for (var frame = 0; frame < 60 && Called() == ""; frame++) _host.Step();

        Assert.Equal("OutMjXieZai:true:1 OutMjMusic:true:1", Called());
        Assert.Same(table.Manager.selfOutMjParent, tile.Transform.Parent);
    }
}
