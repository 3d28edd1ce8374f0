/*
 * Prepares the facade for a run; the "GameManager" scene object must exist beforehand, or the
 * first AddManager throws. Names already registered keep their manager, so running it again adds
 * no second one.
 */
using Zendrel.Engine;

namespace Zendrel;

/// <summary>Adds the overlay view, the socket command and the seven managers, in their fixed order.</summary>
public class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        // Without a "GlobalGenerator" object the view is skipped and start-up goes on.
        SceneObject.Find("GlobalGenerator")?.AddComponent<AppView>();

        var facade = AppFacade.Instance;
        facade.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));

        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<PanelManager>(ManagerName.Panel);
        facade.AddManager<TimerManager>(ManagerName.Timer);
        facade.AddManager<ResourceManager>(ManagerName.Resource);
        facade.AddManager<ThreadManager>(ManagerName.Thread);
        facade.AddManager<ObjectPoolManager>(ManagerName.ObjectPool);
        facade.AddManager<GameManager>(ManagerName.Game);
    }
}
