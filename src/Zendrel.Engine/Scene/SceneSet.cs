namespace Zendrel.Engine;

/// <summary>The host's loaded scenes: the active one and the keep-alive one.</summary>
internal sealed class SceneSet
{
    public Scene Active { get; private set; } = new("Untitled");

    /// <summary>Holds the objects passed to DontDestroyOnLoad.</summary>
    public Scene KeepAlive { get; } = new("DontDestroyOnLoad");

    /// <summary>Lets many objects be destroyed at once in linear time.</summary>
    public DestroyBatch Destroying { get; } = new();

    /// <summary>Counts changes of parents, sibling order and scene roots, so registries know when to re-sort.</summary>
    public int HierarchyVersion { get; private set; }

    public void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Snapshot of every live root, active scene first.</summary>
    public Transform[] RootTransforms() => [.. Active.RootTransforms.Where(static t => !t.IsDestroyed), .. KeepAlive.RootTransforms.Where(static t => !t.IsDestroyed)];

    public IEnumerable<SceneObject> Roots() => RootTransforms().Select(t => t.SceneObject);

    public IEnumerable<SceneObject> AllObjects(bool includeInactive) =>
        RootTransforms().SelectMany(root => root.Subtree(includeInactive));

    /// <summary>Adds the live components of type T of every object, active scene first, depth first in child order.</summary>
    public void CollectComponents<T>(List<T> found, bool includeInactive) where T : class
    {
        foreach (var root in Active.RootTransforms) root.CollectComponents(found, includeInactive);
        foreach (var root in KeepAlive.RootTransforms) root.CollectComponents(found, includeInactive);
    }

    /// <summary>Destroys every object of the active scene and starts <paramref name="name"/> with the kept roots.</summary>
    public Scene Replace(string name, IEnumerable<SceneObject> kept)
    {
        var next = new Scene(name);
        var old = Active;
        foreach (var obj in kept) obj.MoveToScene(next);
        Active = next;
        HierarchyChanged();
        Destroying.Begin();
        try
        {
            foreach (var root in old.RootTransforms.ToArray()) root.SceneObject.DestroyNow();
        }
        finally
        {
            Destroying.End();
        }
        return next;
    }
}
