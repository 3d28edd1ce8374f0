using Zendrel.Engine;

namespace Zendrel.Client.Tests.Core;

public class FacadeTests
{
    [Fact]
    public void AddManager_twice_returns_null_then_the_existing_component_and_creates_one()
    {
        using var client = new ClientHost();
        var facade = AppFacade.Instance;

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
        Assert.Throws<InvalidCastException>(() => facade.GetManager<ThreadManager>("X"));
    }

    [Fact]
    public void AddManager_by_object_keeps_the_first_registration()
    {
        using var client = new ClientHost();
        var facade = AppFacade.Instance;
        facade.AddManager("Y", "first");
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
        client.Step();

        Assert.True(manager.IsDestroyed);
        Assert.Null(facade.GetManager<TimerManager>("X"));
        facade.RemoveManager("X");
    }

    [Fact]
    public void Base_properties_of_unregistered_managers_are_null()
    {
        using var client = new ClientHost();
        client.StartUp();
        var view = client.GameManagerObject!.AddComponent<ManagerProbe>();
        Assert.Null(view.Network);
        Assert.Null(view.Sound);
        Assert.NotNull(view.Lua);
        Assert.Same(view.Lua, AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua));
    }

    [Fact]
    public void A_message_with_a_body_posted_to_DispatchMessage_reaches_the_socket_command_harmlessly_without_scripts()
    {
        using var client = new ClientHost();
        client.StartUp();
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new KeyValuePair<int, ByteBuffer>(3, new ByteBuffer()));
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE);
    }

    sealed class ManagerProbe : View
    {
        public Manager? Network => NetManager;
        public Manager? Sound => SoundManager;
        public LuaManager? Lua => LuaManager;
    }
}
