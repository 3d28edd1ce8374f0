using System.Numerics;
using System.Text;
using StbImageWriteSharp;

namespace Zendrel;

/// <summary>
/// The 54 faces and the back of a deck of playing cards, drawn here into one sheet: cards 0 to 51 by rank (3 up to
/// 2) and suit (spades, hearts, clubs, diamonds), 52 the small joker (小王), 53 the big one (大王), then the back.
/// Each face has its index (rank over suit) at the top left, where a fanned hand leaves it in sight, the same
/// turned at the bottom right, and a large suit (a framed letter on the court cards, a star on the jokers) in the
/// middle. Shapes are inside tests sampled 4 x 4 per pixel, so edges are smooth and the sheet is the same on
/// every machine.
/// </summary>
public static class CardFaceArt
{
    public const int Width = 128;
    public const int Height = 176;
    public const int Columns = 11;
    public const int Cards = 54;
    public const int BackIndex = Cards;
    public const int SheetWidth = Columns * Width;
    public const int SheetHeight = (Cards + 1 + Columns - 1) / Columns * Height;

    const int Samples = 4;
    const float Corner = 0.075f;

    readonly record struct Rgb(float R, float G, float B);

    static readonly Rgb Red = new(206, 28, 44);
    static readonly Rgb Black = new(26, 28, 38);
    static readonly Rgb Paper = new(252, 250, 244);
    static readonly Rgb Edge = new(150, 150, 158);
    static readonly Rgb Gold = new(214, 170, 62);
    static readonly Rgb CourtRed = new(250, 226, 222);
    static readonly Rgb CourtBlack = new(226, 230, 244);
    static readonly Rgb BackBlue = new(32, 64, 140);
    static readonly Rgb BackLine = new(70, 110, 200);

    static readonly string[] RankNames = ["3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A", "2"];

    /// <summary>The frame name of card <paramref name="index"/> (0 to 53, or <see cref="BackIndex"/>).</summary>
    public static string FrameName(int index) => index == BackIndex ? "card_back" : "card_" + index;

    /// <summary>The sheet as PNG bytes.</summary>
    public static byte[] SheetPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Sheet(), SheetWidth, SheetHeight, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>The atlas description of the sheet found at <paramref name="image"/> (below the assets folder).</summary>
    public static string AtlasJson(string image)
    {
        var json = new StringBuilder("{\n \"image\": \"").Append(image).Append("\",\n \"frames\": [\n");
        for (var i = 0; i <= Cards; i++)
        {
            json.Append("  { \"name\": \"").Append(FrameName(i)).Append("\", \"x\": ").Append(i % Columns * Width)
                .Append(", \"y\": ").Append(i / Columns * Height).Append(", \"w\": ").Append(Width).Append(", \"h\": ").Append(Height)
                .Append(i < Cards ? " },\n" : " }\n");
        }
        return json.Append(" ]\n}\n").ToString();
    }

    /// <summary>The sheet as RGBA pixels, rows from the top.</summary>
    public static byte[] Sheet()
    {
        var pixels = new byte[SheetWidth * SheetHeight * 4];
        Parallel.For(0, Cards + 1, index =>
        {
            var card = Paint(index);
            var (left, top) = (index % Columns * Width, index / Columns * Height);
            for (var y = 0; y < Height; y++)
                Array.Copy(card, y * Width * 4, pixels, ((top + y) * SheetWidth + left) * 4, Width * 4);
        });
        return pixels;
    }

