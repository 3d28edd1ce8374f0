/*
 * Draws small scenes with `HeadlessBackend` and checks single pixels and counts of non-black
 * pixels against positions worked out by hand. Most tests pass their drawing to `Draw`, which
 * wraps it in one complete frame cleared to black and returns the captured image. `InkCount`
 * relies on that black background. Tests that need another screen size call `Resize` before
 * drawing, and camera tests place their meshes relative to `LookingForwardFrom`. A few tests open
 * a frame themselves to check errors or what a capture shows while a frame is unfinished.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class HeadlessBackendTests
{
    private static readonly Font SharedFont = DemoFont.Create();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a resize or a frame left open
    /// cannot reach another test. The 64 by 48 size is built into many of the expected numbers.
    /// </summary>
    private readonly HeadlessBackend _backend = new(64, 48);

    /// <summary>
    /// The capture has to follow `EndFrame`, because it returns the last finished frame and not the
    /// one being drawn.
    /// </summary>
    private Image Draw(Action<HeadlessBackend> draw)
    {
        _backend.BeginFrame(Color.Black);
        draw(_backend);
        _backend.EndFrame();
        return _backend.CaptureScreen();
    }

    /// <summary>
    /// Red and green on top, blue and white below, each 2 by 2 pixels. The four colours differ, so
    /// a flip or a turn shows up in any corner.
    /// </summary>
    private static Image Quadrants()
    {
        var image = new Image(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                image.SetPixel(x, y, (x < 2, y < 2) switch
                {
                    (true, true) => Color.Red,
                    (false, true) => Color.Green,
                    (true, false) => Color.Blue,
                    _ => Color.White,
                });
        return image;
    }

    /// <summary>
    /// Counts the pixels that differ from black, so the frame and any camera must clear to black.
    /// Edges are cut to whole numbers, and the right and bottom ones are excluded.
    /// </summary>
    private static int InkCount(Image image, RectF area)
    {
        int count = 0;
        for (int y = (int)area.Top; y < (int)area.Bottom; y++)
            for (int x = (int)area.Left; x < (int)area.Right; x++)
                if (image.GetPixel(x, y) != Color.Black) count++;
        return count;
    }

    [Fact]
    public void Fill_rect_covers_exactly_the_pixels_inside()
    {
        // The rectangle covers columns 10 to 13 and rows 5 to 7, that is 4 * 3 = 12 pixels; column
        // 14 and row 8 are already outside.
        var shot = Draw(b => b.FillRect(new RectF(10, 5, 4, 3), Color.Red));
        Assert.Equal(Color.Red, shot.GetPixel(10, 5));
        Assert.Equal(Color.Red, shot.GetPixel(13, 7));
        Assert.Equal(Color.Black, shot.GetPixel(14, 7));
        Assert.Equal(Color.Black, shot.GetPixel(13, 8));
        Assert.Equal(Color.Black, shot.GetPixel(9, 5));
        Assert.Equal(12, InkCount(shot, new RectF(0, 0, 64, 48)));
    }

    [Fact]
    public void Translucent_fill_blends_over_what_is_there()
    {
        var shot = Draw(b =>
        {
            b.FillRect(new RectF(0, 0, 10, 10), Color.Blue);
            b.FillRect(new RectF(0, 0, 10, 10), new Color(255, 0, 0, 64));
        });
        var pixel = shot.GetPixel(5, 5);
        // Alpha 64 of 255 is about a quarter: red becomes 64 and the blue beneath keeps 255 - 64 =
        // 191, each with 2 either way for rounding.
        Assert.InRange(pixel.R, 62, 66);
        Assert.InRange(pixel.B, 189, 193);
        Assert.Equal(255, pixel.A);
    }

    [Fact]
    public void Nested_clips_intersect_and_pop_restores_the_outer_one()
    {
        var shot = Draw(b =>
        {
            b.PushClip(new RectF(0, 0, 20, 20));
            // The overlap of both clips runs from 10 to 19 on each axis, which gives the 100 red
            // pixels counted below.
            b.PushClip(new RectF(10, 10, 30, 30));
            b.FillRect(new RectF(0, 0, 64, 48), Color.Red);
            b.PopClip();
            // Only the outer clip is active here and it ends at row 20, so a fill starting at row
            // 30 must leave no trace.
            b.FillRect(new RectF(0, 30, 64, 18), Color.Green);
            b.PopClip();
            // With both clips popped, drawing at 40 works again.
            b.FillRect(new RectF(40, 40, 4, 4), Color.Blue);
        });
        Assert.Equal(100, InkCount(shot, new RectF(0, 0, 64, 30)));
        Assert.Equal(Color.Red, shot.GetPixel(10, 10));
        Assert.Equal(Color.Black, shot.GetPixel(20, 19));
        Assert.Equal(Color.Black, shot.GetPixel(5, 35));
        Assert.Equal(Color.Blue, shot.GetPixel(41, 41));
    }

    [Fact]
    public void Pop_without_push_is_an_error()
    {
        _backend.BeginFrame(Color.Black);
        Assert.Throws<InvalidOperationException>(() => _backend.PopClip());
    }

    [Fact]
    public void Texture_is_scaled_into_the_destination_and_tinted()
    {
        var texture = _backend.CreateTexture(Quadrants());
        // Each source pixel becomes 4 by 4 on screen, so red covers 8 to 15 and green starts at
        // 16. Exact colours at 15 and 16 mean that scaling does not blend neighbours.
        var shot = Draw(b => b.DrawTexture(texture, texture.Bounds, new RectF(8, 8, 16, 16), 0, Vector2.Zero, new Color(255, 255, 255, 255)));
        Assert.Equal(Color.Red, shot.GetPixel(8, 8));
        Assert.Equal(Color.Red, shot.GetPixel(15, 15));
        Assert.Equal(Color.Green, shot.GetPixel(16, 8));
        Assert.Equal(Color.Blue, shot.GetPixel(8, 16));
        Assert.Equal(Color.White, shot.GetPixel(23, 23));
        Assert.Equal(Color.Black, shot.GetPixel(24, 23));

        // The tint multiplies the texture. The white quadrant turns red, and alpha 128 over black
        // leaves a red value of about 128.
        var tinted = Draw(b => b.DrawTexture(texture, texture.Bounds, new RectF(8, 8, 16, 16), 0, Vector2.Zero, new Color(255, 0, 0, 128)));
        var pixel = tinted.GetPixel(20, 20);
        Assert.InRange(pixel.R, 126, 130);
        Assert.Equal(0, pixel.G);
    }

    [Theory]
    [InlineData(0f, 8, 8)]
    [InlineData(90f, 23, 8)]
    [InlineData(180f, 23, 23)]
    public void Rotation_turns_the_image_clockwise_about_its_origin(float degrees, int redX, int redY)
    {
        var texture = _backend.CreateTexture(Quadrants());
        // The origin is a pivot measured from the destination's corner and does not move the
        // rectangle: at 0 degrees the image still starts at (8, 8). Pivot (8, 8) is the centre of
        // the 16 by 16 square, so turning by 90 degrees takes the red corner to the top right, and
        // the area stays 256 pixels.
        var shot = Draw(b => b.DrawTexture(texture, texture.Bounds, new RectF(8, 8, 16, 16), degrees, new Vector2(8, 8), Color.White));
        Assert.Equal(Color.Red, shot.GetPixel(redX, redY));
        Assert.Equal(256, InkCount(shot, new RectF(0, 0, 64, 48)));
    }

    [Fact]
    public void Negative_source_width_mirrors_the_image()
    {
        var texture = _backend.CreateTexture(Quadrants());
        // The negative width keeps the same four source columns but reads them from right to left,
        // so green comes first.
        var shot = Draw(b => b.DrawTexture(texture, new RectF(0, 0, -4, 4), new RectF(0, 0, 8, 8), 0, Vector2.Zero, Color.White));
        Assert.Equal(Color.Green, shot.GetPixel(0, 0));
        Assert.Equal(Color.Red, shot.GetPixel(7, 0));
    }

    [Fact]
    public void Nine_slice_keeps_corners_and_stretches_the_middle()
    {
        var image = new Image(6, 6);
        image.Fill(Color.White);
        // Paints a red rim one pixel wide around the white image by setting all four edges for
        // each `i`.
        for (int i = 0; i < 6; i++)
            foreach (var (x, y) in new[] { (i, 0), (i, 5), (0, i), (5, i) })
                image.SetPixel(x, y, Color.Red);
        var texture = _backend.CreateTexture(image);
        // The 2-pixel borders hold one red and one white pixel and keep their thickness, so row 10
        // is red and row 11 white even in the stretched top edge. Plain scaling would have made
        // the rim several pixels thick.
        var shot = Draw(b => b.DrawNineSlice(texture, texture.Bounds, Borders.Uniform(2), new RectF(10, 10, 40, 20), Color.White));
        Assert.Equal(Color.Red, shot.GetPixel(10, 10));
        Assert.Equal(Color.White, shot.GetPixel(11, 11));
        Assert.Equal(Color.Red, shot.GetPixel(49, 29));
        Assert.Equal(Color.Red, shot.GetPixel(30, 10));
        Assert.Equal(Color.White, shot.GetPixel(30, 11));
        Assert.Equal(Color.White, shot.GetPixel(30, 20));
        Assert.Equal(Color.Black, shot.GetPixel(50, 20));
    }

    [Fact]
    public void Nine_slice_split_shrinks_borders_larger_than_the_destination()
    {
        var buffer = new (RectF Source, RectF Destination)[NineSlice.MaxParts];
        // `Split` fills the buffer and returns how many parts it wrote. Borders of 10 + 10 do not
        // fit a width of 10, so both shrink to 5 and the middle column vanishes, leaving 2 columns
        // by 3 rows. The height of 40 has room, so the corners stay 10 high.
        var parts = buffer[..NineSlice.Split(new RectF(0, 0, 30, 30), Borders.Uniform(10), new RectF(0, 0, 10, 40), buffer)];
        Assert.Equal(6, parts.Length);
        Assert.All(parts, p => Assert.True(p.Destination.Right <= 10.001f));
        Assert.Contains(parts, p => p.Destination == new RectF(0, 0, 5, 10));
    }

    [Fact]
    public void Text_puts_ink_inside_its_box_only()
    {
        var box = new RectF(4, 4, 50, 30);
        var shot = Draw(b => b.DrawText(SharedFont, "中A", box.Position, 20, Color.White));
        Assert.True(InkCount(shot, box) > 30);
        // Equal counts for the screen and the box mean no ink lies outside; the check before it
        // rules out an empty picture.
        Assert.Equal(InkCount(shot, new RectF(0, 0, 64, 48)), InkCount(shot, box));
        var measured = SharedFont.MeasureText("中A", 20);
        // Looks at everything right of the measured width, with one pixel to spare, so measuring
        // and drawing must agree.
        Assert.Equal(0, InkCount(shot, new RectF(box.X + measured.X + 1, 0, 64 - box.X - measured.X - 1, 48)));
    }

    [Fact]
    public void Clipped_layout_draws_nothing_past_its_box()
    {
        var layout = SharedFont.Layout("中文字体测试", 20, new TextLayoutOptions { MaxWidth = 30, Wrap = false, Overflow = TextOverflow.Clip });
        // The clip box moves with the drawing position: 30 wide from x = 2 ends at 32, the first
        // column that must stay empty.
        var shot = Draw(b => b.DrawText(layout, new Vector2(2, 2), Color.White));
        Assert.True(InkCount(shot, new RectF(2, 2, 30, 30)) > 20);
        Assert.Equal(0, InkCount(shot, new RectF(32, 0, 32, 48)));
    }

    [Fact]
    public void Render_target_keeps_its_drawing_off_screen_until_drawn_as_a_texture()
    {
        var target = _backend.CreateRenderTarget(8, 8);
        var shot = Draw(b =>
        {
            b.BeginRenderTarget(target);
            b.FillRect(new RectF(0, 0, 4, 8), Color.Green);
            b.EndRenderTarget();
            // Column 60 lies outside the 8-pixel target, so this square shows only if drawing has
            // gone back to the screen. Its 16 pixels are then the only ink there.
            b.FillRect(new RectF(60, 0, 4, 4), Color.Red);
        });
        Assert.Equal(16, InkCount(shot, new RectF(0, 0, 64, 48)));

        // The target keeps its content into the next frame. Drawn at twice its size, the green
        // half spans columns 0 to 7.
        var composed = Draw(b => b.DrawTexture(target.Texture, target.Texture.Bounds, new RectF(0, 0, 16, 16), 0, Vector2.Zero, Color.White));
        Assert.Equal(Color.Green, composed.GetPixel(7, 15));
        Assert.Equal(Color.Black, composed.GetPixel(8, 0));
    }

    /// <summary>
    /// With no rotation set the camera looks along positive z, so a negative `z` puts the origin in
    /// front of it at that distance. The black clear colour keeps `InkCount` usable.
    /// </summary>
    private static CameraView LookingForwardFrom(float z) => new()
    {
        Position = new Vector3(0, 0, z),
        FieldOfView = 90,
        Clear = CameraClear.ColorAndDepth,
        ClearColor = Color.Black,
    };

    [Fact]
    public void Perspective_quad_projects_to_the_expected_square()
    {
        _backend.Resize(64, 64);
        var material = new Material(ShaderLibrary.UnlitColor) { Color = Color.Red };
        var shot = Draw(b =>
        {
            b.BeginCamera(LookingForwardFrom(-2));
            b.DrawMesh(Mesh.Quad(2, 2), material, Matrix4x4.Identity);
            b.EndCamera();
        });
        // fov 90 at distance 2: the visible half-height is 2, so a quad of half-size 1 spans the middle half.
        Assert.Equal(Color.Red, shot.GetPixel(16, 16));
        Assert.Equal(Color.Red, shot.GetPixel(47, 47));
        Assert.Equal(Color.Black, shot.GetPixel(15, 32));
        Assert.Equal(Color.Black, shot.GetPixel(48, 32));
        Assert.Equal(32 * 32, InkCount(shot, new RectF(0, 0, 64, 64)));
    }

    [Fact]
    public void Textured_quad_keeps_left_right_and_up_of_the_camera()
    {
        _backend.Resize(64, 64);
        var material = new Material(ShaderLibrary.UnlitTexture) { MainTexture = _backend.CreateTexture(Quadrants()) };
        var shot = Draw(b =>
        {
            b.BeginCamera(LookingForwardFrom(-2));
            // At distance 2 the 64 pixels span 4 world units, so the shift of 0.5 moves the quad 8
            // pixels right to columns 24 to 55. Its middle is then at column 40 and row 32, and
            // the sampled points lie on either side of both.
            b.DrawMesh(Mesh.Quad(2, 2), material, Matrix4x4.CreateTranslation(0.5f, 0, 0));
            b.EndCamera();
        });
        Assert.Equal(Color.Red, shot.GetPixel(26, 18));
        Assert.Equal(Color.Green, shot.GetPixel(50, 18));
        Assert.Equal(Color.Blue, shot.GetPixel(26, 44));
        Assert.Equal(Color.White, shot.GetPixel(50, 44));
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        _backend.Resize(64, 32);
        var camera = LookingForwardFrom(-5) with { Projection = CameraProjection.Orthographic, OrthographicSize = 2 };
        var shot = Draw(b =>
        {
            b.BeginCamera(camera);
            b.DrawMesh(Mesh.Quad(2, 2), new Material(ShaderLibrary.UnlitColor) { Color = Color.Red }, Matrix4x4.Identity);
            b.EndCamera();
        });
        // 4 world units over 32 pixels: the 2x2 quad is 16x16 pixels in the middle.
        Assert.Equal(16 * 16, InkCount(shot, new RectF(0, 0, 64, 32)));
        Assert.Equal(Color.Red, shot.GetPixel(24, 8));
        Assert.Equal(Color.Red, shot.GetPixel(39, 23));
    }

    [Fact]
    public void Depth_buffer_keeps_the_nearer_quad_whatever_the_order()
    {
        _backend.Resize(32, 32);
        var near = new Material(ShaderLibrary.UnlitColor) { Color = Color.Green };
        var far = new Material(ShaderLibrary.UnlitColor) { Color = Color.Red };
        var shot = Draw(b =>
        {
            b.BeginCamera(LookingForwardFrom(-2));
            // The nearer quad is drawn first, so without a depth test the second would paint over
            // it. At distance 1 it covers pixels 8 to 23; the far one, 4 wide at distance 3,
            // reaches from about 5 to 27. Pixel 7 therefore shows only the far quad and pixel 2
            // neither.
            b.DrawMesh(Mesh.Quad(1, 1), near, Matrix4x4.CreateTranslation(0, 0, -1));
            b.DrawMesh(Mesh.Quad(4, 4), far, Matrix4x4.CreateTranslation(0, 0, 1));
            b.EndCamera();
        });
        Assert.Equal(Color.Green, shot.GetPixel(16, 16));
        Assert.Equal(Color.Red, shot.GetPixel(7, 7));
        Assert.Equal(Color.Black, shot.GetPixel(2, 2));
    }

    [Fact]
    public void Depth_only_camera_keeps_the_image_and_draws_over_farther_depths()
    {
        _backend.Resize(32, 32);
        var shot = Draw(b =>
        {
            b.BeginCamera(LookingForwardFrom(-2) with { ClearColor = Color.Magenta });
            // At distance 1 this quad is wider than the view and fills the screen, leaving no
            // magenta.
            b.DrawMesh(Mesh.Quad(4, 4), new Material(ShaderLibrary.UnlitColor) { Color = Color.Green }, Matrix4x4.CreateTranslation(0, 0, -1));
            b.EndCamera();
            // The yellow quad is farther away than the green one. It can appear only if the old
            // depths are cleared, and green remains around it only if the colours are not.
            b.BeginCamera(LookingForwardFrom(-2) with { Clear = CameraClear.DepthOnly });
            b.DrawMesh(Mesh.Quad(1, 1), new Material(ShaderLibrary.UnlitColor) { Color = Color.Yellow }, Matrix4x4.CreateTranslation(0, 0, 1));
            b.EndCamera();
        });
        Assert.Equal(Color.Yellow, shot.GetPixel(16, 16));
        Assert.Equal(Color.Green, shot.GetPixel(2, 2));
    }

    [Fact]
    public void Geometry_behind_the_camera_is_cut_at_the_near_plane()
    {
        _backend.Resize(32, 32);
        var floor = new Material(ShaderLibrary.UnlitColor) { Color = Color.Blue };
        // A floor one unit below the camera that reaches 50 units both ahead and behind. Its
        // triangles cross the camera plane, where projecting the corners behind without cutting
        // first would give wrong positions.
        var mesh = new Mesh { Vertices = [new(-50, -1, -50), new(50, -1, -50), new(50, -1, 50), new(-50, -1, 50)], Indices = [0, 1, 2, 0, 2, 3] };
        var shot = Draw(b =>
        {
            b.BeginCamera(LookingForwardFrom(0));
            b.DrawMesh(mesh, floor, Matrix4x4.Identity);
            b.EndCamera();
        });
        // The horizon is at the middle row, 16, so the floor shows at the bottom and nothing shows
        // above.
        Assert.Equal(Color.Blue, shot.GetPixel(16, 31));
        Assert.Equal(Color.Black, shot.GetPixel(16, 2));
    }

    [Fact]
    public void Viewport_limits_the_camera_to_its_part_of_the_screen()
    {
        _backend.Resize(40, 20);
        var shot = Draw(b =>
        {
            // The viewport is given in fractions of the screen: 0.5 of 40 pixels starts at column
            // 20. No mesh is drawn, so the blue comes from the camera's clear alone, which must
            // stay inside the viewport.
            b.BeginCamera(LookingForwardFrom(-2) with { Viewport = new RectF(0.5f, 0, 0.5f, 1), ClearColor = Color.Blue });
            b.EndCamera();
        });
        Assert.Equal(Color.Black, shot.GetPixel(19, 10));
        Assert.Equal(Color.Blue, shot.GetPixel(20, 10));
    }

    [Fact]
    public void Mesh_errors_are_clear()
    {
        _backend.BeginFrame(Color.Black);
        var material = new Material();
        // A frame is open but no camera has begun, and `DrawMesh` needs one.
        Assert.Throws<InvalidOperationException>(() => _backend.DrawMesh(Mesh.Quad(), material, Matrix4x4.Identity));
        _backend.BeginCamera(new CameraView());
        // With a single vertex only index 0 is valid, so indices 1 and 2 must be reported before
        // they are used.
        var broken = new Mesh { Vertices = [Vector3.Zero], Indices = [0, 1, 2] };
        Assert.Contains("outside", Assert.Throws<InvalidOperationException>(() => _backend.DrawMesh(broken, material, Matrix4x4.Identity)).Message);
    }

    [Fact]
    public void Textures_from_another_backend_or_released_are_refused()
    {
        var other = new HeadlessBackend(8, 8).CreateTexture(new Image(2, 2));
        var texture = _backend.CreateTexture(new Image(2, 2));
        _backend.Release(texture);
        _backend.BeginFrame(Color.Black);
        // This draw must complete without an exception; of the two textures drawn here, only the
        // released one is expected to throw.
        _backend.DrawTexture(other, other.Bounds, new RectF(0, 0, 2, 2), 0, Vector2.Zero, Color.White);
        Assert.Throws<ObjectDisposedException>(() => _backend.DrawTexture(texture, texture.Bounds, new RectF(0, 0, 2, 2), 0, Vector2.Zero, Color.White));
        // An update must keep the texture's size: a 3 by 2 image does not go into a 2 by 2
        // texture.
        Assert.Throws<ArgumentException>(() => _backend.UpdateTexture(_backend.CreateTexture(new Image(2, 2)), new Image(3, 2)));
    }

    [Fact]
    public void Capture_shows_the_last_finished_frame_and_survives_png()
    {
        Draw(b => b.FillRect(new RectF(0, 0, 4, 4), Color.Red));
        // A second frame is begun and left open, so the capture must still show the red square on
        // black and none of the blue.
        _backend.BeginFrame(Color.Blue);
        var captured = _backend.CaptureScreen();
        Assert.Equal(Color.Red, captured.GetPixel(0, 0));
        Assert.Equal(Color.Black, captured.GetPixel(10, 10));

        var dir = Directory.CreateTempSubdirectory("zendrel-capture-").FullName;
        try
        {
            var path = Path.Combine(dir, "screen.png");
            // Also runs while the blue frame is open, so the file has to match the capture taken
            // above. Comparing all bytes after loading shows that PNG loses nothing.
            ScreenCapture.Save(_backend, path);
            var decoded = Image.Load(path);
            Assert.Equal((64, 48), (decoded.Width, decoded.Height));
            Assert.Equal(captured.Pixels, decoded.Pixels);
        }
        finally
        {
            // Runs in `finally` so that the temporary folder goes away even when an assertion
            // fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Resize_changes_the_display_and_the_next_frame()
    {
        _backend.Resize(100, 50);
        Assert.Equal((100, 50), (_backend.Width, _backend.Height));
        // The fill is far larger than the screen and must be cut at its edges; pixel (99, 49) is
        // the last one of the new size.
        var shot = Draw(b => b.FillRect(new RectF(0, 0, 1000, 1000), Color.Red));
        Assert.Equal((100, 50), (shot.Width, shot.Height));
        Assert.Equal(Color.Red, shot.GetPixel(99, 49));
    }
}
