using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Draws a ribbon behind its moving object in the XY plane: the world positions of the last <see cref="Duration"/>
/// seconds, one kept each time the object has moved <see cref="MinVertexDistance"/> from the last, from
/// <see cref="StartWidth"/> wide at the object to <see cref="EndWidth"/> at the oldest point.
/// </summary>
public class TrailRenderer : Renderer
{
    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Duration = 1;
    public float StartWidth = 1;
    public float EndWidth;
    public float MinVertexDistance = 0.1f;

    readonly List<(Vector3 Position, float Born)> _points = [];
    readonly Mesh _mesh = new();

    /// <summary>The points of the trail, oldest first.</summary>
    public int PointCount => _points.Count;

    /// <summary>Drops every point; the trail starts again from where the object is.</summary>
    public void Clear() => _points.Clear();

    protected override void LateUpdate()
    {
        float now = Time.TimeSinceStart;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Born > Duration) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance) _points.Add((position, now));
        Rebuild();
    }

    internal override Mesh? MeshToDraw(out Matrix4x4 world)
    {
        world = Matrix4x4.Identity;
        return _points.Count >= 2 ? _mesh : null;
    }

    /// <summary>Two vertices a point, across the path in the XY plane, the width shrinking towards the oldest.</summary>
    void Rebuild()
    {
        int count = _points.Count;
        if (count < 2) return;
        if (_mesh.Vertices.Length != count * 2)
        {
            _mesh.Vertices = new Vector3[count * 2];
            _mesh.Uvs = new Vector2[count * 2];
            var indices = new int[(count - 1) * 6];
            for (int i = 0; i < count - 1; i++)
            {
                int v = i * 2, at = i * 6;
                (indices[at], indices[at + 1], indices[at + 2]) = (v, v + 1, v + 3);
                (indices[at + 3], indices[at + 4], indices[at + 5]) = (v, v + 3, v + 2);
            }
            _mesh.Indices = indices;
        }
        for (int i = 0; i < count; i++)
        {
            var here = _points[i].Position;
            var along = _points[Math.Min(i + 1, count - 1)].Position - _points[Math.Max(i - 1, 0)].Position;
            var across = new Vector3(-along.Y, along.X, 0);
            across = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.UnitY;
            float t = (float)i / (count - 1);
            float half = (EndWidth + (StartWidth - EndWidth) * t) / 2;
            _mesh.Vertices[i * 2] = here + across * half;
            _mesh.Vertices[i * 2 + 1] = here - across * half;
            _mesh.Uvs[i * 2] = new Vector2(1 - t, 0);
            _mesh.Uvs[i * 2 + 1] = new Vector2(1 - t, 1);
        }
    }

    /// <summary>The trail's width at point <paramref name="index"/> (0 the oldest), as drawn.</summary>
    public float WidthAt(int index) =>
        index < _points.Count && _mesh.Vertices.Length == _points.Count * 2
            ? Vector3.Distance(_mesh.Vertices[index * 2], _mesh.Vertices[index * 2 + 1])
            : 0;
}
