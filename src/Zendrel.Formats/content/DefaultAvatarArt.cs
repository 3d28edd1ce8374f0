/*
 * Draws a portrait from a face id and encodes it as PNG. Png calls Paint, which derives colours
 * and hair style from the id by arithmetic, then works out each pixel on its own. Shape helpers
 * return a distance in picture units (0 to 1, v growing downwards), negative inside. Coverage
 * turns that distance into an opacity and Over blends the colour in, so the order of the calls in
 * Paint decides what hides what. Nothing random or mutable is shared, so an id and size give the
 * same pixels on each call.
 */
using StbImageWriteSharp;

namespace Zendrel;

/// <summary>
/// The built-in default avatars, drawn here: a round portrait on a coloured disc. Each of the 200 combines one of
/// 10 background hues, 4 skin tones and 5 hair styles, so no two are alike. Shapes are signed distances, so edges
/// are smooth at any size.
/// </summary>
public static class DefaultAvatarArt
{
    /// <summary>
    /// 10 hues times 4 skins times 5 styles. Id 200 would get style 5, which falls to the default
    /// arm of HairTop and repeats avatar 0.
    /// </summary>
    public const int Count = 200;
    public const int DefaultSize = 128;

    /// <summary>
    /// Channels run from 0 to 255 as floats, so stacked blends lose nothing to rounding until the
    /// bytes are written.
    /// </summary>
    readonly record struct Rgb(float R, float G, float B);

    /// <summary>
    /// Paint picks with a literal % 4, so a change in the number of tones must be made there too.
    /// </summary>
    static readonly Rgb[] Skins = [new(255, 224, 196), new(241, 194, 155), new(205, 145, 104), new(141, 92, 62)];
    static readonly Rgb[] Hairs = [new(44, 36, 42), new(112, 72, 42), new(226, 186, 108), new(168, 74, 44), new(160, 162, 176)];
    static readonly Rgb Eye = new(40, 32, 36);
    static readonly Rgb Blush = new(240, 120, 130);

