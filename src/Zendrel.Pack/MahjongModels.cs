using System.Numerics;
using static Zendrel.Pack.MahjongMesh;

namespace Zendrel.Pack;

/// <summary>
/// The meshes of the mahjong table, in table units: a tile is 1.9 wide, 1.1 thick and 2.6 long, centred, its face
/// on top with the face's head towards +z; the table top lies at y = -0.55, so a tile lying flat has its centre
/// at y = 0.
/// </summary>
public static class MahjongModels
{
    public const float TileWidth = 1.9f, TileThickness = 1.1f, TileLength = 2.6f, TableTop = -0.55f;
    public const float FeltHalf = 24f, ConsoleHalf = 5f, ConsoleTop = -0.05f, DieSize = 1.2f;

    static readonly Vector4 Bone = Rgb(246, 240, 222), Jade = Rgb(34, 120, 84);

    public static MahjongMesh TileBody()
    {
        var mesh = new MahjongMesh();
        float x = TileWidth / 2, y = TileThickness / 2, z = TileLength / 2;
        const float split = -0.12f;
        // The bone top and the jade back meet inside: the faces where they touch are left out.
        mesh.Box(new Vector3(-x, split, -z), new Vector3(x, y, z), Bone, Even, keep: n => n.Y >= 0);
        mesh.Box(new Vector3(-x + 0.01f, -y, -z + 0.01f), new Vector3(x - 0.01f, split, z - 0.01f), Jade, Even, keep: n => n.Y <= 0);
        return mesh;
    }

    /// <summary>The face quad just above the top, mapping the whole UV square (the material picks the atlas cell).</summary>
    public static MahjongMesh TileFace()
    {
        var mesh = new MahjongMesh();
        float x = TileWidth / 2 - 0.04f, y = TileThickness / 2 + 0.004f, z = TileLength / 2 - 0.04f;
        mesh.Quad(new(-x, y, z), new(x, y, z), new(x, y, -z), new(-x, y, -z), Vector4.One, Vector2.Zero, Vector2.One);
        return mesh;
    }

    /// <summary>
    /// A die centred on its origin; the face of value v points the way the table's face turn for v shows upwards.
    /// One and four are red, as at a Chinese table.
    /// </summary>
    public static MahjongMesh Die()
    {
        var mesh = new MahjongMesh();
        var h = DieSize / 2;
        mesh.Box(new Vector3(-h), new Vector3(h), Rgb(250, 248, 242), Sun);
        for (var value = 1; value <= 6; value++)
        {
            var normal = FaceNormal(value);
            var right = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            var up = Vector3.Cross(normal, right);
            var color = value is 1 or 4 ? Rgb(200, 30, 36) : Rgb(30, 30, 40);
            var shade = Sun(normal);
            color = new Vector4(new Vector3(color.X, color.Y, color.Z) * shade, 1);
            var radius = value == 1 ? 0.2f : 0.1f;
            foreach (var (u, v) in Pips(value))
                mesh.Disc(normal * (h + 0.003f) + (right * u + up * v) * 0.28f, right, up, radius, color);
        }
        return mesh;
    }

    /// <summary>The rotation that shows each face upwards (Euler degrees, applied Z, X, then Y), as the table turns a die.</summary>
    static readonly Vector3[] FaceTurns = [new(0, 0, 180), new(90, 0, 180), new(180, 0, 270), new(0, 0, 270), new(270, 0, 180), new(180, 0, 180)];

