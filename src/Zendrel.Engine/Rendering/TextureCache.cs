using System.Runtime.CompilerServices;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// The backend textures made from <see cref="Texture2D"/>s, created on first draw and updated after changes. Every
/// backend copies the pixels it is given (to the GPU, or a clone), so a texture may let go of its own after each upload.
/// </summary>
internal sealed class TextureCache(IRenderBackend backend)
{
    private sealed class Entry(Texture texture, int revision)
    {
        public Texture Texture = texture;
        public int Revision = revision;
    }

    private readonly ConditionalWeakTable<Texture2D, Entry> _entries = new();

    public Texture Get(Texture2D source)
    {
        if (!_entries.TryGetValue(source, out var entry))
        {
            entry = new Entry(backend.CreateTexture(source.Pixels), source.Revision);
            _entries.Add(source, entry);
            source.LetGoOfPixels();
            return entry.Texture;
        }
        if (entry.Revision == source.Revision) return entry.Texture;
        if (entry.Texture.Width == source.Width && entry.Texture.Height == source.Height)
            backend.UpdateTexture(entry.Texture, source.Pixels);
        else
        {
            backend.Release(entry.Texture);
            entry.Texture = backend.CreateTexture(source.Pixels);
        }
        entry.Revision = source.Revision;
        source.LetGoOfPixels();
        return entry.Texture;
    }
}
