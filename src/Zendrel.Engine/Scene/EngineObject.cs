namespace Zendrel.Engine;

/// <summary>Base of scene objects and components: identity, destruction and copying.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    public int InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);

    public bool IsDestroyed { get; internal set; }

    /// <summary>Scripts treat a destroyed object as null; this is that test.</summary>
    public bool IsAlive => !IsDestroyed;

    public abstract string Name { get; set; }

    /// <summary>Destroys the object or component at the end of the frame, or <paramref name="delay"/> seconds later.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("A Transform cannot be destroyed; destroy its scene object.");
        var runtime = RuntimeOf(target);
        if (runtime == null) DestroyImmediate(target);
        else runtime.ScheduleDestroy(target, delay);
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case Transform: throw new InvalidOperationException("A Transform cannot be destroyed; destroy its scene object.");
            case SceneObject obj: obj.DestroyNow(); break;
            case Component component: component.SceneObject.RemoveComponentNow(component); break;
        }
    }

    /// <summary>Keeps the object's hierarchy (from its root) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target as SceneObject ?? (target as Component)?.SceneObject
                  ?? throw new ArgumentException("only scene objects and components can be kept alive", nameof(target));
        obj.Transform.Root.SceneObject.MoveToScene(obj.Runtime?.Scenes.KeepAlive);
    }

    public static SceneObject Instantiate(SceneObject original) => Instantiate(original, null, true);

    /// <summary>Copies <paramref name="original"/> and its tree; with a parent the local pose is kept unless <paramref name="worldPositionStays"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        SceneCopier.Copy(original, parent, worldPositionStays);

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var index = original.SceneObject.IndexOfComponent(original);
        return (T)Instantiate(original.SceneObject, parent, worldPositionStays).ComponentAt(index);
    }

    private static SceneRuntime? RuntimeOf(EngineObject target) => target switch
    {
        SceneObject o => o.Runtime,
        Component c => c.SceneObject.Runtime,
        _ => null,
    };

    public override string ToString() => $"{Name} ({GetType().Name})";
}
