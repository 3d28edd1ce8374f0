/*
 * Forwards command registration and dispatch to the run's controller, and keeps managers in a
 * table owned by the ClientRun, so facades built on one run share the same managers. The
 * constructor stores the run and then obtains the controller, which every command method needs.
 * Managers created by type become components of the "GameManager" scene object, while ready-made
 * objects only enter the table.
 */
using Zendrel.Engine;

namespace Zendrel;

/// <summary>The registry of named managers and the front of the command controller.</summary>
public class Facade
{
    protected IController? m_controller;

    // The run whose managers this facade registers.
    readonly ClientRun run;

    protected Facade(ClientRun run)
    {
        // Must precede InitFramework, which passes this field to Controller.Of.
        this.run = run;
        InitFramework();
    }

    Dictionary<string, object> m_Managers => run.Managers;

    /// <summary>The keep-alive scene object named "GameManager" that carries every manager.</summary>
    public SceneObject? AppGameManager
    {
        get
        {
            // A missing or destroyed object is searched for again on each read, so the result can
            // still be null.
            if (run.GameManagerObject == null || run.GameManagerObject.IsDestroyed)
                run.GameManagerObject = SceneObject.Find(ManagerName.Game);
            return run.GameManagerObject;
        }
    }

    protected virtual void InitFramework()
    {
        m_controller ??= Controller.Of(run);
    }

    public virtual void RegisterCommand(string commandName, Type commandType) =>
        m_controller!.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => m_controller!.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => m_controller!.HasCommand(commandName);

    public void RegisterMultiCommand(Type commandType, params string[] commandNames)
    {
        foreach (var name in commandNames)
            RegisterCommand(name, commandType);
    }

    public void RemoveMultiCommand(params string[] commandNames)
    {
        foreach (var name in commandNames)
            RemoveCommand(name);
    }

    public void SendMessageCommand(string message, object? body = null) =>
        m_controller!.ExecuteCommand(new Message(message, body, null));

    /// <summary>
    /// TryAdd keeps the first object: a second add under a taken name changes nothing and reports
    /// nothing.
    /// </summary>
    public void AddManager(string typeName, object obj) => m_Managers.TryAdd(typeName, obj);

    /// <summary>Adds a new T to the "GameManager" object under <paramref name="typeName"/>; returns the stored one when the name is taken, else null.</summary>
    public T? AddManager<T>(string typeName) where T : Component, new()
    {
        // A non-null result means nothing was created; a stored manager of another type makes the
        // cast throw.
        if (m_Managers.TryGetValue(typeName, out var existing))
            return (T)existing;
        var host = AppGameManager ?? throw new InvalidOperationException("the scene has no object named \"" + ManagerName.Game + "\"");
        var manager = host.AddComponent<T>();
        // Stored only after AddComponent returns, so a lookup made during that call does not find
        // it yet.
        m_Managers[typeName] = manager;
        Log.Info("manager " + typeName + " (" + typeof(T).Name + ") created");
        return null;
    }

    public T? GetManager<T>(string typeName) where T : class =>
        m_Managers.TryGetValue(typeName, out var manager) ? (T)manager : null;

    public void RemoveManager(string typeName)
    {
        if (!m_Managers.TryGetValue(typeName, out var manager)) return;
        // Only a Behaviour is destroyed; another object just leaves the table.
        if (manager is Behaviour behaviour)
            EngineObject.Destroy(behaviour);
        m_Managers.Remove(typeName);
    }
}