    /// <summary>One card, <see cref="Width"/> by <see cref="Height"/> RGBA pixels.</summary>
    public static byte[] Paint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, BackIndex);
        var layers = index == BackIndex ? BackLayers() : FaceLayers(index);
        var pixels = new byte[Width * Height * 4];
        var aspect = (float)Height / Width;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var colour = new Rgb(0, 0, 0);
            var alpha = 0f;
            foreach (var (shape, paint) in layers)
            {
                var cover = Cover(shape, x, y, aspect);
                if (cover <= 0) continue;
                colour = alpha <= 0 ? paint : Mix(colour, paint, cover);
                alpha = Math.Max(alpha, cover);
            }
            var i = (y * Width + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)colour.R, (byte)colour.G, (byte)colour.B, (byte)(255 * alpha));
        }
        return pixels;
    }

    /// <summary>How much of pixel (x, y) the shape covers; shapes take points with x from 0 to 1 and y from 0 to the aspect, downwards.</summary>
    static float Cover(Func<Vector2, bool> shape, int x, int y, float aspect)
    {
        var inside = 0;
        for (var sy = 0; sy < Samples; sy++)
        for (var sx = 0; sx < Samples; sx++)
        {
            var p = new Vector2((x + (sx + 0.5f) / Samples) / Width, (y + (sy + 0.5f) / Samples) / Width);
            if (shape(p)) inside++;
        }
        return (float)inside / (Samples * Samples);
    }

    static List<(Func<Vector2, bool>, Rgb)> Base(Rgb paper)
    {
        var aspect = (float)Height / Width;
        return
        [
            (p => RoundedBox(p, new(0.5f, aspect / 2), new(0.5f, aspect / 2), Corner), Edge),
            (p => RoundedBox(p, new(0.5f, aspect / 2), new(0.5f - 0.012f, aspect / 2 - 0.012f), Corner - 0.012f), paper),
        ];
    }

    static List<(Func<Vector2, bool>, Rgb)> FaceLayers(int card)
    {
        var layers = Base(Paper);
        var aspect = (float)Height / Width;
        var centre = new Vector2(0.5f, aspect / 2);
        if (card >= 52)
        {
            var big = card == 53;
            var ink = big ? Red : Black;
            var star = big ? Gold : new Rgb(120, 128, 150);
            var word = big ? "大王" : "小王";
            layers.Add((p => RoundedBox(p, centre, new(0.24f, 0.4f), 0.06f), big ? CourtRed : CourtBlack));
            layers.Add((p => Star(p - centre, 0.23f, 0.095f), star));
            layers.Add((p => Star(p - centre, 0.15f, 0.062f), ink));
            AddIndex(layers, p => Word(p, word, new(0.05f, 0.06f), 0.19f, 0.034f), ink);
            return layers;
        }

        var rank = card >> 2;
        var suit = card & 3;
        var colour = suit is 1 or 3 ? Red : Black;
        var name = RankNames[rank];
        if (name is "J" or "Q" or "K")
        {
            layers.Add((p => RoundedBox(p, centre, new(0.3f, 0.45f), 0.06f), Gold));
            layers.Add((p => RoundedBox(p, centre, new(0.28f, 0.43f), 0.05f), suit is 1 or 3 ? CourtRed : CourtBlack));
            layers.Add((p => Glyph(p, name, new(0.5f - 0.16f, aspect / 2 - 0.3f), 0.44f, 0.06f), colour));
            layers.Add((p => Suit(p, suit, new(0.5f, aspect / 2 + 0.27f), 0.09f), colour));
        }
        else
        {
            layers.Add((p => Suit(p, suit, centre, 0.23f), colour));
        }
        AddIndex(layers, p => Glyph(p, name, new(0.07f, 0.07f), 0.24f, 0.045f), colour);
        AddIndex(layers, p => Suit(p, suit, new(0.155f, 0.44f), 0.075f), colour);
        return layers;
    }

    /// <summary>The shape at the top left, and the same turned half round at the bottom right.</summary>
    static void AddIndex(List<(Func<Vector2, bool>, Rgb)> layers, Func<Vector2, bool> shape, Rgb colour)
    {
        var aspect = (float)Height / Width;
        layers.Add((shape, colour));
        layers.Add((p => shape(new Vector2(1, aspect) - p), colour));
    }

    static List<(Func<Vector2, bool>, Rgb)> BackLayers()
    {
        var layers = Base(Paper);
        var aspect = (float)Height / Width;
        var centre = new Vector2(0.5f, aspect / 2);
        var inner = new Vector2(0.5f - 0.07f, aspect / 2 - 0.07f);
        layers.Add((p => RoundedBox(p, centre, inner, 0.05f), BackBlue));
        layers.Add((p => RoundedBox(p, centre, inner, 0.05f) && Lattice(p), BackLine));
        layers.Add((p => RoundedBox(p, centre, inner, 0.05f) && !RoundedBox(p, centre, inner - new Vector2(0.02f), 0.04f), Gold));
        layers.Add((p => Diamond(p - centre, 0.2f, 0.28f), Gold));
        layers.Add((p => Diamond(p - centre, 0.15f, 0.22f), BackBlue));
        layers.Add((p => Star(p - centre, 0.12f, 0.05f), Gold));
        return layers;
    }

    static bool Lattice(Vector2 p)
    {
        var a = (p.X + p.Y) / 0.09f;
        var b = (p.X - p.Y) / 0.09f;
        return Math.Abs(a - MathF.Round(a)) < 0.09f || Math.Abs(b - MathF.Round(b)) < 0.09f;
    }

    static bool RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius <= 0;
    }

    static bool Diamond(Vector2 d, float halfWidth, float halfHeight) => Math.Abs(d.X) / halfWidth + Math.Abs(d.Y) / halfHeight <= 1;

    /// <summary>A five-pointed star, point up, between the outer and inner radii.</summary>
    static bool Star(Vector2 d, float outer, float inner)
    {
        var angle = MathF.Atan2(d.X, -d.Y);
        var sector = MathF.Tau / 10;
        var a = ((angle % (2 * sector)) + 2 * sector) % (2 * sector);
        var t = Math.Abs(a - sector) / sector;
        // Along each side the radius runs straight from a point to the next notch.
        var tip = new Vector2(0, outer);
        var notch = new Vector2(inner * MathF.Sin(sector), inner * MathF.Cos(sector));
        var side = notch - tip;
        var dir = new Vector2(MathF.Sin((1 - t) * sector), MathF.Cos((1 - t) * sector));
        var cross = dir.X * side.Y - dir.Y * side.X;
        var reach = (tip.X * side.Y - tip.Y * side.X) / cross;
        return d.Length() <= Math.Abs(reach);
    }

    /// <summary>A suit sign centred at <paramref name="centre"/>, <paramref name="size"/> from its middle to its edge.</summary>
    static bool Suit(Vector2 p, int suit, Vector2 centre, float size)
    {
        var d = (p - centre) / size;
        return suit switch
        {
            0 => Spade(d),
            1 => Heart(new Vector2(d.X, d.Y + 0.05f)),
            2 => Club(d),
            _ => Diamond(d, 0.78f, 1f),
        };
    }

    static bool Heart(Vector2 d)
    {
        var x = d.X * 1.15f;
        var y = -(d.Y - 0.1f) * 1.15f;
        var a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    }

    static bool Spade(Vector2 d) => Heart(new Vector2(d.X, -d.Y - 0.25f)) || Stem(d);

    static bool Club(Vector2 d)
    {
        const float r = 0.4f;
        return Vector2.Distance(d, new(0, -0.5f)) <= r || Vector2.Distance(d, new(-0.47f, 0.15f)) <= r
            || Vector2.Distance(d, new(0.47f, 0.15f)) <= r || Vector2.Distance(d, new(0, 0)) <= 0.22f || Stem(d);
    }

    static bool Stem(Vector2 d) => d.Y >= 0.1f && d.Y <= 1f && Math.Abs(d.X) <= 0.08f + 0.3f * (d.Y - 0.1f) * (d.Y - 0.1f);

    /// <summary>A rank drawn in strokes, its box <paramref name="height"/> high from <paramref name="origin"/> (top left).</summary>
    static bool Glyph(Vector2 p, string name, Vector2 origin, float height, float stroke)
    {
        var q = (p - origin) / height;
        var half = stroke / height / 2;
        return Near(Strokes(name), q, half);
    }

    /// <summary>Characters one above the other, each <paramref name="height"/> high.</summary>
    static bool Word(Vector2 p, string word, Vector2 origin, float height, float stroke)
    {
        for (var i = 0; i < word.Length; i++)
            if (Glyph(p, word[i].ToString(), origin + new Vector2(0, i * height * 1.3f), height, stroke)) return true;
        return false;
    }

    static bool Near(Vector2[][] strokes, Vector2 q, float half)
    {
        if (q.X < -0.2f || q.Y < -0.2f || q.X > 1.2f || q.Y > 1.2f) return false;
        foreach (var line in strokes)
            for (var i = 0; i + 1 < line.Length; i++)
                if (SegmentDistance(q, line[i], line[i + 1]) <= half) return true;
        return false;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    static readonly Dictionary<string, Vector2[][]> StrokeCache = [];

    /// <summary>The glyph's strokes as polylines in a box 0.62 wide and 1 high (y down).</summary>
    static Vector2[][] Strokes(string name)
    {
        lock (StrokeCache)
        {
            if (!StrokeCache.TryGetValue(name, out var strokes)) StrokeCache[name] = strokes = Draw(name);
            return strokes;
        }
    }

    static Vector2[][] Draw(string name) => name switch
    {
        "10" => [Line(0, 0.14f, 0.12f, 0, 0.12f, 1), Arc(0.48f, 0.5f, 0.18f, 0.48f, 0, 360)],
        "2" => [[.. Arc(0.31f, 0.29f, 0.27f, 0.27f, 165, 385), .. Line(0.04f, 1, 0.6f, 1)]],
        "3" => [Arc(0.3f, 0.25f, 0.25f, 0.24f, 190, 450), Arc(0.3f, 0.74f, 0.28f, 0.26f, 270, 520)],
        "4" => [Line(0.45f, 1, 0.45f, 0, 0.02f, 0.68f, 0.62f, 0.68f)],
        "5" => [[.. Line(0.56f, 0, 0.12f, 0, 0.08f, 0.46f), .. Arc(0.31f, 0.69f, 0.29f, 0.3f, 222, 512)]],
        "6" => [Arc(0.31f, 0.7f, 0.28f, 0.29f, 0, 360), Arc(0.65f, 0.72f, 0.62f, 0.7f, 180, 250)],
        "7" => [Line(0.02f, 0, 0.6f, 0, 0.22f, 1)],
        "8" => [Arc(0.31f, 0.25f, 0.22f, 0.23f, 0, 360), Arc(0.31f, 0.73f, 0.27f, 0.26f, 0, 360)],
        "9" => [Arc(0.31f, 0.3f, 0.28f, 0.29f, 0, 360), Arc(-0.03f, 0.28f, 0.62f, 0.7f, 0, 70)],
        "J" => [[.. Line(0.3f, 0, 0.58f, 0, 0.58f, 0.7f), .. Arc(0.32f, 0.7f, 0.26f, 0.28f, 0, 165)]],
        "Q" => [Arc(0.31f, 0.48f, 0.3f, 0.48f, 0, 360), Line(0.36f, 0.7f, 0.64f, 1.02f)],
        "K" => [Line(0.06f, 0, 0.06f, 1), Line(0.58f, 0, 0.06f, 0.62f), Line(0.24f, 0.42f, 0.6f, 1)],
        "A" => [Line(0.0f, 1, 0.31f, 0, 0.62f, 1), Line(0.12f, 0.64f, 0.5f, 0.64f)],
        "大" => [Line(0.02f, 0.34f, 0.98f, 0.34f), Line(0.5f, 0.02f, 0.5f, 0.4f, 0.06f, 0.98f), Line(0.54f, 0.42f, 0.98f, 0.98f)],
        "小" => [Line(0.5f, 0.02f, 0.5f, 0.94f, 0.38f, 0.84f), Line(0.26f, 0.32f, 0.06f, 0.74f), Line(0.74f, 0.32f, 0.96f, 0.74f)],
        "王" => [Line(0.08f, 0.06f, 0.92f, 0.06f), Line(0.14f, 0.5f, 0.86f, 0.5f), Line(0.02f, 0.96f, 0.98f, 0.96f), Line(0.5f, 0.06f, 0.5f, 0.96f)],
        _ => throw new ArgumentException($"no strokes for '{name}'", nameof(name)),
    };

    static Vector2[] Line(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>An elliptic arc from <paramref name="from"/> to <paramref name="to"/> degrees, clockwise on screen (0 to the right, 90 down).</summary>
    static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to)
    {
        var steps = Math.Max(8, (int)(Math.Abs(to - from) / 6));
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180;
            points[i] = new(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }

    static Rgb Mix(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
