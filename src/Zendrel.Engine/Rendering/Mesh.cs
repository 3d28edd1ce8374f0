using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// A triangle mesh; normals, UVs and colours are optional but, when given, one per vertex. Its check is kept until
/// an array is replaced (vertices moved in place keep a mesh valid).
/// </summary>
public sealed class Mesh
{
    object[]? _validated;

    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public int[] Indices { get; set; } = [];

    /// <summary>The box around the vertices in the mesh's own space; false for a mesh without vertices.</summary>
    public bool Bounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Vertices.Length > 0;
    }

    /// <summary>Throws when the arrays do not describe a valid mesh; arrays found valid are not checked again.</summary>
    public void Validate()
    {
        if (_validated is [var v, var n0, var u, var c, var i]
            && ReferenceEquals(v, Vertices) && ReferenceEquals(n0, Normals) && ReferenceEquals(u, Uvs) && ReferenceEquals(c, Colors) && ReferenceEquals(i, Indices))
            return;
        Check();
        _validated = [Vertices, Normals, Uvs, Colors, Indices];
    }

    void Check()
    {
        int n = Vertices.Length;
        if (Normals.Length is not 0 && Normals.Length != n) throw new InvalidOperationException($"mesh has {Normals.Length} normals for {n} vertices");
        if (Uvs.Length is not 0 && Uvs.Length != n) throw new InvalidOperationException($"mesh has {Uvs.Length} UVs for {n} vertices");
        if (Colors.Length is not 0 && Colors.Length != n) throw new InvalidOperationException($"mesh has {Colors.Length} colours for {n} vertices");
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"mesh has {Indices.Length} indices, not whole triangles");
        foreach (int i in Indices)
            if ((uint)i >= (uint)n) throw new InvalidOperationException($"mesh index {i} is outside {n} vertices");
    }

    /// <summary>Sets each vertex's normal to the mean of the normals of the triangles it belongs to.</summary>
    public void RecalculateNormals()
    {
        var normals = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(normals);
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // Faces are wound as Quad's are: its normal comes out -Z.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.Zero;
        Normals = normals;
    }

    /// <summary>A copy with arrays of its own.</summary>
    public Mesh Clone() => new()
    {
        Vertices = [.. Vertices], Normals = [.. Normals], Uvs = [.. Uvs], Colors = [.. Colors], Indices = [.. Indices],
    };

    /// <summary>A quad in the XY plane centred on the origin, facing -Z, UV (0,0) at the top-left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width / 2, y = height / 2;
        return new Mesh
        {
            Vertices = [new(-x, y, 0), new(x, y, 0), new(x, -y, 0), new(-x, -y, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>An axis-aligned cube centred on the origin with each face mapped to the full UV square.</summary>
    public static Mesh Cube(float size = 1f)
    {
        float h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new List<Vector3>();
        var faceNormals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var normal in normals)
        {
            var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, normal);
            int start = vertices.Count;
            vertices.Add((normal - right + up) * h);
            vertices.Add((normal + right + up) * h);
            vertices.Add((normal + right - up) * h);
            vertices.Add((normal - right - up) * h);
            for (int i = 0; i < 4; i++) faceNormals.Add(normal);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new Mesh { Vertices = [.. vertices], Normals = [.. faceNormals], Uvs = [.. uvs], Indices = [.. indices] };
    }
}
