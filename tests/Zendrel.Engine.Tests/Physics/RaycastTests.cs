/*
 * Checks raycasts against placed colliders, and the camera's conversions between screen and world
 * that produce such rays. Most tests cast straight after placing a collider, without a step, so
 * colliders must be found as soon as they exist. Only the mouse test steps the host, because the
 * pointer position reaches the input class with a frame. Expected distances rest on the default
 * shapes: a box with sides of 1 and a sphere of radius 0.5.
 */
using System.Numerics;
using Zendrel.Engine.Physics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class RaycastTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The collider keeps its default size, which the distances expected by the tests depend on.
    /// </summary>
    static T Place<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void The_nearest_collider_on_the_ray_is_hit()
    {
        Place<BoxCollider>("far", new Vector3(0, 0, 9));
        Place<SphereCollider>("near", new Vector3(0, 0, 4));
        Place<BoxCollider>("aside", new Vector3(3, 0, 2));

        Assert.True(Engine.Physics.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        // The sphere's centre is at 4 and its radius is 0.5, so its surface is met at 3.5. The
        // normal points back towards the ray's origin.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 3.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // All hits come back nearest first, and the box to the side is left out.
        Assert.Equal(["near", "far"], Engine.Physics.Physics.RaycastAll(AlongZ).Select(h => h.SceneObject.Name));
    }

    /// <summary>
    /// A mask of -1 has every bit set, so the nearer box wins; 1 &lt;&lt; 5 selects only the far
    /// one, and 1 &lt;&lt; 3 neither. A distance of 3 stops short of the near face at 3.5. The
    /// default mask passes over layer 2, so the far box is hit.
    /// </summary>
    [Theory]
    [InlineData(-1, 100f, "near")]
    [InlineData(1 << 5, 100f, "far")]
    [InlineData(1 << 3, 100f, null)]
    [InlineData(-1, 3f, null)]
    [InlineData(Engine.Physics.Physics.DefaultRaycastLayers, 100f, "far")]
    public void Layer_masks_and_distance_limit_what_is_hit(int mask, float distance, string? expected)
    {
        Place<BoxCollider>("near", new Vector3(0, 0, 4), layer: 2);
        Place<BoxCollider>("far", new Vector3(0, 0, 9), layer: 5);
        var found = Engine.Physics.Physics.Raycast(AlongZ, out var hit, distance, mask);
        // A miss is turned into null, so the hit is read only when there is one.
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void Rotated_and_scaled_boxes_are_hit_on_their_real_faces()
    {
        var box = Place<BoxCollider>("turned", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
        Assert.True(box.Raycast(AlongZ, out var hit, 100));
        // Scaling gives sides of 2, and the turn points an edge at the ray. That edge is half the
        // diagonal, the root of 2, in front of the centre, so the hit is at about 8.586 and not at
        // 9.
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 3);
        // The turned box reaches about 1.414 to the side, so a ray at x = 1.6 passes it.
        Assert.False(box.Raycast(new Ray(new Vector3(1.6f, 0, 0), Vector3.UnitZ), out _, 100));
    }

    [Fact]
    public void Disabled_colliders_and_rays_starting_inside_miss()
    {
        var box = Place<BoxCollider>("box", new Vector3(0, 0, 5));
        box.Enabled = false;
        Assert.False(Engine.Physics.Physics.Raycast(AlongZ));
        box.Enabled = true;
        // This ray starts at the box's centre, and the face it leaves through must not be reported
        // as a hit.
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ)));
    }

    [Fact]
    public void A_ray_from_the_camera_through_the_mouse_hits_the_collider_under_it()
    {
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Three cards in a row at depth 10; the right one is under the mouse.
        foreach (var (name, x) in new[] { ("left", -3f), ("middle", 0f), ("right", 3f) })
            Place<BoxCollider>(name, new Vector3(x, 0, 10));
        var screenPoint = camera.WorldToScreenPoint(new Vector3(3, 0, 10));
        Assert.True(screenPoint.X > Screen.Width / 2f, "a point to the right shows right of the centre");
        Assert.Equal(Screen.Height / 2f, screenPoint.Y, 2);
        // The screen point's third component is the depth in front of the camera, here the 10 at
        // which the cards stand.
        Assert.Equal(10, screenPoint.Z, 3);

        // The step is needed before MousePosition is read, since moved input shows only in the
        // next frame.
        _test.Input.MoveMouse(new Vector2(screenPoint.X, screenPoint.Y));
        _test.Step();
        var ray = camera.ScreenPointToRay(Engine.Input.Input.MousePosition);
        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit, 10000, Engine.Physics.Physics.AllLayers));
        Assert.Equal("right", hit.SceneObject.Name);

        // Passing the same depth back as the third component undoes the first conversion and
        // returns the card's position.
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 10));
        Assert.Equal(3, world.X, 3);
        Assert.Equal(10, world.Z, 3);
    }

    [Fact]
    public void An_orthographic_camera_casts_parallel_rays()
    {
        var camera = new SceneObject("ortho").AddComponent<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = 5;
        // Screen y = 0 is the top edge. The orthographic size is half the view's height, so this
        // ray starts 5 above the camera and runs parallel to its forward axis.
        var top = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, 0));
        Assert.Equal(Vector3.UnitZ, top.Direction);
        Assert.Equal(5, top.Origin.Y, 3);
    }
}
