/*
 * Holds what one host needs to run its scenes from frame to frame. A newly enabled behaviour
 * enters the physics or drawing registry at once but waits in a queue until RunStarts has called
 * its Start; only then does Register put it in the lists that RunUpdate, RunLateUpdate and
 * RunFixedUpdate call. Destruction is queued as well and carried out by RunDestroys. Both queues
 * swap two lists before walking one, so hooks can queue more work during the walk.
 */
namespace Zendrel.Engine;

/// <summary>The host's scene state: loaded scenes, behaviours per hook, pending starts and pending destruction.</summary>
internal sealed class SceneRuntime
{
    private readonly FrameTime _time;
    private readonly BehaviourList _update = new(Hooks.Update);
    private readonly BehaviourList _lateUpdate = new(Hooks.LateUpdate);
    private readonly BehaviourList _fixedUpdate = new(Hooks.FixedUpdate);
    /// <summary>
    /// Swapped with _startBatch by RunStarts: new entries go to one list while the other is being
    /// walked, and both are reused.
    /// </summary>
    private List<Behaviour> _pendingStart = [];
    private List<Behaviour> _startBatch = [];
    private List<(EngineObject Target, double Due)> _destroyQueue = [];
    private List<(EngineObject Target, double Due)> _destroyBatch = [];

    public SceneRuntime(FrameTime time)
    {
        _time = time;
        Coroutines = new CoroutineScheduler(time);
    }

    public SceneSet Scenes { get; } = new();

    public CoroutineScheduler Coroutines { get; }

    /// <summary>The colliders and bodies of this host, registered while they are live.</summary>
    public Physics.PhysicsWorld Physics { get; } = new();

    /// <summary>The live cameras, renderers and UI roots, for the frame's drawing.</summary>
    public LiveComponents<Rendering.Camera> Cameras { get; } = new();
    public LiveComponents<Rendering.Renderer> Renderers { get; } = new();
    public LiveComponents<UI.UIRoot> UIRoots { get; } = new();

    public void BehaviourEnabled(Behaviour b)
    {
        switch (b)
        {
            case Physics.Collider collider: Physics.Add(collider); break;
            case Physics.Rigidbody body: Physics.Add(body); break;
            case Rendering.Camera camera: Cameras.Add(camera); break;
            case Rendering.Renderer renderer: Renderers.Add(renderer); break;
            case UI.UIRoot root: UIRoots.Add(root); break;
        }
        // One that has started before goes straight back to its hook lists. QueuedForStart keeps a
        // behaviour switched off and on before RunStarts from being queued twice.
        if (b.Started) Register(b);
        else if (!b.QueuedForStart)
        {
            b.QueuedForStart = true;
            _pendingStart.Add(b);
        }
    }

    public void BehaviourDisabled(Behaviour b)
    {
        switch (b)
        {
            case Physics.Collider collider: Physics.Remove(collider); break;
            case Physics.Rigidbody body: Physics.Remove(body); break;
            case Rendering.Camera camera: Cameras.Remove(camera); break;
            case Rendering.Renderer renderer: Renderers.Remove(renderer); break;
            case UI.UIRoot root: UIRoots.Remove(root); break;
        }
        // The start queue is left alone; RunStarts skips an entry that is no longer live.
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
    }

    /// <summary>Starts the behaviours enabled since the last call; those enabled meanwhile wait for the next one.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        foreach (var b in _startBatch)
        {
            // Cleared before the check, so that a behaviour skipped for being disabled can be
            // queued again when it is next enabled.
            b.QueuedForStart = false;
            if (!b.Live || b.Started) continue;
            // Set before the call: if Start disables and re-enables the behaviour,
            // BehaviourEnabled must not queue a second Start.
            b.Started = true;
            b.Call(Hooks.Start);
            // Start may have disabled or destroyed its own behaviour.
            if (b.Live) Register(b);
        }
        _startBatch.Clear();
    }

    public void RunUpdate() => _update.CallAll();
    public void RunLateUpdate() => _lateUpdate.CallAll();
    public void RunFixedUpdate() => _fixedUpdate.CallAll();

    /// <summary>
    /// A negative delay counts as zero. Requested at time 10 with a delay of 2.5, the target goes
    /// in the first RunDestroys at time 12.5 or later.
    /// </summary>
    public void ScheduleDestroy(EngineObject target, float delay) =>
        _destroyQueue.Add((target, _time.Time + Math.Max(0f, delay)));

    /// <summary>Destroys what is due; destruction requested meanwhile waits for the next frame's end.</summary>
    public void RunDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
        Scenes.Destroying.Begin();
        try
        {
            // With entries due at 3 and 9 and the time at 5, the first is destroyed and the second
            // returns to the queue, next to whatever the hooks add.
            foreach (var entry in _destroyBatch)
            {
                if (entry.Due <= _time.Time) EngineObject.DestroyImmediate(entry.Target);
                else _destroyQueue.Add(entry);
            }
        }
        finally
        {
            // In a finally block because an open batch makes destroyed roots and children stay
            // listed; it must be closed even when a hook throws.
            _destroyBatch.Clear();
            Scenes.Destroying.End();
        }
    }

    public void BroadcastApplicationEvent(Hooks hook, bool state)
    {
        foreach (var b in LiveBehaviours()) b.CallApplicationEvent(hook, state);
    }

    public void BroadcastQuit()
    {
        foreach (var b in LiveBehaviours()) b.Call(Hooks.OnApplicationQuit);
    }

    public void DestroyAll()
    {
        Scenes.Destroying.Begin();
        try
        {
            // Covers the kept scene as well as the active one, over a snapshot, since destruction
            // changes the root lists.
            foreach (var root in Scenes.RootTransforms()) root.SceneObject.DestroyNow();
        }
        finally
        {
            Scenes.Destroying.End();
        }
        // Cleared last, so requests made by hooks during the teardown are dropped too.
        _destroyQueue.Clear();
    }

    /// <summary>
    /// An array, so hooks may add or destroy objects while a broadcast walks it.
    /// </summary>
    private Behaviour[] LiveBehaviours() =>
        Scenes.AllObjects(includeInactive: false).SelectMany(o => o.Components).OfType<Behaviour>().Where(b => b.Live).ToArray();

    private void Register(Behaviour b)
    {
        // HookSet is a set of flags; a behaviour joins only the lists of hooks it has.
        if ((b.HookSet & Hooks.Update) != 0) _update.Add(b);
        if ((b.HookSet & Hooks.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((b.HookSet & Hooks.FixedUpdate) != 0) _fixedUpdate.Add(b);
    }
}
