/*
 * Checks the camera's conversions between world and screen points, for both projections, with
 * turned cameras and partial viewports. One test draws a small red quad with the headless backend
 * and compares the centre of its pixels with WorldToScreenPoint, so the formula is held to the
 * actual drawing. The other converts a point to the screen and back, which needs no drawing.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class CameraPointsTests
{
    public static TheoryData<CameraProjection, float, float, float, float> Cameras => new()
    {
        // projection, camera yaw (degrees), viewport x, viewport width, orthographic size
        { CameraProjection.Perspective, 0, 0, 1, 5 },
        { CameraProjection.Perspective, 30, 0.5f, 0.5f, 5 },
        { CameraProjection.Orthographic, 0, 0, 1, 3 },
        { CameraProjection.Orthographic, -20, 0.25f, 0.5f, 2 },
    };

    static Camera MakeCamera(CameraProjection projection, float yaw, float viewportX, float viewportWidth, float size)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Projection = projection;
        camera.OrthographicSize = size;
        camera.Viewport = new RectF(viewportX, 0, viewportWidth, 1);
        camera.Transform.Position = new Vector3(0.5f, 0.25f, -6);
        camera.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return camera;
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_screen_point_is_where_the_rasteriser_draws_the_world_point(
        CameraProjection projection, float yaw, float viewportX, float viewportWidth, float size)
    {
        var backend = new HeadlessBackend(160, 120);
        using var test = new TestHost(display: backend);
        var camera = MakeCamera(projection, yaw, viewportX, viewportWidth, size);
        // The offset is in camera space and turned with the camera, so the point lies 6 units
        // ahead at any yaw; that is the 6 expected in screen.Z.
        var world = camera.Transform.Position + Vector3.Transform(new Vector3(0.6f, -0.4f, 6), camera.Transform.Rotation);

        backend.BeginFrame(Color.Black);
        backend.BeginCamera(camera.View);
        // The quad takes the camera's rotation to face it squarely, then moves so that its centre
        // is the tested point.
        backend.DrawMesh(Mesh.Quad(0.1f, 0.1f), new Material(ShaderLibrary.UnlitColor) { Color = Color.Red },
            Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(world));
        backend.EndCamera();
        backend.EndFrame();
        var ink = InkCentre(backend.CaptureScreen());

        var screen = camera.WorldToScreenPoint(world);
        // The ink centre is an average over whole pixels, hence the margin of 1.5 pixels.
        Assert.InRange(screen.X, ink.X - 1.5f, ink.X + 1.5f);
        Assert.InRange(screen.Y, ink.Y - 1.5f, ink.Y + 1.5f);
        Assert.Equal(6, screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_to_world_undoes_world_to_screen(
        CameraProjection projection, float yaw, float viewportX, float viewportWidth, float size)
    {
        using var test = new TestHost();
        var camera = MakeCamera(projection, yaw, viewportX, viewportWidth, size);
        var world = new Vector3(-1.25f, 2f, 7f);

        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} is not {world}");
    }

    static Vector2 InkCentre(Image image)
    {
        var (sum, count) = (Vector2.Zero, 0);
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y) == Color.Red)
                {
                    // Pixel centres are summed, so a lone pixel at (10, 20) gives (10.5, 20.5).
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    count++;
                }
        // Fails with a clear message before a division by zero.
        Assert.True(count > 0, "nothing was drawn");
        return sum / count;
    }
}
