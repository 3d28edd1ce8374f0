using System.Numerics;

namespace Zendrel.Engine.Physics;

/// <summary>
/// A shape for ray casts and contacts. A trigger reports overlaps without pushing; contacts and overlaps are
/// reported when at least one side has a rigid body (on its object or an ancestor).
/// </summary>
public abstract class Collider : Behaviour
{
    [NonSerialized] PhysicMaterial? _material;
    [NonSerialized] internal int PhysicsSlot = -1;

    public bool IsTrigger;
    /// <summary>The material shared with other colliders; <see cref="Material"/> is this collider's own copy of it.</summary>
    public PhysicMaterial? SharedMaterial;

    /// <summary>This collider's own material, copied from <see cref="SharedMaterial"/> (or the default) on first use.</summary>
    public PhysicMaterial Material
    {
        get => _material ??= SharedMaterial?.Clone() ?? new PhysicMaterial("Default");
        set => _material = value;
    }

    /// <summary>The material contacts use: the own copy once made, else the shared one, else the default.</summary>
    internal PhysicMaterial EffectiveMaterial => _material ?? SharedMaterial ?? PhysicMaterial.Defaults;

    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody>() is { } body) return body;
            return null;
        }
    }

    /// <summary>Where <paramref name="ray"/> first meets the shape within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    internal abstract WorldShape Shape();
}

/// <summary>A collider's shape in world space: a sphere, or a box with unit axes and half extents.</summary>
internal readonly record struct WorldShape(bool IsSphere, Vector3 Center, float Radius, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 Half)
{
    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}
