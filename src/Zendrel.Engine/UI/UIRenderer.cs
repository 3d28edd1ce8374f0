/*
 * Draws a frame of UI by having the host's lists built for the current frame number and backend
 * size, then drawing them root by root.
 */
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>Draws every active UI root's widgets, roots in order of depth.</summary>
internal sealed class UIRenderer
{
    private readonly IRenderBackend _backend;
    private readonly UIDrawContext _context;

    public UIRenderer(IRenderBackend backend, TextureCache textures)
    {
        _backend = backend;
        _context = new UIDrawContext(backend, textures);
    }

    public void Draw()
    {
        var lists = EngineHost.Require().UILists;
        lists.Build(Time.FrameCount, _backend.Width, _backend.Height);
        for (int i = 0; i < lists.Roots.Count; i++)
        {
            // One context serves every root, so it must begin on root i before the list of the
            // same index draws through it.
            _context.Begin(lists.Roots[i], _backend.Width, _backend.Height);
            lists.ListOf(i).Draw(_context);
        }
    }
}
