/*
 * Draws a trail into a 64x48 headless screen and checks both its list of points and the pixels
 * read back, then checks mesh normals on small hand-built shapes. The constructor starts a host on
 * that backend and places an orthographic camera before each test. The trail test alternates
 * between stepping the host and moving the object, since points are laid down as frames run. The
 * normals test works on Mesh alone and needs nothing from the host.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>A trail behind a moving object, drawn through a camera, and the mesh normals worked out from the faces.</summary>
public sealed class TrailRendererTests : IDisposable
{
    readonly HeadlessBackend _backend = new(64, 48);
    readonly TestHost _test;

    public TrailRendererTests()
    {
        // The host must exist before the camera object is made, because an object created without
        // a host joins no scene.
        _test = new TestHost(renderer: new SceneRenderer(_backend));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        (camera.BackgroundColor, camera.Projection, camera.OrthographicSize) = (Color.Black, CameraProjection.Orthographic, 2.4f);
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_trail_follows_its_object_narrows_to_the_end_width_and_forgets_old_points()
    {
        var rocket = new SceneObject("rocket");
        rocket.Transform.Position = new Vector3(-2, 0, 0);
        var trail = rocket.AddComponent<TrailRenderer>();
        (trail.Duration, trail.StartWidth, trail.EndWidth, trail.MinVertexDistance) = (0.5f, 0.8f, 0.2f, 0.05f);
        trail.SharedMaterial = new Material(ShaderLibrary.UnlitColor) { Color = Color.White };

        // Each pass steps first and moves afterwards, so points are laid at x = -2, -1.5, -1 and
        // -0.5, and the step after the loop adds the fifth at 0. The oldest point is then 0.4 s
        // old, still within the 0.5 s duration.
        for (int i = 0; i < 4; i++)
        {
            _test.Step(1, 0.1f);
            rocket.Transform.Position += new Vector3(0.5f, 0, 0);
        }
        _test.Step(1, 0.1f);
        var shot = _backend.CaptureScreen();
        int count = trail.PointCount;
        // Index 0 is the oldest point and the last index the newest, so the width grows from
        // EndWidth to StartWidth along the list.
        float head = trail.WidthAt(count - 1), tail = trail.WidthAt(0);
        rocket.Transform.Position = new Vector3(5, 0, 0);
        _test.Step(1, 0.1f);
        // Together with the step before it this makes 0.6 s at the new place, longer than the
        // duration, so the old points expire and one remains.
        _test.Step(5, 0.1f);

        Assert.Equal(5, count);
        Assert.Equal(0.8f, head, 4);
        Assert.Equal(0.2f, tail, 4);
        // The ribbon lies along y = 0 from x = -2 to 0: white across the middle row, black above its widest part.
        Assert.Equal(Color.White, shot.GetPixel(22, 24));
        Assert.Equal(Color.Black, shot.GetPixel(22, 10));
        // The camera looks at x = 0 in column 32, so column 50 lies ahead of the ribbon's head.
        Assert.Equal(Color.Black, shot.GetPixel(50, 24));
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Normals_are_recalculated_from_the_faces_each_vertex_belongs_to()
    {
        var quad = Mesh.Quad(2, 2);
        quad.Normals = [];
        quad.RecalculateNormals();
        var tent = new Mesh
        {
            Vertices = [new(-1, 0, 0), new(0, 1, 0), new(0, 1, 1), new(-1, 0, 1), new(1, 0, 0), new(1, 0, 1)],
            Indices = [0, 2, 1, 0, 3, 2, 1, 5, 4, 1, 2, 5],
        };
        tent.RecalculateNormals();

        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        float half = MathF.Sqrt(0.5f);
        Assert.Equal(new Vector3(-half, half, 0), tent.Normals[0]);
        Assert.Equal(new Vector3(half, half, 0), tent.Normals[4]);
        // Vertex 1 belongs to one left face and two right faces of equal area, so the normals add
        // up to a multiple of (1, 3, 0) and Y is about 0.95 rather than 1.
        Assert.True(tent.Normals[1] is { Y: > 0.9f, Z: 0 }, "the ridge's normal is the faces' mean");
    }
}