    /// <summary>The die's own direction that the face turn of <paramref name="value"/> brings upwards.</summary>
    public static Vector3 FaceNormal(int value)
    {
        var degrees = FaceTurns[value - 1] * (MathF.PI / 180);
        var turn = Quaternion.CreateFromYawPitchRoll(degrees.Y, degrees.X, degrees.Z);
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(turn));
        return new Vector3(MathF.Round(up.X), MathF.Round(up.Y), MathF.Round(up.Z));
    }

    static (float U, float V)[] Pips(int value) => value switch
    {
        1 => [(0, 0)],
        2 => [(-1, 1), (1, -1)],
        3 => [(-1, 1), (0, 0), (1, -1)],
        4 => [(-1, 1), (1, 1), (-1, -1), (1, -1)],
        5 => [(-1, 1), (1, 1), (0, 0), (-1, -1), (1, -1)],
        _ => [(-1, 1), (1, 1), (-1, 0), (1, 0), (-1, -1), (1, -1)],
    };

    /// <summary>The felt: a grid whose vertex colours fall off from a light above the centre.</summary>
    public static MahjongMesh Felt()
    {
        var mesh = new MahjongMesh();
        const int cells = 12;
        var step = 2 * FeltHalf / cells;
        Vector4 Lit(float x, float z)
        {
            var r = MathF.Sqrt(x * x + z * z);
            var fall = 1 - SmoothStep(6, 36, r);
            var light = 0.58f + 0.42f * fall;
            return new Vector4(new Vector3(0.16f, 0.46f, 0.33f) * light, 1);
        }
        for (var i = 0; i < cells; i++)
        for (var j = 0; j < cells; j++)
        {
            float x0 = -FeltHalf + i * step, x1 = x0 + step, z0 = -FeltHalf + j * step, z1 = z0 + step;
            var uv0 = new Vector2(i, j) * (6f / cells);
            mesh.Quad(new(x0, TableTop, z1), new(x1, TableTop, z1), new(x1, TableTop, z0), new(x0, TableTop, z0),
                Lit(x0, z1), Lit(x1, z1), Lit(x1, z0), Lit(x0, z0), uv0, uv0 + new Vector2(6f / cells));
        }
        return mesh;
    }

    /// <summary>The wooden rim round the felt with a gold inlay on top, and the table's skirt below it.</summary>
    public static MahjongMesh Rim()
    {
        var mesh = new MahjongMesh();
        const float width = 2.6f, height = 1.7f;
        var wood = Rgb(122, 64, 34);
        var outer = FeltHalf + width;
        foreach (var turn in (float[])[0, 90, 180, 270])
        {
            var m = Matrix4x4.CreateRotationY(turn * MathF.PI / 180);
            mesh.Box(new Vector3(-outer, TableTop - 0.2f, FeltHalf), new Vector3(outer - width, TableTop + height, outer), _ => wood, Sun, m);
            mesh.Box(new Vector3(-outer + 0.6f, TableTop + height, FeltHalf + 0.9f), new Vector3(outer - width - 0.6f, TableTop + height + 0.02f, FeltHalf + 1.2f),
                _ => Rgb(214, 170, 84), Sun, m);
            mesh.Box(new Vector3(-outer, TableTop - 5, outer - 0.6f), new Vector3(outer, TableTop - 0.2f, outer), _ => Rgb(74, 38, 22), Sun, m);
        }
        return mesh;
    }

    /// <summary>The raised centre console the dice are thrown on, with a dice button towards each seat.</summary>
    public static MahjongMesh Console()
    {
        var mesh = new MahjongMesh();
        mesh.Box(new Vector3(-ConsoleHalf, TableTop, -ConsoleHalf), new Vector3(ConsoleHalf, ConsoleTop, ConsoleHalf), Rgb(30, 32, 40), Sun);
        mesh.Box(new Vector3(-ConsoleHalf + 0.35f, ConsoleTop, -ConsoleHalf + 0.35f), new Vector3(ConsoleHalf - 0.35f, ConsoleTop + 0.015f, ConsoleHalf - 0.35f),
            Rgb(196, 156, 70), Sun);
        mesh.Box(new Vector3(-ConsoleHalf + 0.6f, ConsoleTop + 0.015f, -ConsoleHalf + 0.6f), new Vector3(ConsoleHalf - 0.6f, ConsoleTop + 0.03f, ConsoleHalf - 0.6f),
            Rgb(18, 64, 48), Sun);
        foreach (var (x, z) in ((float, float)[])[(0, -1), (1, 0), (0, 1), (-1, 0)])
            mesh.Disc(new Vector3(x * (ConsoleHalf - 0.9f), ConsoleTop + 0.04f, z * (ConsoleHalf - 0.9f)), Vector3.UnitX, -Vector3.UnitZ, 0.32f, Rgb(206, 50, 44));
        return mesh;
    }

    /// <summary>A dark floor far below, brighter under the table.</summary>
    public static MahjongMesh Floor()
    {
        var mesh = new MahjongMesh();
        const int cells = 8;
        const float half = 160, y = -40;
        var step = 2 * half / cells;
        Vector4 Lit(float x, float z) => new(new Vector3(0.2f, 0.1f, 0.09f) * (1 - 0.8f * SmoothStep(20, 150, MathF.Sqrt(x * x + z * z))), 1);
        for (var i = 0; i < cells; i++)
        for (var j = 0; j < cells; j++)
        {
            float x0 = -half + i * step, x1 = x0 + step, z0 = -half + j * step, z1 = z0 + step;
            mesh.Quad(new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), new(x0, y, z0), Lit(x0, z1), Lit(x1, z1), Lit(x1, z0), Lit(x0, z0), Vector2.Zero, Vector2.One);
        }
        return mesh;
    }

    /// <summary>Pale threads on white: the felt's weave, which the felt's vertex colours tint green.</summary>
    public static byte[] FeltPng()
    {
        const int size = 128;
        var canvas = new MahjongCanvas(size, size);
        canvas.Clear(new Vector4(0.93f, 0.93f, 0.93f, 1));
        var random = new Random(16);
        for (var i = 0; i < 900; i++)
        {
            var at = new Vector2(random.NextSingle() * size, random.NextSingle() * size);
            var angle = random.NextSingle() * MathF.PI;
            var (sin, cos) = MathF.SinCos(angle);
            var tone = 0.86f + random.NextSingle() * 0.14f;
            var end = at + new Vector2(cos, sin) * (3 + random.NextSingle() * 5);
            canvas.Stroke([at, end], 1.1f, new Vector4(tone, tone, tone, 0.6f));
        }
        return canvas.Png();
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A hand: palm with four fingers and a thumb (on the left for a right hand), skin coloured.</summary>
    public static MahjongMesh Palm(bool male, bool right)
    {
        var mesh = new MahjongMesh();
        var skin = male ? Rgb(232, 184, 146) : Rgb(246, 210, 182);
        var width = male ? 2.8f : 2.45f;
        var finger = male ? 0.6f : 0.5f;
        var side = right ? -1 : 1;
        mesh.Box(new Vector3(-width / 2, -0.42f, -1.3f), new Vector3(width / 2, 0.42f, 1.3f), skin, Even);
        var lengths = male ? (float[])[1.5f, 1.8f, 1.9f, 1.7f] : [1.6f, 1.95f, 2.05f, 1.8f];
        for (var i = 0; i < 4; i++)
        {
            var x = (-1.5f + i) * (width - finger) / 3;
            if (!right) x = -x;
            var l = lengths[right ? i : 3 - i];
            mesh.Box(new Vector3(x - finger / 2, -0.3f, 1.2f), new Vector3(x + finger / 2, 0.3f, 1.2f + l * 0.6f), skin, Even);
            var tip = Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(x, 0, 1.2f + l * 0.55f);
            mesh.Box(new Vector3(-finger / 2 + 0.03f, -0.28f, 0), new Vector3(finger / 2 - 0.03f, 0.26f, l * 0.5f), _ => skin, Even, tip);
            if (!male)
                mesh.Box(new Vector3(-finger / 2 + 0.08f, 0.24f, l * 0.3f), new Vector3(finger / 2 - 0.08f, 0.28f, l * 0.5f), _ => Rgb(214, 64, 96), Even, tip);
        }
        var thumb = Matrix4x4.CreateRotationY(side * -0.7f) * Matrix4x4.CreateRotationZ(side * 0.3f) * Matrix4x4.CreateTranslation(side * width / 2, -0.15f, -0.2f);
        mesh.Box(new Vector3(-0.35f, -0.3f, 0), new Vector3(0.35f, 0.3f, 1.9f), _ => skin, Even, thumb);
        return mesh;
    }

    /// <summary>The forearm in its sleeve, reaching back from the wrist (z = -1.2) with a cuff at the wrist.</summary>
    public static MahjongMesh Sleeve(bool male)
    {
        var mesh = new MahjongMesh();
        var cloth = male ? Rgb(40, 60, 112) : Rgb(170, 34, 52);
        var cuff = male ? Rgb(236, 236, 240) : Rgb(222, 178, 80);
        var skin = male ? Rgb(222, 174, 138) : Rgb(240, 202, 174);
        mesh.Box(new Vector3(-0.95f, -0.5f, -2.6f), new Vector3(0.95f, 0.45f, -1.1f), skin, Even);
        mesh.Box(new Vector3(-1.75f, -1.15f, -3.6f), new Vector3(1.75f, 1.15f, -2.5f), cuff, Even);
        mesh.Box(new Vector3(-1.6f, -1.05f, -20f), new Vector3(1.6f, 1.2f, -3.5f), cloth, Even);
        return mesh;
    }
}
