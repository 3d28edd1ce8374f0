using System.Text.Json;

namespace Zendrel.Engine.Rendering;

/// <summary>A sprite in an atlas: its pixel rectangle in the atlas image and its nine-slice borders.</summary>
public sealed record SpriteFrame(string Name, RectF Rect, Borders Borders);

/// <summary>An image holding many sprites, each a named rectangle.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, SpriteFrame> _frames;
    Texture? _texture;

    public SpriteAtlas(string name, Image image, IEnumerable<SpriteFrame> frames)
    {
        Name = name;
        Image = image;
        _frames = frames.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public string Name { get; }
    public Image Image { get; }
    public IReadOnlyCollection<string> SpriteNames => _frames.Keys;

    /// <summary>The atlas image as a texture of the running backend, made on first use.</summary>
    public Texture Texture => _texture is { IsReleased: false } t ? t : _texture = Graphics.Backend.CreateTexture(Image);

    public SpriteFrame? GetSprite(string name) => _frames.GetValueOrDefault(name);

    internal void Release()
    {
        if (_texture is { IsReleased: false } t) Graphics.Backend.Release(t);
    }

    /// <summary>
    /// Reads the frames JSON: <c>{"image": FILE, "frames": {NAME: {"x","y","w","h", "border": [l, t, r, b]}}}</c>;
    /// every rectangle must lie inside the image.
    /// </summary>
    public static (string ImageFile, List<SpriteFrame> Frames) ParseFrames(byte[] json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String)
            throw new FormatException("an atlas needs an \"image\" file name");
        if (!root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Object)
            throw new FormatException("an atlas needs a \"frames\" object");
        var list = new List<SpriteFrame>();
        foreach (var frame in frames.EnumerateObject())
        {
            var f = frame.Value;
            float Number(string key) => f.ValueKind == JsonValueKind.Object && f.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number
                ? v.GetSingle() : throw new FormatException($"frame '{frame.Name}' needs a number \"{key}\"");
            var rect = new RectF(Number("x"), Number("y"), Number("w"), Number("h"));
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0)
                throw new FormatException($"frame '{frame.Name}' has an empty or negative rectangle");
            var borders = new Borders(0, 0, 0, 0);
            if (f.TryGetProperty("border", out var b))
            {
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4 || b.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
                    throw new FormatException($"frame '{frame.Name}': \"border\" must be [left, top, right, bottom]");
                var v = b.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                borders = new Borders(v[0], v[1], v[2], v[3]);
            }
            list.Add(new SpriteFrame(frame.Name, rect, borders));
        }
        return (image.GetString()!, list);
    }

    /// <summary>Checks that every frame lies inside the atlas image.</summary>
    internal void CheckBounds()
    {
        foreach (var frame in _frames.Values)
            if (frame.Rect.Right > Image.Width || frame.Rect.Bottom > Image.Height)
                throw new FormatException($"frame '{frame.Name}' reaches outside the {Image.Width}x{Image.Height} image");
    }
}
