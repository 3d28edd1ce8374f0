using Zendrel.Engine;

namespace Zendrel.Player;

/// <summary>
/// Holds the first scene's start-up component and the reading of the local configuration back while the run's
/// services start in the background, so the loading screen is drawn meanwhile; releases both in the first frame
/// that finds the services ready, then removes itself.
/// </summary>
public sealed class StartGate : Behaviour
{
    Task<RunServices>? _services;
    Action<RunServices>? _ready;
    Action<Exception>? _failed;
    SceneObject? _held;
    ClientRun? _run;

    /// <summary>Deactivates the object of the scene's <see cref="Main"/> and holds the configuration of <paramref name="run"/>
    /// until <paramref name="services"/> completes.</summary>
    public static void Attach(ClientRun run, Task<RunServices> services, Action<RunServices> ready, Action<Exception> failed)
    {
        var gate = new SceneObject(nameof(StartGate)).AddComponent<StartGate>();
        gate._services = services;
        gate._ready = ready;
        gate._failed = failed;
        gate._held = SceneObject.FindObjectOfType<Main>()?.SceneObject;
        gate._held?.SetActive(false);
        gate._run = run;
        run.ConfigurationHeld = true;
    }

    protected override void Update()
    {
        if (_services is not { IsCompleted: true } services) return;
        _services = null;
        if (services.IsCompletedSuccessfully)
        {
            _ready!(services.Result);
            _run!.ConfigurationHeld = false;
            _held?.SetActive(true);
        }
        else _failed!(services.Exception!.GetBaseException());
        Destroy(SceneObject);
    }
}
