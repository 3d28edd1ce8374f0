/*
 * Routes messages by name. ExecuteCommand looks the name up under m_syncRoot, then runs a new
 * instance of the registered command class or, when no command has that name, calls the views
 * subscribed to it. The register and remove methods change the two maps under the same lock, so
 * threads can subscribe while others send. A ClientRun holds its own controller, which Of creates
 * on first use.
 */
namespace Zendrel;

/// <summary>Maps message names to command classes and to the views that subscribe to them.</summary>
public class Controller : IController
{
    protected IDictionary<string, Type> m_commandMap = null!;
    protected IDictionary<IView, List<string>> m_viewCmdMap = null!;
    protected readonly object m_syncRoot;

    protected Controller()
    {
        // Must exist before InitializeController, which is virtual: an override that locks would
        // otherwise meet null.
        m_syncRoot = new object();
        InitializeController();
    }

    /// <summary>The controller of the current run.</summary>
    public static IController Instance => Of(ClientRun.Current);

    /// <summary>The controller of <paramref name="run"/>, created on first use under the run's lock.</summary>
    internal static IController Of(ClientRun run)
    {
        if (run.Controller == null)
        {
            lock (run.ControllerLock)
            {
                // Checked again inside the lock, as two threads may both have seen null above; the
                // second then takes the first one's controller.
                run.Controller ??= new Controller();
            }
        }
        return run.Controller;
    }

    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<string, Type>();
        m_viewCmdMap = new Dictionary<IView, List<string>>();
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        Type? commandType = null;
        List<IView>? views = null;
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(message.Name, out commandType))
            {
                foreach (var (view, names) in m_viewCmdMap)
                {
                    if (names.Contains(message.Name))
                        (views ??= []).Add(view);
                }
            }
        }
        // Handlers run on the caller's thread after the lock is released, so they can register or
        // remove names without disturbing the loop over the map. A view removed after the search
        // still gets this message. The command class needs a public parameterless constructor.
        if (commandType != null && Activator.CreateInstance(commandType) is ICommand command)
            command.Execute(message);
        if (views == null) return;
        foreach (var view in views)
            view.OnMessage(message);
    }

    public virtual void RegisterCommand(string messageName, Type commandType)
    {
        lock (m_syncRoot)
        {
            m_commandMap[messageName] = commandType;
        }
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names))
                m_viewCmdMap[view] = names = [];
            foreach (var name in commandNames)
            {
                // Keeps names unique, because RemoveViewCommand takes out one occurrence:
                // registering A, B and then B, C leaves A, B, C.
                if (!names.Contains(name))
                    names.Add(name);
            }
        }
    }

    public virtual void RemoveCommand(string messageName)
    {
        lock (m_syncRoot)
        {
            // From here on, the name goes to the views subscribed to it.
            m_commandMap.Remove(messageName);
        }
    }

    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names)) return;
            foreach (var name in commandNames)
                names.Remove(name);
        }
    }

    public virtual bool HasCommand(string messageName)
    {
        lock (m_syncRoot)
        {
            return m_commandMap.ContainsKey(messageName);
        }
    }
}
