/*
 * Checks the geometry and the hierarchy of Transform together with the Euler conversions in
 * Rotations. No host is started, as transforms work on objects that belong to no scene. The
 * AssertClose helpers compare within a tolerance, because poses pass through quaternions and
 * matrices in float arithmetic. PosedPair supplies a parent and a child with unlike rotations and
 * scales, so that a wrong order of multiplication changes the result instead of cancelling out.
 */
using System.Numerics;

namespace Zendrel.Engine.Tests;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++)
                Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < Tolerance, $"[{row},{col}]: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The cases with two angles fix the order: roll about Z, then pitch about X, then yaw about Y.
    /// For (90, 90, 0), pitch turns forward to -Y and yaw leaves it there; yaw first would give +X.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, "forward", 1, 0, 0)]
    [InlineData(0, -90, 0, "forward", -1, 0, 0)]
    [InlineData(90, 0, 0, "forward", 0, -1, 0)]
    [InlineData(0, 0, 90, "right", 0, 1, 0)]
    [InlineData(90, 90, 0, "forward", 0, -1, 0)]
    [InlineData(0, 90, 90, "right", 0, 1, 0)]
    [InlineData(90, 0, 90, "up", -1, 0, 0)]
    public void Euler_angles_turn_axes_like_a_y_up_left_handed_engine(float x, float y, float z, string axis, float ex, float ey, float ez)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var actual = axis switch { "forward" => t.Forward, "right" => t.Right, _ => t.Up };
        AssertClose(new Vector3(ex, ey, ez), actual);
    }

    /// <summary>
    /// Results are brought into 0 to 360, so -10 becomes 350 and 370 becomes 10. At a pitch of 90
    /// or 270, yaw and roll turn about the same axis and cannot be told apart; the expected values
    /// put the whole turn into yaw.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, 370, -45, 0, 10, 315)]
    [InlineData(45, 135, 270, 45, 135, 270)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 60, 0, 270, 60, 0)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var euler = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        AssertClose(new Vector3(ex, ey, ez), euler, 0.01f);
    }

    [Fact]
    public void Euler_round_trip_preserves_the_rotation_for_many_angles()
    {
        // The fixed seed makes each run test the same angles.
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var angles = new Vector3(random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360);
            var q = Rotations.FromEuler(angles);
            var back = Rotations.FromEuler(Rotations.ToEuler(q));
            // Rotated vectors are compared, not angles, since different angles can mean the same
            // rotation: (100, 0, 0) equals (80, 180, 180).
            AssertClose(Vector3.Transform(new Vector3(1, 2, 3), q), Vector3.Transform(new Vector3(1, 2, 3), back), 1e-3f);
        }
    }

    private static (Transform Parent, Transform Child) PosedPair()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(3, -2, 5);
        parent.LocalEulerAngles = new Vector3(15, 40, -25);
        // The parent's scale must be uniform. An uneven one over a rotated child would shear it,
        // and no local position, rotation and scale could reproduce that world matrix.
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 1, 1);
        child.LocalEulerAngles = new Vector3(0, 30, 60);
        child.LocalScale = new Vector3(1, 3, 1);
        return (parent, child);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var (parent, child) = PosedPair();
        var worldBefore = child.LocalToWorldMatrix;
        var localBefore = (child.LocalPosition, child.LocalRotation, child.LocalScale);

        child.SetParent(parent, worldPositionStays);
        Assert.Same(parent, child.Parent);
        if (worldPositionStays)
            AssertClose(worldBefore, child.LocalToWorldMatrix);
        else
        {
            // Exact equality holds here because the local values are left untouched, not
            // recomputed.
            Assert.Equal(localBefore, (child.LocalPosition, child.LocalRotation, child.LocalScale));
            // Vectors are rows in System.Numerics, so the factors apply from left to right: scale,
            // rotation, translation, then the parent.
            AssertClose(child.LocalToWorldMatrix, Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
                                                  * Matrix4x4.CreateTranslation(child.LocalPosition) * parent.LocalToWorldMatrix);
        }

        var worldInside = child.LocalToWorldMatrix;
        // Leaving the parent with the world pose kept is tried in both cases, as it has to fold
        // the parent's matrix into the local values.
        child.SetParent(null, worldPositionStays: true);
        AssertClose(worldInside, child.LocalToWorldMatrix);
    }

    [Fact]
    public void World_setters_points_and_matrices_agree()
    {
        var (parent, child) = PosedPair();
        child.SetParent(parent, false);
        child.Position = new Vector3(7, 8, 9);
        AssertClose(new Vector3(7, 8, 9), child.Position);
        var rotation = Rotations.FromEuler(10, 20, 30);
        child.Rotation = rotation;
        AssertClose(Vector3.Transform(Vector3.UnitZ, rotation), child.Forward);

        var point = new Vector3(-4, 0.5f, 2);
        AssertClose(point, child.InverseTransformPoint(child.TransformPoint(point)));
        AssertClose(Matrix4x4.Identity, child.LocalToWorldMatrix * child.WorldToLocalMatrix);
        // The parent's 2 multiplies the child's (1, 3, 1).
        AssertClose(new Vector3(2, 6, 2), child.LossyScale);

        // The parent is itself a root, so moving it by 1 in X must show up in the child's world
        // position; a cached matrix that was not renewed would still give 7.
        parent.LocalPosition += new Vector3(1, 0, 0);
        AssertClose(new Vector3(8, 8, 9), child.Position);
    }

    [Fact]
    public void LookAt_rotate_and_translate()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        AssertClose(Vector3.UnitZ, t.Forward);
        // The offset to the target is (3, 4, 0) with length 5, so forward is (0.6, 0.8, 0).
        t.LookAt(new Vector3(4, 5, 1));
        AssertClose(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0));
        // Translate follows the object's own axes unless told otherwise: after the 90 degree yaw
        // its Z points along world X, and X goes from 1 to 3.
        t.Translate(new Vector3(0, 0, 2));
        AssertClose(new Vector3(3, 1, 1), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        AssertClose(new Vector3(3, 1, 3), t.Position);
    }

    [Fact]
    public void Find_by_path_and_sibling_order()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.SetParent(root);
        b.SetParent(root);
        c.SetParent(a);

        Assert.Same(c, root.Find("a/c"));
        Assert.Same(b, root.Find("b"));
        Assert.Null(root.Find("a/missing"));
        // A path starts at the direct children, so a grandchild's bare name finds nothing, and
        // neither does a path with an empty segment.
        Assert.Null(root.Find("c"));
        Assert.Null(root.Find("a//c"));

        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        // An index past the end is clamped to the last place.
        b.SetSiblingIndex(5);
        Assert.Same(b, root.GetChild(root.ChildCount - 1));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
        // The refused calls leave the hierarchy as it was.
        Assert.Null(a.Parent);
    }
}
