namespace Zendrel.Engine;

/// <summary>
/// Destruction of many objects at once: the lists they leave (scene roots, their parents' children) keep the
/// destroyed entries until the batch ends and are then compacted once each, so the cost stays linear.
/// </summary>
internal sealed class DestroyBatch
{
    private readonly List<Scene> _scenes = [];
    private readonly List<Transform> _parents = [];
    private int _depth;

    public bool IsOpen => _depth > 0;

    public void Begin() => _depth++;

    public void LeftScene(Scene scene)
    {
        if (scene.HasDestroyedRoots) return;
        scene.HasDestroyedRoots = true;
        _scenes.Add(scene);
    }

    public void LeftParent(Transform parent)
    {
        if (parent.HasDestroyedChildren) return;
        parent.HasDestroyedChildren = true;
        _parents.Add(parent);
    }

    public void End()
    {
        if (--_depth > 0) return;
        foreach (var scene in _scenes) scene.RemoveDestroyedRoots();
        foreach (var parent in _parents) parent.RemoveDestroyedChildren();
        _scenes.Clear();
        _parents.Clear();
    }
}
