using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Draws a mesh with its materials through every camera whose culling mask has the object's layer. Its
/// <see cref="Materials"/> are its own copies of the shared ones, made on first use, so changing them changes
/// no other object. It tells its object OnBecameVisible / OnBecameInvisible as cameras start or stop seeing it.
/// </summary>
public abstract class Renderer : Behaviour
{
    [NonSerialized] Material[]? _own;

    public Material[] SharedMaterials = [];

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value == null ? [] : [value, .. SharedMaterials.Skip(1)];
    }

    public Material[] Materials
    {
        get => _own ??= [.. SharedMaterials.Select(m => m.Clone())];
        set => SharedMaterials = _own = value ?? [];
    }

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value, .. Materials.Skip(1)];
    }

    /// <summary>Whether a camera saw it in the last frame drawn.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The materials drawn: the own copies once made, else the shared ones.</summary>
    internal Material[] DrawnMaterials => _own ?? SharedMaterials;

    /// <summary>The mesh to draw and its world matrix; null when there is nothing to draw.</summary>
    internal abstract Mesh? MeshToDraw(out Matrix4x4 world);

    /// <summary>The world-space box around the drawn mesh: its own box's corners carried into the world.</summary>
    internal bool WorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (MeshToDraw(out var world) is not { } mesh || !mesh.Bounds(out var low, out var high)) return false;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y, (i & 4) == 0 ? low.Z : high.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return true;
    }
}
