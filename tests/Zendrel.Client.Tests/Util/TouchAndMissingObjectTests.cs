/*
 * Checks the helpers that turn screen positions into world points, and how the animation, material
 * and button helpers answer when there is no object. The touch tests project known points through
 * a camera and compare them with what the helper finds. Every test opens a TestHost before it
 * makes scene objects.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

public class TouchTests
{
    static Camera MakeCamera(string name, Vector3 position, CameraProjection projection)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Projection = projection;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touch_position_is_the_world_point_under_the_pointer_at_the_objects_depth(bool pressed)
    {
        using var test = new TestHost();
        var camera = MakeCamera("camera", new Vector3(0, 0, -10), CameraProjection.Perspective);
        var obj = new SceneObject("piece");
        obj.Transform.Position = new Vector3(1, 1, 5);
        // The wanted point shares only its depth, 5, with the object, so x and y can be right only
        // if they come from the pointer.
        var wanted = new Vector3(-3, 2, 5);
        var pointer = camera.WorldToScreenPoint(wanted);
        test.Input.MoveMouse(new Vector2(pointer.X, pointer.Y));
        if (pressed) test.Input.PressMouse();
        test.Step();

        var point = Util.getTouchPositionForGameObject(camera, obj);

        // Projecting to the screen and back loses some float precision, hence the small tolerance.
        Assert.True(Vector3.Distance(wanted, point) < 1e-3f, $"{point}");
    }

    [Fact]
    public void Converted_point_takes_x_from_the_source_camera_and_y_and_depth_from_the_target()
    {
        using var test = new TestHost();
        var ui = MakeCamera("ui", new Vector3(0, 0, -10), CameraProjection.Orthographic);
        var world = MakeCamera("world", new Vector3(5, 0, -20), CameraProjection.Perspective);
        var src = new SceneObject("src");
        src.Transform.Position = new Vector3(2, -1, 0);
        var des = new SceneObject("des");
        des.Transform.Position = new Vector3(4, 3, 10);

        var point = Util.ConvertScreenPositionForGameObject(ui, world, src, des);

        // The result is projected again by the target camera, so all three parts can be compared
        // in screen space. The cameras differ in place and projection, so using the wrong one
        // would shift the numbers.
        var screen = world.WorldToScreenPoint(point);
        var expectedX = ui.WorldToScreenPoint(src.Transform.Position).X;
        var target = world.WorldToScreenPoint(des.Transform.Position);
        Assert.Equal(expectedX, screen.X, 2);
        Assert.Equal(target.Y, screen.Y, 2);
        Assert.Equal(target.Z, screen.Z, 2);
    }
}

public class MissingObjectTests
{
    [Fact]
    public void Without_an_object_they_give_what_the_library_gives_for_none()
    {
        using var test = new TestHost();

        Assert.Null(Util.GetAnimationClip(null, "walk"));
        Assert.Equal(0f, Util.GetAnimationTime(null, "walk"));
        Assert.Null(Util.GetMaterialByIndex(null, 0));
        // These three return nothing to compare; they pass by not throwing.
        Util.SetAnimationSpeed(null, "walk", 2);
        Util.ResetAnimationTime(null, "walk");
        Util.SetButtonState(null, true);
    }
}
