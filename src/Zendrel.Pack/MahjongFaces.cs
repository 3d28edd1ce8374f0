/*
 * Paints 36 tile faces into one canvas and returns it as PNG bytes. Png clears the canvas, then
 * gives each cell its rim and hands it to the painter for its row, along with the cell's top-left
 * pixel and a number counted from 1. Strokes and piece positions are tables in unit boxes, which
 * Glyph and Spot turn into pixels. Shapes drawn later cover earlier ones, so the order of canvas
 * calls within a face matters.
 */
using System.Numerics;

namespace Zendrel.Pack;

/// <summary>
/// The tile face atlas: one cell per face, 9 columns by 4 rows. Row 0 holds the characters 万 1 to 9, row 1 the
/// bamboos 条 1 to 9, row 2 the dots 筒 1 to 9, row 3 the four flowers (plum, orchid, bamboo, chrysanthemum) and
/// a blank. Face f lies at column f % 9, row f / 9; a material shows it with the texture scale (1/9, 1/4) and
/// the offset (column / 9, row / 4).
/// </summary>
public static class MahjongFaces
{
    public const int Columns = 9, Rows = 4, CellWidth = 128, CellHeight = 176;
    /// <summary>
    /// 31 = 3 * 9 + 4 is the fifth cell of the last row, where Png draws the rim and no flower.
    /// </summary>
    public const int Blank = 31;

    static readonly Vector4 Ivory = Rgb(247, 242, 226), Ink = Rgb(24, 44, 98), Red = Rgb(192, 34, 38), Green = Rgb(22, 122, 70);
    static readonly Vector4 Edge = Rgb(214, 204, 176);

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    public static byte[] Png()
    {
        var canvas = new MahjongCanvas(Columns * CellWidth, Rows * CellHeight);
        canvas.Clear(Ivory);
        for (var face = 0; face < Columns * Rows; face++)
        {
            // Integer division picks the row: face 13 is column 4, row 1, so its corner is (512,
            // 176) and n is 5.
            var cell = new Vector2(face % Columns * CellWidth, face / Columns * CellHeight);
            // Fill reaches a pixel beyond this box, but out there the inset is negative and Border
            // stays positive, so the neighbouring cell is not touched.
            canvas.Fill(cell.X, cell.Y, cell.X + CellWidth, cell.Y + CellHeight, Edge, p => Border(p, cell));
            var n = face % Columns + 1;
            switch (face / Columns)
            {
                case 0: Character(canvas, cell, n); break;
                case 1: Bamboo(canvas, cell, n); break;
                case 2: Dots(canvas, cell, n); break;
                default: if (n <= 4) Flower(canvas, cell, n); break;
            }
        }
        return canvas.Png();
    }

    // A thin line just inside the cell, which the tile's top shows as its rim.
    static float Border(Vector2 p, Vector2 cell)
    {
        var d = p - cell;
        // Distance to the nearest cell edge. The line is centred 7 pixels in and reaches 1.5 to
        // either side, so it covers insets 5.5 to 8.5.
        var inset = MathF.Min(MathF.Min(d.X, CellWidth - d.X), MathF.Min(d.Y, CellHeight - d.Y));
        return MathF.Abs(inset - 7) - 1.5f;
    }

    static void Character(MahjongCanvas canvas, Vector2 cell, int n)
    {
        Glyph(canvas, Numerals[n - 1], cell + new Vector2(24, 18), 80, 68, 9, Ink);
        Glyph(canvas, Wan, cell + new Vector2(22, 92), 84, 70, 10, Red);
    }

    /// <summary>
    /// Width and height stretch the unit box separately, while pen is in pixels and does not scale
    /// with it, so a smaller glyph needs a thinner pen passed in.
    /// </summary>
    static void Glyph(MahjongCanvas canvas, Vector2[][] strokes, Vector2 at, float width, float height, float pen, Vector4 color)
    {
        foreach (var stroke in strokes)
        {
            var points = new Vector2[stroke.Length];
            for (var i = 0; i < stroke.Length; i++) points[i] = at + stroke[i] * new Vector2(width, height);
            canvas.Stroke(points, pen, color);
        }
    }

