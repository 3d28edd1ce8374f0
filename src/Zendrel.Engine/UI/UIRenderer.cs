using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>Draws every active UI root's widgets in order of root depth, widget depth and hierarchy.</summary>
internal sealed class UIRenderer(IRenderBackend backend)
{
    readonly List<Label> _labels = [];

    public void Draw()
    {
        var roots = SceneObject.FindObjectsOfType<UIRoot>().Where(r => r.IsActiveAndEnabled).OrderBy(r => r.Depth);
        foreach (var root in roots)
        {
            _labels.Clear();
            _labels.AddRange(root.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled));
            var order = _labels.Select((label, index) => (label, index)).OrderBy(p => p.label.Depth).ThenBy(p => p.index);
            foreach (var (label, _) in order)
                label.Draw(backend, root);
        }
    }
}
