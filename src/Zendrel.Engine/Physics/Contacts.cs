/*
 * Finds whether two world shapes overlap and, if so, the direction and depth that would part them.
 * Test picks the routine by shape kind: centre distance for two spheres, closest point for a
 * sphere and a box, separating axes for two boxes. PhysicsWorld moves the first shape against the
 * normal and the second along it, so each routine must keep the normal pointing from first to
 * second. Shapes that merely touch give no contact, and the methods share no state.
 */
using System.Numerics;

namespace Zendrel.Engine.Physics;

/// <summary>An overlap of two shapes: the normal points from the first to the second; depth is how far they interpenetrate.</summary>
internal readonly record struct Contact(Vector3 Normal, float Depth, Vector3 Point);

/// <summary>Overlap tests between world shapes.</summary>
internal static class Contacts
{
    public static bool Test(in WorldShape a, in WorldShape b, out Contact contact)
    {
        if (a.IsSphere && b.IsSphere) return Spheres(a, b, out contact);
        if (a.IsSphere) return SphereBox(a, b, out contact);
        if (b.IsSphere)
        {
            var hit = SphereBox(b, a, out var flipped);
            // SphereBox takes the sphere first, so its normal is turned round to point from box a
            // to sphere b.
            contact = flipped with { Normal = -flipped.Normal };
            return hit;
        }
        return Boxes(a, b, out contact);
    }

    static bool Spheres(in WorldShape a, in WorldShape b, out Contact contact)
    {
        var d = b.Center - a.Center;
        float distance = d.Length(), reach = a.Radius + b.Radius;
        contact = default;
        if (distance >= reach) return false;
        // Coincident centres give no direction, and dividing by their distance would yield NaN, so
        // up is used. Otherwise, radii of 1 with centres 1.5 apart give a depth of 0.5.
        var normal = distance > 1e-6f ? d / distance : Vector3.UnitY;
        contact = new Contact(normal, reach - distance, a.Center + normal * a.Radius);
        return true;
    }

    static bool SphereBox(in WorldShape sphere, in WorldShape box, out Contact contact)
    {
        contact = default;
        var local = sphere.Center - box.Center;
        var closest = box.Center;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float p = Vector3.Dot(local, box.Axis(i)), h = box.HalfOf(i);
            if (p < -h || p > h) inside = false;
            // Clamping the centre's coordinate on each box axis builds the point of the box
            // closest to the sphere; for a centre inside, that is the centre itself, which has no
            // direction to push along.
            closest += box.Axis(i) * Math.Clamp(p, -h, h);
        }
        if (!inside)
        {
            var d = closest - sphere.Center;
            float distance = d.Length();
            if (distance >= sphere.Radius) return false;
            contact = new Contact(d / distance, sphere.Radius - distance, closest);
            return true;
        }
        // The centre is inside: push out through the nearest face.
        int axis = 0;
        float best = float.MaxValue, side = 1;
        for (int i = 0; i < 3; i++)
        {
            float p = Vector3.Dot(local, box.Axis(i)), gap = box.HalfOf(i) - MathF.Abs(p);
            if (gap < best) (best, axis, side) = (gap, i, p >= 0 ? 1 : -1);
        }
        // With a half extent of 1, a radius of 0.5 and the centre at 0.8 on x, the gap is 0.2, the
        // depth 0.7 and the normal -x. Moving the sphere 0.7 against it puts the centre at 1.5,
        // just touching.
        contact = new Contact(-box.Axis(axis) * side, best + sphere.Radius, sphere.Center);
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the contact uses the axis of least overlap.</summary>
    static bool Boxes(in WorldShape a, in WorldShape b, out Contact contact)
    {
        contact = default;
        var d = b.Center - a.Center;
        float bestDepth = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        Span<Vector3> axes = stackalloc Vector3[15];
        int count = 0;
        for (int i = 0; i < 3; i++) axes[count++] = a.Axis(i);
        for (int i = 0; i < 3; i++) axes[count++] = b.Axis(i);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a.Axis(i), b.Axis(j));
                // Parallel edges have a cross product near zero, which can't be normalised; the
                // face axes already cover that direction.
                if (cross.LengthSquared() > 1e-8f) axes[count++] = Vector3.Normalize(cross);
            }
        for (int k = 0; k < count; k++)
        {
            var axis = axes[k];
            float ra = Extent(a, axis), rb = Extent(b, axis), distance = Vector3.Dot(d, axis);
            float overlap = ra + rb - MathF.Abs(distance);
            // One axis with a gap proves the boxes apart, so the remaining axes need no test.
            if (overlap <= 0) return false;
            // The margin keeps the earlier axis on a near tie, so face axes, listed first, win
            // over edge pairs despite rounding.
            if (overlap < bestDepth - 1e-6f)
            {
                bestDepth = overlap;
                bestAxis = distance >= 0 ? axis : -axis;
            }
        }
        var point = a.Center + d / 2;
        contact = new Contact(bestAxis, bestDepth, point);
        return true;
    }

    /// <summary>
    /// Half the length of the box's projection onto a unit axis; a longer axis would scale the
    /// overlap and spoil the comparison of depths.
    /// </summary>
    static float Extent(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
