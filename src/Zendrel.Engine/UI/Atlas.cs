/*
 * Maps frame names to pixel rectangles and borders over one texture. Frames come either straight
 * through the constructor or from JSON through Parse, which has ReadFrame turn each array item
 * into a frame and then calls that same constructor. The bounds and duplicate checks therefore sit
 * in the constructor alone and hold for both routes. A frame that fails a check stops the whole
 * atlas with a FormatException naming it, so no partly filled atlas is handed out.
 */
using System.Text.Json;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>A named frame of an atlas: its pixel rectangle in the texture and its nine-slice borders.</summary>
public readonly record struct AtlasFrame(string Name, RectF Rect, Borders Border);

/// <summary>Named sprite frames over one texture.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, AtlasFrame> _frames;

    public Atlas(string name, Texture2D texture, IEnumerable<AtlasFrame> frames)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        // Ordinal comparison makes names case-sensitive: "Button" and "button" are two frames.
        _frames = new Dictionary<string, AtlasFrame>(StringComparer.Ordinal);
        foreach (var frame in frames)
        {
            var r = frame.Rect;
            // A frame may touch the far edges but not pass them: in a 64 pixel wide texture, x 32
            // with width 32 ends at 64 and passes, while x 33 ends at 65 and throws.
            if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.Right > texture.Width || r.Bottom > texture.Height)
                throw new FormatException($"atlas '{name}': frame '{frame.Name}' lies outside the {texture.Width}x{texture.Height} texture");
            if (!_frames.TryAdd(frame.Name, frame)) throw new FormatException($"atlas '{name}': frame '{frame.Name}' is listed twice");
        }
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public IReadOnlyCollection<string> FrameNames => _frames.Keys;

    public AtlasFrame? GetFrame(string name) => _frames.TryGetValue(name, out var frame) ? frame : null;

    /// <summary>
    /// Reads the frame list of an atlas:
    /// <c>{"frames":[{"name":"button","x":0,"y":0,"w":64,"h":32,"border":[l,t,r,b]}]}</c> (border optional).
    /// </summary>
    public static Atlas Parse(string name, Texture2D texture, string json)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"atlas '{name}': {e.Message}", e); }
        // The elements read from the document's memory, so the frames are copied into a list
        // before it is disposed.
        using (document)
        {
            if (!document.RootElement.TryGetProperty("frames", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"atlas '{name}': expected {{\"frames\": [...]}}");
            var frames = new List<AtlasFrame>();
            foreach (var item in list.EnumerateArray()) frames.Add(ReadFrame(name, item));
            return new Atlas(name, texture, frames);
        }
    }

    private static AtlasFrame ReadFrame(string atlas, JsonElement item)
    {
        // The object check comes first because TryGetProperty throws on any other kind of element;
        // the lookups below rely on it too.
        string frameName = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()! : throw new FormatException($"atlas '{atlas}': a frame has no name");
        float Number(string key) => item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.GetSingle() : throw new FormatException($"atlas '{atlas}': frame '{frameName}' needs a number \"{key}\"");
        // A missing border means no nine-slice margins, but one that is present and unreadable is
        // an error.
        var border = new Borders(0, 0, 0, 0);
        if (item.TryGetProperty("border", out var b))
        {
            if (!TemplateValues.TryReadFloats(b, 4, out var f))
                throw new FormatException($"atlas '{atlas}': frame '{frameName}' border must be [left, top, right, bottom]");
            border = new Borders(f[0], f[1], f[2], f[3]);
        }
        return new AtlasFrame(frameName, new RectF(Number("x"), Number("y"), Number("w"), Number("h")), border);
    }
}
