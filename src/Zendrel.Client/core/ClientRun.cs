using Zendrel.Engine;
using Zendrel.Engine.Bundles;

namespace Zendrel;

/// <summary>
/// The state of one run of the client: the facade with its controller and managers, the notification centre,
/// the component singletons and managers found in the scene, the bundle cache, the game manager's flags and platform, and the log switches
/// and address. The start-up creates it (<see cref="Begin"/>) and the end of the run disposes it; the static names
/// the scripts use (<see cref="AppFacade.Instance"/>, <see cref="NotifacitionCenter.getInstance"/>,
/// <see cref="Singleton{T}.Instance"/>, <see cref="AssetBundleManager"/>, <see cref="GameManager.Instance"/>)
/// read from <see cref="Current"/>, so a second run in one process starts from nothing.
/// </summary>
public sealed class ClientRun : IDisposable
{
    static readonly Lock CurrentLock = new();
    static volatile ClientRun? current;

    bool disposed;

    ClientRun() { }

    /// <summary>The run in progress; code that runs before any start-up (a component built on its own) gets a run of its own.</summary>
    public static ClientRun Current
    {
        get
        {
            var run = current;
            if (run != null) return run;
            lock (CurrentLock) return current ??= new ClientRun();
        }
    }

    /// <summary>Ends the run in progress, if any, and starts a new one from nothing.</summary>
    public static ClientRun Begin()
    {
        lock (CurrentLock)
        {
            current?.Dispose();
            return current = new ClientRun();
        }
    }

    /// <summary>While set, the loading screen waits before it reads the local configuration: the executable sets it
    /// while what that configuration names (the update server) is still starting.</summary>
    public bool ConfigurationHeld { get; set; }

    internal AppFacade? Facade;
    internal readonly Lock ControllerLock = new();
    internal volatile IController? Controller;
    internal SceneObject? GameManagerObject;
    internal readonly Dictionary<string, object> Managers = [];
    internal NotifacitionCenter? Notifications;
    internal readonly Dictionary<Type, Behaviour> Singletons = [];
    internal LeanTweenManager? LeanTweens;

    // Bundles fetched by address: the bundle, whether its fetch finished, and the addresses fetched.
    internal Dictionary<string, AssetBundle> Bundles = [];
    internal Dictionary<string, bool> BundlesDownloaded = [];
    internal List<string> BundleDownloads = [];

    readonly Dictionary<Type, Behaviour> found = [];

    internal bool GameInitialized;
    internal bool VerifyOnStart;
    internal IAppPlatform AppPlatform = new DesktopAppPlatform();

    /// <summary>The app's native side that the bridge (<see cref="JavaManager"/>) calls; none until the player gives one.</summary>
    public INativeActivity? Activity { get; set; }

    /// <summary>Where web views get their pages; none until the player gives one (pages then open nowhere).</summary>
    public IWebViewHost? WebViews { get; set; }

    /// <summary>A script VM built ahead, which the script host takes when it is created; it builds its own without one.
    /// The run disposes one left untaken.</summary>
    public PreparedScriptVm? PreparedScriptVm { get; set; }

    internal string LogUrl = "";
    internal bool IsOpenWriteLog = true;
    internal bool IsOpenUploadLog = true;

    /// <summary>The run's live component of type T: the one found before, else the scene's first.</summary>
    internal T? Found<T>() where T : Behaviour
    {
        if (found.TryGetValue(typeof(T), out var cached) && !cached.IsDestroyed) return (T)cached;
        var component = SceneObject.FindObjectOfType<T>();
        if (component != null) found[typeof(T)] = component;
        else found.Remove(typeof(T));
        return component;
    }

    /// <summary>Drops <paramref name="component"/> from what <see cref="Found{T}"/> returns.</summary>
    internal void Forget(Behaviour component)
    {
        if (found.TryGetValue(component.GetType(), out var cached) && ReferenceEquals(cached, component)) found.Remove(component.GetType());
    }

    /// <summary>Forgets everything of the run; the scene objects it named went with the engine host.</summary>
    public void Dispose()
    {
        lock (CurrentLock)
        {
            if (disposed) return;
            disposed = true;
            Facade = null;
            Controller = null;
            GameManagerObject = null;
            Managers.Clear();
            Notifications = null;
            Singletons.Clear();
            Activity = null;
            WebViews = null;
            PreparedScriptVm?.Dispose();
            PreparedScriptVm = null;
            LeanTweens = null;
            Bundles = [];
            BundlesDownloaded = [];
            BundleDownloads = [];
            found.Clear();
            if (current == this) current = null;
        }
    }
}
