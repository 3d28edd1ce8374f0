/*
 * Gives components access to the current run's facade and managers, and passes their message
 * subscriptions on to the Controller. Each property looks its object up on first use and keeps it
 * in a field. RegisterMessage and RemoveMessage drop null or empty lists and hand over a copy of
 * the names.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A component with cached access to the facade and its managers.</summary>
[LuaBind]
public class Base : Behaviour
{
    AppFacade? m_Facade;
    LuaManager? m_LuaMgr;
    ResourceManager? m_ResMgr;
    Manager? m_NetMgr;
    Manager? m_SoundMgr;
    TimerManager? m_TimerMgr;
    ThreadManager? m_ThreadMgr;
    ObjectPoolManager? m_ObjectPoolMgr;

    [LuaHide]
    public Base() { }

    /// <summary>
    /// Kept for the component's life: one that outlives its ClientRun still holds the old run's
    /// facade.
    /// </summary>
    protected AppFacade facade => m_Facade ??= AppFacade.Instance;

    /// <summary>
    /// Only a manager that was found is kept; after a null result the next access asks again, so
    /// one registered later is still picked up.
    /// </summary>
    protected LuaManager? LuaManager => m_LuaMgr ??= facade.GetManager<LuaManager>(ManagerName.Lua);
    protected ResourceManager? ResManager => m_ResMgr ??= facade.GetManager<ResourceManager>(ManagerName.Resource);
    /// <summary>Never registered: always null.</summary>
    protected Manager? NetManager => m_NetMgr ??= facade.GetManager<Manager>(ManagerName.Network);
    /// <summary>Never registered: always null.</summary>
    protected Manager? SoundManager => m_SoundMgr ??= facade.GetManager<Manager>(ManagerName.Sound);
    protected TimerManager? TimerManager => m_TimerMgr ??= facade.GetManager<TimerManager>(ManagerName.Timer);
    protected ThreadManager? ThreadManager => m_ThreadMgr ??= facade.GetManager<ThreadManager>(ManagerName.Thread);
    protected ObjectPoolManager? ObjPoolManager => m_ObjectPoolMgr ??= facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool);

    protected void RegisterMessage(IView view, List<string>? messages)
    {
        // An empty list passed on would leave the view in the controller's map with no names.
        if (messages == null || messages.Count == 0) return;
        Controller.Instance.RegisterViewCommand(view, [.. messages]);
    }

    protected void RemoveMessage(IView view, List<string>? messages)
    {
        if (messages == null || messages.Count == 0) return;
        Controller.Instance.RemoveViewCommand(view, [.. messages]);
    }
}
