/*
 * Clips a ray against the three pairs of faces of a box in the object's local space, and describes
 * the same box in world space for the overlap tests. The ray casts in Physics reach the first
 * through Collider.Raycast; PhysicsWorld asks for the second when it gathers bounds and again
 * before each exact test. Both read the Transform on every call and store nothing, so they follow
 * a body that moved within the step.
 */
using System.Numerics;

namespace Zendrel.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        // Not normalised on purpose of scale: origin and direction shrink or grow together, so a
        // distance found here also holds for the world ray in GetPoint.
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size / 2;
        float near = 0, far = maxDistance;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i], h = MathF.Abs(half[i]);
            // A ray parallel to this pair of faces can't be divided by d; it misses unless its
            // origin lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float enterSign = -MathF.Sign(d);
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Unit box at the origin, ray from z = -3 along +z: t1 = 2.5, t2 = 3.5, so near is 2.5
            // and the normal's sign -1, facing the ray.
            if (t1 > near)
            {
                near = t1;
                axis = i;
                sign = enterSign;
            }
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        // No face was entered ahead of the origin, as when the ray starts inside the box: that
        // counts as a miss.
        if (axis < 0) return false;
        var localNormal = Vector3.Zero;
        localNormal[axis] = sign;
        var normal = Vector3.Normalize(Transform.TransformDirection(localNormal));
        hit = new RaycastHit(this, ray.GetPoint(near), normal, near);
        return true;
    }

    internal override WorldShape Shape()
    {
        var rotation = Transform.Rotation;
        var scale = Vector3.Abs(Transform.LossyScale);
        return new WorldShape(false, Transform.TransformPoint(Center), 0,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(Size) / 2 * scale);
    }
}
