using System.Globalization;
using System.Numerics;
using System.Text;

namespace Zendrel.Pack;

/// <summary>
/// Builds a mesh of quads with a colour per vertex (the light baked in) and writes it as mesh JSON.
/// Quads are given corner by corner: top-left, top-right, bottom-right, bottom-left as seen from outside.
/// </summary>
public sealed class MahjongMesh
{
    readonly List<Vector3> _vertices = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uvs = [];
    readonly List<Vector4> _colors = [];
    readonly List<int> _indices = [];

    /// <summary>Brightness of a face by its outward normal: light from above, the front and a little to the left.</summary>
    public static float Sun(Vector3 normal)
    {
        var light = Vector3.Normalize(new Vector3(-0.3f, 1, -0.55f));
        return 0.52f + 0.48f * MathF.Max(0, Vector3.Dot(Vector3.Normalize(normal), light));
    }

    /// <summary>Brightness that reads well turned any way: the broad faces bright, the long sides less, the ends least.</summary>
    public static float Even(Vector3 normal) =>
        MathF.Abs(normal.Y) > 0.5f ? 1f : MathF.Abs(normal.Z) > 0.5f ? 0.84f : 0.74f;

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color, Vector2 uv0 = default, Vector2 uv1 = default) =>
        Quad(a, b, c, d, color, color, color, color, uv0, uv1 == default ? Vector2.One : uv1);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 ca, Vector4 cb, Vector4 cc, Vector4 cd, Vector2 uv0, Vector2 uv1)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        var start = _vertices.Count;
        _vertices.AddRange([a, b, c, d]);
        _normals.AddRange([normal, normal, normal, normal]);
        _uvs.AddRange([uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y)]);
        _colors.AddRange([ca, cb, cc, cd]);
        _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>A box between two corners, each face coloured by <paramref name="color"/> shaded by <paramref name="shade"/>.</summary>
    public void Box(Vector3 min, Vector3 max, Vector4 color, Func<Vector3, float> shade, Matrix4x4? turn = null, Func<Vector3, bool>? keep = null) =>
        Box(min, max, _ => color, shade, turn ?? Matrix4x4.Identity, keep);

    /// <summary>As above, leaving out the faces <paramref name="keep"/> refuses (by their outward normal before the turn).</summary>
    public void Box(Vector3 min, Vector3 max, Func<Vector3, Vector4> color, Func<Vector3, float> shade, Matrix4x4 turn, Func<Vector3, bool>? keep = null)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), turn);
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            if (keep != null && !keep(normal)) return;
            var n = Vector3.TransformNormal(normal, turn);
            var tint = color(normal);
            Quad(a, b, c, d, new Vector4(new Vector3(tint.X, tint.Y, tint.Z) * shade(n), tint.W));
        }
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Face(P(x0, y1, z1), P(x1, y1, z1), P(x1, y1, z0), P(x0, y1, z0), Vector3.UnitY);
        Face(P(x0, y0, z0), P(x1, y0, z0), P(x1, y0, z1), P(x0, y0, z1), -Vector3.UnitY);
        Face(P(x1, y1, z1), P(x0, y1, z1), P(x0, y0, z1), P(x1, y0, z1), Vector3.UnitZ);
        Face(P(x0, y1, z0), P(x1, y1, z0), P(x1, y0, z0), P(x0, y0, z0), -Vector3.UnitZ);
        Face(P(x1, y1, z0), P(x1, y1, z1), P(x1, y0, z1), P(x1, y0, z0), Vector3.UnitX);
        Face(P(x0, y1, z1), P(x0, y1, z0), P(x0, y0, z0), P(x0, y0, z1), -Vector3.UnitX);
    }

    /// <summary>A flat disc of the given radius lying in the plane through <paramref name="centre"/> with the two axes.</summary>
    public void Disc(Vector3 centre, Vector3 right, Vector3 up, float radius, Vector4 color, int sides = 12)
    {
        var start = _vertices.Count;
        var normal = Vector3.Normalize(Vector3.Cross(up, right));
        _vertices.Add(centre);
        _normals.Add(normal);
        _uvs.Add(new Vector2(0.5f));
        _colors.Add(color);
        for (var i = 0; i < sides; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / sides);
            _vertices.Add(centre + (right * cos + up * sin) * radius);
            _normals.Add(normal);
            _uvs.Add(new Vector2(0.5f + cos / 2, 0.5f - sin / 2));
            _colors.Add(color);
        }
        for (var i = 0; i < sides; i++) _indices.AddRange([start, start + 1 + (i + 1) % sides, start + 1 + i]);
    }

    public static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    public byte[] Json()
    {
        var json = new StringBuilder();
        json.Append("{\"vertices\":[");
        Join(json, _vertices, v => $"[{N(v.X)},{N(v.Y)},{N(v.Z)}]");
        json.Append("],\n\"normals\":[");
        Join(json, _normals, v => $"[{N(v.X)},{N(v.Y)},{N(v.Z)}]");
        json.Append("],\n\"uvs\":[");
        Join(json, _uvs, v => $"[{N(v.X)},{N(v.Y)}]");
        json.Append("],\n\"colors\":[");
        Join(json, _colors, c => $"\"#{B(c.X):x2}{B(c.Y):x2}{B(c.Z):x2}{B(c.W):x2}\"");
        json.Append("],\n\"indices\":[");
        Join(json, _indices, i => i.ToString(CultureInfo.InvariantCulture));
        json.Append("]}\n");
        return Encoding.UTF8.GetBytes(json.ToString());
    }

    static void Join<T>(StringBuilder json, List<T> items, Func<T, string> write)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(write(items[i]));
        }
    }

    internal static string N(float v)
    {
        var rounded = MathF.Round(v, 4);
        return (rounded == 0 ? 0 : rounded).ToString("0.####", CultureInfo.InvariantCulture);
    }

    static int B(float v) => (int)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
