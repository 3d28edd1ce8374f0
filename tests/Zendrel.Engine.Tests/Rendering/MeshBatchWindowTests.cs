/*
 * Fills an orthographic view with 880 small quads in three colours, draws them in a window and
 * checks the screenshot. Each quad's centre must show its own colour, and the gap beside it must
 * show the background. The checks turn world positions back into pixels, so the grid, the camera
 * size and the scale must be changed together.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>Many opaque meshes in the real window, their textures alternating: each drawn whole, nothing drawn between.</summary>
public class MeshBatchWindowTests
{
    static readonly Color Background = new(20, 26, 38);

    static Texture2D Plain(Color color)
    {
        // With one colour throughout, texture filtering cannot change what is sampled.
        var image = new Image(2, 2);
        image.Fill(color);
        return new Texture2D(image);
    }

    [SkippableFact]
    public void Meshes_whose_textures_alternate_past_a_batchs_draws_are_each_drawn_in_place()
    {
        var backend = SharedWindow.Get("mesh batch window test");
        using var test = new TestHost(display: backend, renderer: new SceneRenderer(backend));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        (camera.BackgroundColor, camera.Projection, camera.OrthographicSize) = (Background, CameraProjection.Orthographic, 9);
        // Three textures, so that however the renderer orders the meshes, the texture changes hundreds of times a frame.
        Material[] materials = [.. new[] { new Color(220, 40, 40), new Color(40, 200, 60), new Color(60, 90, 230) }
            .Select(c => new Material(ShaderLibrary.UnlitTexture) { MainTexture2D = Plain(c) })];
        // Quads 0.5 wide on a pitch of 0.8 leave gaps of 0.3 for the background check.
        var quad = Mesh.Quad(0.5f, 0.5f);
        var cells = new List<(Vector3 At, int Material)>();
        for (var row = 0; row < 22; row++)
            for (var column = 0; column < 40; column++)
            {
                // The grid is centred: columns run from -15.6 to 15.6 and rows from -8.4 to 8.4,
                // inside the view's half height of 9.
                var at = new Vector3(-15.6f + column * 0.8f, -8.4f + row * 0.8f, 5);
                // Since 40 leaves 1 when divided by 3, neighbours differ both along a row and
                // between rows.
                var kind = (row * 40 + column) % 3;
                var cell = new SceneObject("cell");
                cell.Transform.Position = at;
                cell.AddComponent<MeshFilter>().Mesh = quad;
                // Each its own material copy, as tiles have, so no two meshes share a material object.
                cell.AddComponent<MeshRenderer>().Material = materials[kind].Clone();
                cells.Add((at, kind));
            }

        test.Step(2);
        var shot = backend.CaptureScreen();
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, "mesh-batch.png"));

        // The orthographic size is half the view's height, so 18 world units fill the shot. At 720
        // pixels that is 40 per unit.
        var scale = shot.Height / 18f;
        // World y points up while image rows run down, hence the minus sign.
        Color At(Vector3 world) => shot.GetPixel((int)(shot.Width / 2f + world.X * scale), (int)(shot.Height / 2f - world.Y * scale));
        var wrong = cells.Where(c => !Near(At(c.At), materials[c.Material].MainTexture2D!.Image.GetPixel(0, 0))).Count();
        // Half a pitch left and down is the middle of the gap where four cells meet, 0.4 from the
        // centre while a quad reaches only 0.25.
        var between = cells.Where(c => At(c.At - new Vector3(0.4f, 0.4f, 0)) != Background).Count();
        Assert.Equal(0, wrong);
        Assert.Equal(0, between);
    }

    static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 8 && Math.Abs(a.G - b.G) < 8 && Math.Abs(a.B - b.B) < 8;
}
