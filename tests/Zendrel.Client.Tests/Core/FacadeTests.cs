/*
 * Checks AppFacade as a table of managers by name: adding by type creates a component on the game
 * manager object, adding by object stores the one given, and views look managers up through
 * inherited properties. The last two tests send DISPATCH_MESSAGE with a key and buffer, which ends
 * in the Lua function Network.OnSocket when scripts run and in a warning when they don't.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class FacadeTests
{
    [Fact]
    public void AddManager_twice_returns_null_then_the_existing_component_and_creates_one()
    {
        using var client = new ClientHost();
        var facade = AppFacade.Instance;

        // Null here means the component was newly created, not that adding failed; callers fetch
        // it with GetManager, as the next line does.
        Assert.Null(facade.AddManager<TimerManager>("X"));
        var first = facade.GetManager<TimerManager>("X");
        Assert.Same(first, facade.AddManager<TimerManager>("X"));
        Assert.Single(client.GameManagerObject!.GetComponents<TimerManager>());
    }

    [Fact]
    public void GetManager_of_an_unknown_name_is_null_and_of_another_type_is_an_invalid_cast()
    {
        using var client = new ClientHost();
        var facade = AppFacade.Instance;
        facade.AddManager<TimerManager>("X");

        Assert.Null(facade.GetManager<TimerManager>("SoundManager"));
        // A known name asked for as the wrong type throws, so that mistake isn't confused with a
        // missing manager, which gives null.
        Assert.Throws<InvalidCastException>(() => facade.GetManager<ThreadManager>("X"));
    }

    [Fact]
    public void AddManager_by_object_keeps_the_first_registration()
    {
        using var client = new ClientHost();
        var facade = AppFacade.Instance;
        facade.AddManager("Y", "first");
        // The second add is ignored without an error; to replace a manager, remove the name first.
        facade.AddManager("Y", "second");
        Assert.Equal("first", facade.GetManager<string>("Y"));
    }

    [Fact]
    public void RemoveManager_destroys_the_component_and_forgets_the_name()
    {
        using var client = new ClientHost();
        var facade = AppFacade.Instance;
        facade.AddManager<TimerManager>("X");
        var manager = facade.GetManager<TimerManager>("X")!;

        facade.RemoveManager("X");
        // Gives the engine a frame to carry out the destruction before IsDestroyed is read.
        client.Step();

        Assert.True(manager.IsDestroyed);
        Assert.Null(facade.GetManager<TimerManager>("X"));
        // Removing a name that is already gone does nothing.
        facade.RemoveManager("X");
    }

    [Fact]
    public void Base_properties_of_unregistered_managers_are_null()
    {
        using var client = new ClientHost();
        client.StartUp();
        var view = client.GameManagerObject!.AddComponent<ManagerProbe>();
        // StartUp registers Lua but neither of these two, and the properties return null instead
        // of throwing, so users of them must check.
        Assert.Null(view.Network);
        Assert.Null(view.Sound);
        Assert.NotNull(view.Lua);
        Assert.Same(view.Lua, AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua));
    }

    [Fact]
    public void A_key_and_buffer_posted_to_DispatchMessage_reach_Network_OnSocket_and_other_bodies_do_not()
    {
        using var host = new ScriptHost();
        host.Start(moduleCode: """
            calls = {}
            Network = { OnSocket = function(key, buffer) calls[#calls + 1] = key .. ':' .. buffer:ReadUInt32() end }
            """);
        AppFacade.Instance.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));
        var buffer = new ByteBuffer();
        buffer.WriteUInt32(77);

        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new KeyValuePair<int, ByteBuffer>(3, buffer.SetNewReader()));
        // A missing body and a string aren't a key and buffer pair, so neither reaches the script,
        // and calls holds the single entry "3:77".
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE);
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, "not a pair");

        Assert.Equal("3:77", host.Lua.getLuaState()!.DoString("return table.concat(calls, ',')")![0]);
    }

    [Fact]
    public void A_pair_posted_to_DispatchMessage_without_scripts_is_dropped_with_a_warning()
    {
        using var client = new ClientHost();
        client.StartUp();
        // Start-up may write to the log as well, so just the entries after this count are
        // compared.
        var before = client.Log.Entries.Count;

        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new KeyValuePair<int, ByteBuffer>(3, new ByteBuffer()));

        var logged = client.Log.Entries.Skip(before).ToList();
        Assert.Equal([(LogKind.Warning, "Lua function Network.OnSocket not exists")], logged.Select(e => (e.Kind, e.Message)));
    }

    sealed class ManagerProbe : View
    {
        public Manager? Network => NetManager;
        public Manager? Sound => SoundManager;
        public LuaManager? Lua => LuaManager;
    }
}
