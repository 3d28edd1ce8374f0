/*
 * Keeps the ordered root transforms of one scene. Roots destroyed in a batch stay listed until
 * RemoveDestroyedRoots sweeps them out, so the public members filter on IsDestroyed, while
 * internal users of RootTransforms see the raw list.
 */
namespace Zendrel.Engine;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>Set while roots destroyed in a batch are still listed.</summary>
    internal bool HasDestroyedRoots;

    public int RootCount => RootTransforms.Count(t => !t.IsDestroyed);

    public SceneObject[] GetRootObjects() => RootTransforms.Where(t => !t.IsDestroyed).Select(t => t.SceneObject).ToArray();

    internal void AddRoot(SceneObject obj) => RootTransforms.Add(obj.Transform);

    internal void RemoveRoot(SceneObject obj) => RootTransforms.Remove(obj.Transform);

    internal void RemoveDestroyedRoots()
    {
        // A single pass, where a Remove per root would search the list each time.
        RootTransforms.RemoveAll(static t => t.IsDestroyed);
        HasDestroyedRoots = false;
    }

    public override string ToString() => Name;
}
