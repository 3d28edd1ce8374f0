namespace Zendrel.Engine.UI;

internal static class UIRoots
{
    /// <summary>Fills <paramref name="roots"/> with the live roots of the running host in drawing order.</summary>
    public static void Collect(List<UIRoot> roots)
    {
        roots.Clear();
        foreach (var root in SceneObject.FindObjectsOfType<UIRoot>())
            if (root.IsActiveAndEnabled) roots.Add(root);
        // Stable: equal depths keep scene order.
        var ordered = roots.Select((r, i) => (r, i)).OrderBy(p => p.r.Depth).ThenBy(p => p.i).Select(p => p.r).ToList();
        roots.Clear();
        roots.AddRange(ordered);
    }
}
