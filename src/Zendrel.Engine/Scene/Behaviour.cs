using System.Collections;

namespace Zendrel.Engine;

/// <summary>
/// A component with lifecycle hooks. Awake runs when the component is added, OnEnable right after when the
/// object is active; Start runs before the first Update. Only hooks a type overrides are ever called.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal readonly Hooks HookSet;
    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool QueuedForStart;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    /// <summary>Place in the runtime's registry of live behaviours of its kind (cameras, renderers, UI roots).</summary>
    internal int RegistrySlot = -1;
    internal List<Coroutine>? RunningCoroutines;
    internal List<InvokeHandle>? PendingInvokes;

    protected Behaviour() => HookSet = HookMask.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    /// <summary>True between OnEnable and OnDisable: enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame as its yields allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return RequireRuntime().Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null && coroutine.Owner == this) coroutine.Stop();
    }

    public void StopAllCoroutines() => SceneObject.Runtime?.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public InvokeHandle Invoke(Action action, float delay) => RequireRuntime().Coroutines.Invoke(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> scaled seconds.</summary>
    public InvokeHandle InvokeRepeating(Action action, float delay, float interval)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        return RequireRuntime().Coroutines.Invoke(this, action, delay, interval);
    }

    public void CancelInvoke() => SceneObject.Runtime?.Coroutines.CancelInvokes(this);

    internal void Call(Hooks hook)
    {
        if ((HookSet & hook) == 0) return;
        try
        {
            switch (hook)
            {
                case Hooks.Update: Update(); break;
                case Hooks.LateUpdate: LateUpdate(); break;
                case Hooks.FixedUpdate: FixedUpdate(); break;
                case Hooks.Start: Start(); break;
                case Hooks.Awake: Awake(); break;
                case Hooks.OnEnable: OnEnable(); break;
                case Hooks.OnDisable: OnDisable(); break;
                case Hooks.OnDestroy: OnDestroy(); break;
                case Hooks.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            LogHookFailure(hook, e);
        }
    }

    internal void CallApplicationEvent(Hooks hook, bool state)
    {
        if ((HookSet & hook) == 0) return;
        try
        {
            if (hook == Hooks.OnApplicationPause) OnApplicationPause(state);
            else OnApplicationFocus(state);
        }
        catch (Exception e)
        {
            LogHookFailure(hook, e);
        }
    }

    internal override void Created()
    {
        Awoken = true;
        Call(Hooks.Awake);
        Refresh();
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        Refresh();
        if (!active) StopAllCoroutines();
    }

    internal override void Destroying()
    {
        var runtime = SceneObject.Runtime;
        if (Live)
        {
            Live = false;
            runtime?.BehaviourDisabled(this);
            Call(Hooks.OnDisable);
        }
        if (Awoken) Call(Hooks.OnDestroy);
        runtime?.Coroutines.StopAll(this);
        runtime?.Coroutines.CancelInvokes(this);
    }

    private void Refresh()
    {
        var shouldLive = !IsDestroyed && Awoken && _enabled && SceneObject.ActiveInHierarchy;
        if (shouldLive == Live) return;
        Live = shouldLive;
        if (shouldLive)
        {
            SceneObject.Runtime?.BehaviourEnabled(this);
            Call(Hooks.OnEnable);
        }
        else
        {
            SceneObject.Runtime?.BehaviourDisabled(this);
            Call(Hooks.OnDisable);
        }
    }

    private SceneRuntime RequireRuntime() =>
        SceneObject.Runtime ?? throw new InvalidOperationException("coroutines and delayed calls need the object to belong to a running engine host");

    private void LogHookFailure(Hooks hook, Exception e) =>
        Log.Error($"{GetType().Name}.{hook} on '{SceneObject.Name}' failed: {e.Message}", e);
}