    /// <summary>
    /// Reads the numbers as x, y pairs; an odd last number would be dropped by the integer
    /// division.
    /// </summary>
    static Vector2[] P(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>一 to 九 as brush strokes in a unit box (y down).</summary>
    static readonly Vector2[][][] Numerals =
    [
        [P(0.06f, 0.54f, 0.94f, 0.46f)],
        [P(0.2f, 0.3f, 0.8f, 0.27f), P(0.04f, 0.76f, 0.96f, 0.72f)],
        [P(0.18f, 0.16f, 0.82f, 0.14f), P(0.26f, 0.48f, 0.74f, 0.46f), P(0.04f, 0.84f, 0.96f, 0.81f)],
        [P(0.1f, 0.16f, 0.1f, 0.9f), P(0.1f, 0.16f, 0.9f, 0.16f, 0.9f, 0.9f), P(0.1f, 0.86f, 0.9f, 0.86f),
         P(0.4f, 0.18f, 0.38f, 0.5f, 0.26f, 0.64f), P(0.6f, 0.18f, 0.6f, 0.58f, 0.74f, 0.62f)],
        [P(0.14f, 0.12f, 0.86f, 0.12f), P(0.46f, 0.12f, 0.38f, 0.84f), P(0.18f, 0.46f, 0.74f, 0.46f, 0.7f, 0.84f), P(0.04f, 0.86f, 0.96f, 0.86f)],
        [P(0.44f, 0.04f, 0.54f, 0.18f), P(0.06f, 0.34f, 0.94f, 0.34f), P(0.36f, 0.52f, 0.14f, 0.88f), P(0.62f, 0.52f, 0.88f, 0.86f)],
        [P(0.06f, 0.52f, 0.94f, 0.38f), P(0.4f, 0.06f, 0.4f, 0.8f, 0.5f, 0.9f, 0.9f, 0.9f, 0.92f, 0.74f)],
        [P(0.4f, 0.14f, 0.34f, 0.54f, 0.08f, 0.9f), P(0.58f, 0.14f, 0.66f, 0.54f, 0.94f, 0.88f)],
        [P(0.4f, 0.06f, 0.38f, 0.5f, 0.1f, 0.9f), P(0.08f, 0.34f, 0.66f, 0.34f, 0.64f, 0.8f, 0.72f, 0.88f, 0.92f, 0.88f, 0.94f, 0.7f)],
    ];

    static readonly Vector2[][] Wan =
    [
        P(0.04f, 0.14f, 0.96f, 0.14f), P(0.44f, 0.14f, 0.4f, 0.56f, 0.1f, 0.92f), P(0.42f, 0.44f, 0.82f, 0.44f, 0.78f, 0.84f, 0.62f, 0.92f),
    ];

    /// <summary>Where the pieces of a bamboo or dots face of each number stand, in a unit box (y down).</summary>
    static readonly Vector2[][] Layouts =
    [
        P(0.5f, 0.5f),
        P(0.5f, 0.26f, 0.5f, 0.74f),
        P(0.22f, 0.2f, 0.5f, 0.5f, 0.78f, 0.8f),
        P(0.28f, 0.26f, 0.72f, 0.26f, 0.28f, 0.74f, 0.72f, 0.74f),
        P(0.24f, 0.2f, 0.76f, 0.2f, 0.5f, 0.5f, 0.24f, 0.8f, 0.76f, 0.8f),
        P(0.28f, 0.18f, 0.72f, 0.18f, 0.28f, 0.5f, 0.72f, 0.5f, 0.28f, 0.82f, 0.72f, 0.82f),
        P(0.2f, 0.12f, 0.5f, 0.2f, 0.8f, 0.28f, 0.28f, 0.58f, 0.72f, 0.58f, 0.28f, 0.86f, 0.72f, 0.86f),
        P(0.28f, 0.12f, 0.72f, 0.12f, 0.28f, 0.37f, 0.72f, 0.37f, 0.28f, 0.63f, 0.72f, 0.63f, 0.28f, 0.88f, 0.72f, 0.88f),
        P(0.2f, 0.18f, 0.5f, 0.18f, 0.8f, 0.18f, 0.2f, 0.5f, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f, 0.82f, 0.5f, 0.82f, 0.8f, 0.82f),
    ];

    /// <summary>
    /// Keeps a 16 pixel margin, leaving 96 by 144 for the layout: unit (0.5, 0.5) lands on (64,
    /// 88), the middle of the cell.
    /// </summary>
    static Vector2 Spot(Vector2 cell, Vector2 unit) => cell + new Vector2(16, 16) + unit * new Vector2(CellWidth - 32, CellHeight - 32);

    static void Bamboo(MahjongCanvas canvas, Vector2 cell, int n)
    {
        if (n == 1)
        {
            Stick(canvas, Spot(cell, new(0.5f, 0.5f)), 2.6f, Green);
            return;
        }
        // Sticks are 42 * scale tall, so the scale must suit the row spacing: for 8 that is 33.6
        // pixels against rows at least 36 apart.
        var scale = n switch { <= 4 => 1.45f, 5 => 1.1f, 6 => 0.95f, 8 => 0.8f, _ => 0.9f };
        var layout = Layouts[n - 1];
        for (var i = 0; i < layout.Length; i++)
        {
            // Depends on the order of points in Layouts: the centre of 5, the slanting top three
            // of 7, and the middle column of 9.
            var red = n == 5 && i == 2 || n == 7 && i < 3 || n == 9 && i % 3 == 1;
            Stick(canvas, Spot(cell, layout[i]), scale, red ? Red : Green);
        }
    }

    // One bamboo stick: a rounded stem with pale joints at the ends and middle.
    static void Stick(MahjongCanvas canvas, Vector2 centre, float scale, Vector4 color)
    {
        var half = new Vector2(6.5f, 21) * scale;
        canvas.RoundRect(centre, half, 6 * scale, color);
        foreach (var y in (float[])[-1, 0, 1])
            canvas.RoundRect(centre + new Vector2(0, y * (half.Y - 3 * scale)), new Vector2(half.X + 1.5f * scale, 2f * scale), 1.5f * scale, Mix(color, Ivory, 0.55f));
        // Drawn last, so this light streak crosses the middle joint, but its half height of 15 *
        // scale stops short of the end joints, which begin at 16 * scale.
        canvas.RoundRect(centre + new Vector2(-2 * scale, 0), new Vector2(1.3f * scale, half.Y - 6 * scale), 1f * scale, Mix(color, Ivory, 0.35f));
    }

    static void Dots(MahjongCanvas canvas, Vector2 cell, int n)
    {
        var layout = Layouts[n - 1];
        // Pixels, chosen so that pieces stay apart: the slanting dots of 7 are about 31 apart,
        // just over two radii of 15.
        var radius = n switch { 1 => 40, 2 => 27, 3 => 22, 4 => 24, 5 => 19, 6 => 18, _ => 15 };
        for (var i = 0; i < layout.Length; i++)
        {
            // Also keyed to the order in Layouts. For 9, i / 3 is the row; for 5, the centre must
            // be tested before parity, as index 2 is even and would come out as Ink.
            var color = n switch
            {
                1 => Red,
                2 => i == 0 ? Green : Ink,
                3 => i == 1 ? Red : i == 0 ? Ink : Green,
                5 => i == 2 ? Red : i % 2 == 0 ? Ink : Green,
                6 => i < 2 ? Green : Red,
                7 => i < 3 ? Green : Red,
                9 => i / 3 == 1 ? Red : i / 3 == 0 ? Ink : Green,
                _ => i % 2 == 0 ? Ink : Green,
            };
            Dot(canvas, Spot(cell, layout[i]), radius, color);
        }
    }

    // A coin-like dot: an outer ring, a pale band and a solid centre.
    static void Dot(MahjongCanvas canvas, Vector2 centre, float radius, Vector4 color)
    {
        // Painted from the outside in, each shape over the last. With radius 40 the ivory reaches
        // 31.2, the ring spans 22.4 to 27.2 and the centre reaches 14.4.
        canvas.Circle(centre, radius, color);
        canvas.Circle(centre, radius * 0.78f, Ivory);
        canvas.Ring(centre, radius * 0.62f, radius * 0.12f, color);
        canvas.Circle(centre, radius * 0.36f, color);
        canvas.Circle(centre - new Vector2(radius * 0.12f), radius * 0.12f, Mix(color, Ivory, 0.6f));
    }

    static void Flower(MahjongCanvas canvas, Vector2 cell, int n)
    {
        // Set 10 pixels below the middle of the cell, leaving the top-left corner to the small
        // numeral.
        var centre = cell + new Vector2(CellWidth / 2f, CellHeight / 2f + 10);
        switch (n)
        {
            case 1: Blossom(canvas, centre, 5, 22, 13, Rgb(214, 62, 98), Rgb(244, 196, 60)); break;
            case 2: Blossom(canvas, centre, 3, 30, 10, Rgb(132, 72, 170), Rgb(250, 226, 120)); break;
            case 3:
                Stick(canvas, centre + new Vector2(-14, 4), 1.3f, Green);
                Stick(canvas, centre + new Vector2(16, 12), 1.1f, Mix(Green, Ink, 0.3f));
                for (var i = 0; i < 3; i++)
                    canvas.Ellipse(centre + new Vector2(12 + 6 * i, -28 + 8 * i), new Vector2(18, 5), -0.5f + 0.3f * i, Mix(Green, Ivory, 0.15f));
                break;
            default: Blossom(canvas, centre, 12, 26, 6, Rgb(230, 164, 30), Rgb(176, 86, 24)); break;
        }
        Glyph(canvas, Numerals[n - 1], cell + new Vector2(14, 14), 30, 26, 5, Red);
    }

    static void Blossom(MahjongCanvas canvas, Vector2 centre, int petals, float length, float width, Vector4 petal, Vector4 heart)
    {
        // The stem goes first so that the petals and heart cover its upper end.
        canvas.Stroke([centre, centre + new Vector2(8, 46)], 5, Green);
        for (var i = 0; i < petals; i++)
        {
            // Starts at minus a quarter turn, which is straight up because y grows downwards; five
            // petals then follow 72 degrees apart.
            var angle = MathF.Tau * i / petals - MathF.PI / 2;
            var (sin, cos) = MathF.SinCos(angle);
            // Centre offset and long radius are both 0.6 * length, so a petal runs from the
            // flower's centre out to 1.2 * length, 26.4 pixels for a length of 22.
            canvas.Ellipse(centre + new Vector2(cos, sin) * length * 0.6f, new Vector2(length * 0.6f, width), angle, petal);
        }
        canvas.Circle(centre, width * 0.9f, heart);
    }

    /// <summary>
    /// t is the share of b: 0.55 with Ivory gives a colour slightly nearer ivory. Alpha is set to 1
    /// so the result paints opaque.
    /// </summary>
    static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t) with { W = 1 };
}