    /// <summary>The avatar of face id <paramref name="index"/> (0 to 199) as PNG bytes.</summary>
    public static byte[] Png(int index, int size = DefaultSize)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Paint(index, size), size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>The avatar of face id <paramref name="index"/> as RGBA pixels, rows from the top.</summary>
    public static byte[] Paint(int index, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        // Id 57, for example, gives hue 0.7, skin 5 % 4 = 1, style 1 and hair (5 + 57) % 5 = 2.
        var hue = index % 10 / 10f;
        var skin = Skins[index / 10 % 4];
        var style = index / 40;
        var hair = Hairs[(index / 10 + index) % Hairs.Length];
        var light = Hsv(hue, 0.42f, 0.95f);
        var dark = Hsv(hue, 0.55f, 0.72f);
        var shirt = Hsv((hue + 0.5f) % 1f, 0.5f, 0.78f);
        var shade = Scale(skin, 0.86f);
        var pixels = new byte[size * size * 4];
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Sampling at the pixel's centre keeps the picture symmetric at any size.
            var u = (x + 0.5f) * px;
            var v = (y + 0.5f) * px;
            var disc = Coverage(Circle(u, v, 0.5f, 0.5f, 0.49f), px);
            // Skipped pixels keep the array's zeros and so are fully transparent.
            if (disc <= 0) continue;
            var c = Mix(light, dark, v);
            // Long hair goes in before shirt, neck and face, so that they cover its middle.
            if (style == 1) c = Over(c, hair, Coverage(Ellipse(u, v, 0.5f, 0.56f, 0.26f, 0.3f), px));
            c = Over(c, shirt, Coverage(Ellipse(u, v, 0.5f, 1.04f, 0.36f, 0.27f), px));
            c = Over(c, shade, Coverage(Box(u, v, 0.5f, 0.74f, 0.065f, 0.08f), px));
            c = Over(c, skin, Coverage(Ellipse(u, v, 0.5f, 0.48f, 0.19f, 0.22f), px));
            c = Over(c, hair, Coverage(HairTop(u, v, style), px));
            if (style == 4) c = Over(c, shirt, Coverage(Cap(u, v), px));
            c = Over(c, Eye, Coverage(Math.Min(Circle(u, v, 0.43f, 0.5f, 0.019f), Circle(u, v, 0.57f, 0.5f, 0.019f)), px));
            c = Over(c, Blush, 0.35f * Coverage(Math.Min(Circle(u, v, 0.4f, 0.565f, 0.03f), Circle(u, v, 0.6f, 0.565f, 0.03f)), px));
            c = Over(c, Eye, Coverage(Smile(u, v), px));
            var i = (y * size + x) * 4;
            pixels[i] = (byte)c.R;
            pixels[i + 1] = (byte)c.G;
            pixels[i + 2] = (byte)c.B;
            // Alpha carries the disc's soft edge; the colour is not multiplied by it.
            pixels[i + 3] = (byte)(255 * disc);
        }
        return pixels;
    }

    static float HairTop(float u, float v, int style)
    {
        // Max intersects shapes and Min unites them: here the ellipse is cut off below v = 0.39,
        // leaving the forehead free.
        var cap = Math.Max(Ellipse(u, v, 0.5f, 0.4f, 0.215f, 0.17f), v - 0.39f);
        return style switch
        {
            1 => cap,
            2 => Math.Min(cap, Circle(u, v, 0.5f, 0.2f, 0.085f)),
            3 => Curls(u, v),
            4 => 1f,
            _ => Math.Min(cap, Ellipse(u, v, 0.38f, 0.36f, 0.09f, 0.06f)),
        };
    }

    static float Curls(float u, float v)
    {
        var d = Math.Max(Ellipse(u, v, 0.5f, 0.42f, 0.2f, 0.15f), v - 0.37f);
        for (var k = 0; k < 7; k++)
        {
            // Angles run from 1.08π to 1.92π, where the sine is negative, so the seven curls arch
            // over the head from left to right.
            var a = MathF.PI * (1.08f + 0.14f * k);
            d = Math.Min(d, Circle(u, v, 0.5f + 0.19f * MathF.Cos(a), 0.43f + 0.2f * MathF.Sin(a), 0.065f));
        }
        return d;
    }

    /// <summary>
    /// A dome cut at v = 0.36, joined to a brim whose centre is shifted to the right.
    /// </summary>
    static float Cap(float u, float v) =>
        Math.Min(Math.Max(Ellipse(u, v, 0.5f, 0.37f, 0.22f, 0.15f), v - 0.36f), Box(u, v, 0.58f, 0.355f, 0.17f, 0.022f));

    /// <summary>
    /// A ring of radius 0.065 and half-width 0.011, of which the part below v = 0.565 is kept.
    /// </summary>
    static float Smile(float u, float v) =>
        Math.Max(Math.Abs(MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.54f) * (v - 0.54f)) - 0.065f) - 0.011f, 0.565f - v);

    static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    /// <summary>
    /// Exact for circles, otherwise an approximation that is zero on the outline. Along the longer
    /// axis it grows too slowly, so that edge blurs over slightly more than a pixel.
    /// </summary>
    static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        var dx = (u - cx) / rx;
        var dy = (v - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * Math.Min(rx, ry);
    }

    static float Box(float u, float v, float cx, float cy, float hx, float hy)
    {
        // The corner radius is taken off the half-extents first and given back at the end, so the
        // rounded box still measures hx by hy from its centre.
        var r = Math.Min(hx, hy) * 0.6f;
        var qx = Math.Abs(u - cx) - hx + r;
        var qy = Math.Abs(v - cy) - hy + r;
        var outside = MathF.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
        return outside + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    /// <summary>How much of a pixel a shape at distance <paramref name="d"/> covers.</summary>
    static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    static Rgb Over(Rgb under, Rgb over, float alpha) => alpha <= 0 ? under : Mix(under, over, alpha);

    static Rgb Mix(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    static Rgb Scale(Rgb c, float f) => new(c.R * f, c.G * f, c.B * f);

    static Rgb Hsv(float h, float s, float v)
    {
        // The sector of the colour wheel; % 6 wraps a hue of 1 back to 0. Hue 0.5, s 0.5, v 0.78
        // gives sector 3, f = 0 and about (99, 199, 199).
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new(r * 255, g * 255, b * 255);
    }
}
