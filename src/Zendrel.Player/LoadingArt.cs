using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>
/// The drawn art of the loading screen and the system boxes: a backdrop texture and one atlas of rounded,
/// nine-sliced frames, painted with anti-aliased distance fields.
/// </summary>
public static class LoadingArt
{
    public const string AtlasName = "LoadingAtlas";
    public const string BackdropName = "LoadingBackground";

    static readonly Color Gold = new(232, 190, 96);

    static readonly (string Name, int X, int Y, int W, int H, int Border, Action<Image, int, int, int, int> Paint)[] Frames =
    [
        ("panel", 0, 0, 96, 96, 32, (i, x, y, w, h) => RoundedRect(i, x, y, w, h, 24, new(40, 50, 84), new(24, 30, 54), Gold, 2.5f)),
        ("tip", 100, 0, 64, 64, 28, (i, x, y, w, h) => RoundedRect(i, x, y, w, h, 28, new(12, 14, 26, 210), new(8, 10, 20, 225), Gold with { A = 120 }, 1.5f)),
        ("button_gold", 170, 0, 96, 60, 26, (i, x, y, w, h) => Button(i, x, y, w, h, new(255, 226, 128), new(214, 148, 40), new(255, 244, 196))),
        ("button_blue", 270, 0, 96, 60, 26, (i, x, y, w, h) => Button(i, x, y, w, h, new(104, 176, 240), new(40, 98, 178), new(196, 228, 255))),
        ("bar_back", 370, 0, 48, 28, 14, (i, x, y, w, h) => RoundedRect(i, x, y, w, h, 14, new(8, 11, 24), new(18, 23, 44), new(70, 84, 130), 1.5f)),
        ("bar_fill", 420, 0, 48, 28, 14, (i, x, y, w, h) => Button(i, x, y, w, h, new(255, 232, 140), new(238, 150, 40), new(255, 248, 210))),
        ("input", 0, 100, 64, 48, 16, (i, x, y, w, h) => RoundedRect(i, x, y, w, h, 12, new(10, 14, 30), new(16, 21, 42), new(96, 112, 160), 2f)),
        ("divider", 70, 100, 256, 6, 0, Divider),
        ("emblem", 0, 160, 200, 200, 0, Emblem),
        ("ring", 210, 160, 120, 120, 0, Ring),
        ("glow", 340, 160, 160, 160, 0, Glow),
    ];

    /// <summary>The atlas of frames "panel", "tip", "button_gold", "button_blue", "bar_back", "bar_fill", "input",
    /// "divider", "emblem", "ring" and "glow".</summary>
    /// <remarks>Its texture paints itself again when read after upload.</remarks>
    public static Atlas CreateAtlas()
    {
        var frames = Frames.Select(f => new AtlasFrame(f.Name, new RectF(f.X, f.Y, f.W, f.H), new Borders(f.Border, f.Border, f.Border, f.Border)));
        return new Atlas(AtlasName, new Texture2D(PaintAtlas(), AtlasName, PaintAtlas), frames);
    }

    static Image PaintAtlas()
    {
        var image = new Image(512, 512);
        foreach (var (_, x, y, w, h, _, paint) in Frames) paint(image, x, y, w, h);
        return image;
    }

    /// <summary>A deep blue to violet backdrop with a warm glow behind the logo, a faint lattice of diamonds and a vignette.</summary>
    /// <remarks>The texture paints itself again when read after upload.</remarks>
    public static Texture2D CreateBackdrop(int width = 1280, int height = 720) =>
        new(PaintBackdrop(width, height), BackdropName, () => PaintBackdrop(width, height));

    static Image PaintBackdrop(int width, int height)
    {
        var image = new Image(width, height);
        var top = new Vector3(14, 22, 52);
        var bottom = new Vector3(34, 16, 62);
        var glow = new Vector3(120, 84, 40);
        var centre = new Vector2(width / 2f, height * 0.36f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var colour = Vector3.Lerp(top, bottom, y / (float)(height - 1));
                float r = Vector2.Distance(new Vector2(x, y), centre) / (height * 0.62f);
                colour += glow * MathF.Max(0, 1 - r) * MathF.Max(0, 1 - r) * 0.55f;
                float u = (x + y) / 48f, v = (x - y) / 48f;
                float line = MathF.Min(MathF.Abs(u - MathF.Round(u)), MathF.Abs(v - MathF.Round(v))) * 48f;
                colour += new Vector3(255, 220, 150) * 0.035f * Math.Clamp(1.2f - line, 0, 1);
                float edge = Vector2.Distance(new Vector2(x / (float)width, y / (float)height), new Vector2(0.5f)) * 1.3f;
                colour *= 1 - 0.45f * edge * edge;
                image.SetPixel(x, y, ToColor(colour, 255));
            }
        return image;
    }

