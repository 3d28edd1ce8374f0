/*
 * Gives a sphere its world shape and answers ray queries against it. Raycast takes the world
 * centre and radius from Shape on each call, then solves the ray's quadratic for the nearer
 * crossing.
 */
using System.Numerics;

namespace Zendrel.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, scaled by the object's largest scale.</summary>
public class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var shape = Shape();
        var offset = ray.Origin - shape.Center;
        float b = Vector3.Dot(offset, ray.Direction);
        float c = offset.LengthSquared() - shape.Radius * shape.Radius;
        if (c > 0 && b > 0) return false;
        float discriminant = b * b - c;
        if (discriminant < 0) return false;
        // Only the nearer root is used: an origin at z = -2 looking along +Z at a 0.5 sphere at
        // zero has b = -2, c = 3.75 and t = 1.5. From inside, t is negative and the ray misses.
        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0) return false;
        if (t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - shape.Center), t);
        return true;
    }

    internal override WorldShape Shape()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        return new WorldShape(true, Transform.TransformPoint(Center), MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)),
            Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero);
    }
}
