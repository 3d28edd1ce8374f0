namespace Zendrel.Engine.UI;

internal static class UIRoots
{
    /// <summary>Fills <paramref name="roots"/> with the live roots of the running host in drawing order.</summary>
    public static void Collect(List<UIRoot> roots)
    {
        var runtime = EngineHost.Require().Runtime;
        roots.Clear();
        var live = runtime.UIRoots.InSceneOrder(runtime.Scenes);
        for (int i = 0; i < live.Count; i++) roots.Add(live[i]);
        // Insertion sort by depth: stable, so equal depths keep scene order.
        for (int i = 1; i < roots.Count; i++)
        {
            var root = roots[i];
            int j = i - 1;
            for (; j >= 0 && roots[j].Depth > root.Depth; j--) roots[j + 1] = roots[j];
            roots[j + 1] = root;
        }
    }
}