    static Color ToColor(Vector3 c, byte alpha) =>
        new((byte)Math.Clamp(c.X, 0, 255), (byte)Math.Clamp(c.Y, 0, 255), (byte)Math.Clamp(c.Z, 0, 255), alpha);

    /// <summary>Signed distance from a point to a rectangle of half size <paramref name="half"/> with rounded corners.</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Paints pixels of a frame from a distance field: <paramref name="shade"/> gives the colour at a point,
    /// its (0..1) height in the frame and its distance inside the edge; coverage fades over one pixel.</summary>
    static void Paint(Image image, int x0, int y0, int w, int h, Func<Vector2, float, Color> shade, Func<Vector2, float> distance)
    {
        var half = new Vector2(w / 2f, h / 2f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                float d = distance(p);
                float coverage = Math.Clamp(0.5f - d, 0, 1);
                if (coverage <= 0) continue;
                var c = shade(p, -d);
                image.BlendPixel(x0 + x, y0 + y, c.WithAlpha((byte)(c.A * coverage)));
            }
    }

    static void RoundedRect(Image image, int x0, int y0, int w, int h, float radius, Color top, Color bottom, Color border, float borderWidth)
    {
        var half = new Vector2(w / 2f, h / 2f);
        Paint(image, x0, y0, w, h, (p, inside) =>
        {
            var fill = Color.Lerp(top, bottom, (p.Y + half.Y) / h);
            return Color.Lerp(border, fill, Math.Clamp(inside - borderWidth + 0.5f, 0, 1));
        }, p => RoundedBox(p, half - new Vector2(0.5f), radius));
    }

    /// <summary>A pill with a vertical gradient, a light rim and a soft highlight on its upper half.</summary>
    static void Button(Image image, int x0, int y0, int w, int h, Color top, Color bottom, Color rim)
    {
        var half = new Vector2(w / 2f, h / 2f);
        float radius = h / 2f - 4;
        Paint(image, x0, y0, w, h, (p, inside) =>
        {
            float v = (p.Y + half.Y) / h;
            var fill = Color.Lerp(top, bottom, v);
            if (v < 0.45f) fill = Color.Lerp(fill, Color.White, 0.18f * (1 - v / 0.45f));
            var edge = v < 0.5f ? rim : Color.Lerp(bottom, Color.Black, 0.25f);
            return Color.Lerp(edge, fill, Math.Clamp(inside - 1.5f + 0.5f, 0, 1));
        }, p => RoundedBox(p, half - new Vector2(1.5f), radius));
    }

    /// <summary>A thin gold line fading out towards both ends.</summary>
    static void Divider(Image image, int x0, int y0, int w, int h)
    {
        for (int x = 0; x < w; x++)
        {
            float t = 1 - MathF.Abs(x - w / 2f) / (w / 2f);
            for (int y = 1; y < h - 1; y++)
            {
                float a = t * t * (y is 2 or 3 ? 1 : 0.35f);
                image.BlendPixel(x0 + x, y0 + y, Gold.WithAlpha((byte)(230 * a)));
            }
        }
    }

    /// <summary>The logo mark: a gold ring around a dark disc holding two nested diamonds.</summary>
    static void Emblem(Image image, int x0, int y0, int w, int h)
    {
        float r = w / 2f - 2;
        var light = new Color(255, 232, 150);
        var deep = new Color(190, 128, 40);
        Paint(image, x0, y0, w, h, (p, inside) =>
        {
            float v = (p.Y + r) / (2 * r);
            var gold = Color.Lerp(light, deep, v);
            if (inside < 14) return gold;
            var disc = Color.Lerp(new Color(30, 40, 78), new Color(16, 20, 44), v);
            return Color.Lerp(new Color(120, 86, 30), disc, Math.Clamp(inside - 16, 0, 1));
        }, p => p.Length() - r);
        float diamond = r * 0.62f;
        Paint(image, x0, y0, w, h, (p, inside) =>
        {
            float v = (p.Y + diamond) / (2 * diamond);
            var gold = Color.Lerp(light, deep, v);
            return inside < 7 || inside > 19 ? gold : new Color(200, 54, 60);
        }, p => (MathF.Abs(p.X) + MathF.Abs(p.Y)) / MathF.Sqrt(2) - diamond / MathF.Sqrt(2));
    }

    static void Ring(Image image, int x0, int y0, int w, int h)
    {
        float r = w / 2f - 2;
        Paint(image, x0, y0, w, h, (p, inside) =>
            inside < 4 ? Color.Lerp(new Color(255, 230, 150), new Color(200, 140, 50), (p.Y + r) / (2 * r)) : new Color(14, 18, 38, 235),
            p => p.Length() - r);
    }

    static void Glow(Image image, int x0, int y0, int w, int h)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(w / 2f, h / 2f)) / (w / 2f);
                float a = MathF.Max(0, 1 - d);
                image.BlendPixel(x0 + x, y0 + y, new Color(255, 200, 110, (byte)(150 * a * a)));
            }
    }
}
