using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>Draws every active UI root's widgets, roots in order of depth.</summary>
internal sealed class UIRenderer
{
    private readonly IRenderBackend _backend;
    private readonly UIDrawContext _context;
    private readonly UIDrawList _list = new();
    private readonly List<UIRoot> _roots = [];

    public UIRenderer(IRenderBackend backend, TextureCache textures)
    {
        _backend = backend;
        _context = new UIDrawContext(backend, textures);
    }

    public void Draw()
    {
        UIRoots.Collect(_roots);
        foreach (var root in _roots)
        {
            _context.Begin(root, _backend.Width, _backend.Height);
            _list.Build(root, _backend.Width, _backend.Height);
            _list.Draw(_context);
        }
    }
}
