namespace Zendrel.Engine;

/// <summary>
/// The order a depth-first walk of the loaded scenes meets components in: the active scene's roots, then the kept
/// ones, each root before its children in child order, and on one object in component order.
/// </summary>
internal static class SceneOrder
{
    public static int Compare(SceneSet scenes, Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        Transform ta = a.Transform, tb = b.Transform;
        if (ta == tb) return ta.SceneObject.IndexOfComponent(a).CompareTo(tb.SceneObject.IndexOfComponent(b));
        int da = Depth(ta), db = Depth(tb);
        // Lift the deeper one to the other's depth; an ancestor comes before what lies below it.
        Transform ua = ta, ub = tb;
        for (int d = da; d > db; d--) ua = ua.Parent!;
        for (int d = db; d > da; d--) ub = ub.Parent!;
        if (ua == ub) return da < db ? -1 : 1;
        while (ua.Parent != ub.Parent)
        {
            ua = ua.Parent!;
            ub = ub.Parent!;
        }
        if (ua.Parent is { } parent) return parent.IndexOfChild(ua).CompareTo(parent.IndexOfChild(ub));
        int sa = SceneRank(scenes, ua), sb = SceneRank(scenes, ub);
        if (sa != sb) return sa.CompareTo(sb);
        var roots = ua.SceneObject.Scene?.RootTransforms;
        return roots is null ? 0 : roots.IndexOf(ua).CompareTo(roots.IndexOf(ub));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private static int SceneRank(SceneSet scenes, Transform root)
    {
        var scene = root.SceneObject.Scene;
        return scene == scenes.Active ? 0 : scene == scenes.KeepAlive ? 1 : 2;
    }
}
