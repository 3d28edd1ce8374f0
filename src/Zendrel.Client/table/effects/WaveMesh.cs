using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// Waves the top of its mesh: the vertices within <see cref="vertexInclusionMargin"/> of the highest y follow
/// <see cref="waveCurve"/> over their normalised x (−1 at the left edge, 1 at the right) plus the time.
/// </summary>
public class WaveMesh : Behaviour
{
    /// <summary>The wave as (position, height) keys, linear between them and repeating over their span.</summary>
    public Vector2[] waveCurve = [new(0, 0), new(0.25f, 0.1f), new(0.5f, 0), new(0.75f, -0.1f), new(1, 0)];
    public float vertexInclusionMargin = 0.01f;
    public bool recalculateNormals;

    Mesh? _mesh;
    int[] _kept = [];
    float _top, _left, _width;

    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.Mesh is not { Vertices.Length: > 0 } shared)
        {
            Log.Warning("WaveMesh on '" + SceneObject.Name + "' has no mesh to wave");
            return;
        }
        _mesh = filter.Mesh = shared.Clone();
        var vertices = _mesh.Vertices;
        _top = vertices.Max(v => v.Y);
        _left = vertices.Min(v => v.X);
        _width = vertices.Max(v => v.X) - _left;
        _kept = [.. Enumerable.Range(0, vertices.Length).Where(i => vertices[i].Y >= _top - vertexInclusionMargin)];
    }

    protected override void Update()
    {
        if (_mesh == null || _width <= 0) return;
        float time = Time.TimeSinceStart;
        var vertices = _mesh.Vertices;
        foreach (int i in _kept)
        {
            float x = 2 * (vertices[i].X + MathF.Abs(_left)) / _width - 1;
            vertices[i].Y = _top + Evaluate(x + time);
        }
        if (recalculateNormals) _mesh.RecalculateNormals();
    }

    /// <summary>The curve at <paramref name="at"/>, brought into its keys' span first.</summary>
    internal float Evaluate(float at)
    {
        var keys = waveCurve;
        if (keys.Length == 0) return 0;
        if (keys.Length == 1) return keys[0].Y;
        float start = keys[0].X, span = keys[^1].X - start;
        if (span <= 0) return keys[0].Y;
        float t = start + ((at - start) % span + span) % span;
        for (int k = 1; k < keys.Length; k++)
        {
            if (t > keys[k].X) continue;
            var (a, b) = (keys[k - 1], keys[k]);
            return b.X > a.X ? a.Y + (b.Y - a.Y) * (t - a.X) / (b.X - a.X) : b.Y;
        }
        return keys[^1].Y;
    }
}
