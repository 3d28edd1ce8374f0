/*
 * Draws meshes through a perspective camera into a small headless target and checks both the
 * pixels and the renderers' visibility. The constructor sets up one host, backend and camera for
 * each test; Card adds a quad to the scene, and Frame steps the host and captures the result.
 * Changes to the scene therefore show up only after the next step. The camera is left at its
 * default place and sees what lies towards positive z, with pixel (32, 24) at the centre of the
 * picture.
 */
using System.Numerics;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class MeshRendererTests : IDisposable
{
    static readonly Color Background = new(10, 20, 30);
    readonly HeadlessBackend _backend = new(64, 48);
    readonly TestHost _test;
    readonly Camera _camera;

    public MeshRendererTests()
    {
        _test = new TestHost(renderer: new SceneRenderer(_backend));
        _camera = new SceneObject("camera").AddComponent<Camera>();
        _camera.BackgroundColor = Background;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Keeps the messages in the order they arrive, so a repeated or missing one shows as well as a
    /// wrong one.
    /// </summary>
    public sealed class Sightings : Behaviour
    {
        public List<string> Calls = [];
        public void OnBecameVisible() => Calls.Add("visible");
        public void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// The quad reaches 1 unit to each side of the position. The material is assigned as shared, so
    /// cards given the same one use the same object until Material is read on a renderer.
    /// </summary>
    static MeshRenderer Card(string name, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2, 2);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    Image Frame()
    {
        _test.Step();
        return _backend.CaptureScreen();
    }

    [Fact]
    public void A_panel_from_a_bundle_shows_through_the_camera()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle.Writer().ToArray());
        bundle.LoadAsset<Template>("Panel")!.Instantiate();
        var shot = Frame();
        Assert.NotEqual(Background, shot.GetPixel(32, 24));
        // The background's green is 20, so a green of 0 can only come from the panel.
        Assert.Equal(0, shot.GetPixel(32, 24).G);
        Assert.Equal(Background, shot.GetPixel(2, 2));
    }

    [Fact]
    public void Texture_offset_by_property_name_moves_the_picture()
    {
        var stripes = new Image(2, 1);
        stripes.SetPixel(0, 0, Color.Red);
        stripes.SetPixel(1, 0, Color.Green);
        var material = new Material { MainTexture2D = new Texture2D(stripes) };
        // Column 28 is just left of the centre column 32, so it falls on the card's left half,
        // which shows the red texel.
        var card = Card("card", new Vector3(0, 0, 3), material);
        Assert.Equal(Color.Red, Frame().GetPixel(28, 24));

        // Half a texture width is one of the two texels, so the left half now samples the green
        // one. The offset is set through the renderer's own material.
        card.Material!.SetTextureOffset(Material.MainTextureName, new Vector2(0.5f, 0));
        Assert.Equal(Color.Green, Frame().GetPixel(28, 24));
    }

    [Fact]
    public void Changing_a_renderers_own_material_leaves_the_shared_one_alone()
    {
        var shared = new Material(ShaderLibrary.UnlitColor) { Color = Color.Red };
        var left = Card("left", new Vector3(-1.5f, 0, 4), shared);
        Card("right", new Vector3(1.5f, 0, 4), shared);
        // Reading Material gives this renderer its own copy, so blue reaches neither the right
        // card nor the shared object.
        left.Material!.Color = Color.Blue;
        var shot = Frame();
        Assert.Equal(Color.Blue, shot.GetPixel(22, 24));
        Assert.Equal(Color.Red, shot.GetPixel(42, 24));
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void A_skinned_mesh_is_drawn_where_its_root_bone_is()
    {
        var bone = new SceneObject("bone");
        bone.Transform.Position = new Vector3(0, 0, 4);
        var skinned = new SceneObject("body").AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = Mesh.Quad(1, 1);
        // The body itself stays at its default position, the same as the camera's, so the quad can
        // only appear in the middle if the bone places it.
        skinned.RootBone = bone.Transform;
        skinned.SharedMaterial = new Material(ShaderLibrary.UnlitColor) { Color = Color.Yellow };
        Assert.Equal(Color.Yellow, Frame().GetPixel(32, 24));
        Assert.True(skinned.IsVisible);
    }

    [Fact]
    public void Visibility_messages_follow_what_the_cameras_see()
    {
        var card = Card("card", new Vector3(0, 0, 5), new Material(ShaderLibrary.UnlitColor));
        var sightings = card.SceneObject.AddComponent<Sightings>();
        // Three visible frames must give one message: it is sent on a change, not on each frame.
        _test.Step(3);
        Assert.Equal(["visible"], sightings.Calls);

        // Negative z is behind the camera.
        card.Transform.Position = new Vector3(0, 0, -5);
        _test.Step(2);
        Assert.Equal(["visible", "invisible"], sightings.Calls);
        Assert.False(card.IsVisible);

        card.Transform.Position = new Vector3(0, 0, 5);
        card.SceneObject.Layer = 4;
        // The card is back in front, but clearing bit 4 of the mask hides its layer. It goes from
        // unseen to unseen, so no message is added.
        _camera.CullingMask = ~(1 << 4);
        _test.Step(2);
        Assert.Equal(["visible", "invisible"], sightings.Calls);

        // All bits are set in -1, so layer 4 is seen again; disabling the renderer afterwards
        // counts as becoming invisible.
        _camera.CullingMask = -1;
        _test.Step();
        card.Enabled = false;
        _test.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], sightings.Calls);
    }

    [Fact]
    public void A_mesh_whose_vertices_move_is_seen_where_they_are()
    {
        var card = Card("card", new Vector3(0, 0, 5), new Material(ShaderLibrary.UnlitColor) { Color = Color.Green });
        var mesh = card.GetComponent<MeshFilter>()!.Mesh!;
        // Drawing once first means that any bounds remembered from this frame are out of date once
        // the vertices move.
        Assert.Equal(Color.Green, Frame().GetPixel(32, 24));

        // Moved far out of the view in place (as trails and waves move theirs): the camera no longer sees it.
        for (var i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(100, 0, 0);
        var shot = Frame();

        Assert.Equal(Background, shot.GetPixel(32, 24));
        Assert.False(card.IsVisible);
        // The quad's corners at -1 and 1 have moved by 100 in x only.
        Assert.True(mesh.Bounds(out var min, out var max));
        Assert.Equal((new Vector3(99, -1, 0), new Vector3(101, 1, 0)), (min, max));

        // This time the whole array is replaced rather than written in place; both ways of moving
        // vertices must be noticed.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v - new Vector3(100, 0, 0))];
        Assert.Equal(Color.Green, Frame().GetPixel(32, 24));
    }

    [Fact]
    public void A_turned_mesh_is_seen_while_any_part_of_its_box_is_in_view()
    {
        // A long thin bar whose middle is off to the side: only its end reaches into the view once it is turned.
        var bar = new SceneObject("bar");
        bar.Transform.Position = new Vector3(6, 0, 6);
        bar.Transform.EulerAngles = new Vector3(0, 0, 0);
        // Unturned, the bar spans x from -4 to 16 at depth 6 and so crosses the middle of the
        // view, though its own centre is off to the side.
        bar.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [new(-10, -0.2f, 0), new(10, -0.2f, 0), new(10, 0.2f, 0), new(-10, 0.2f, 0)], Indices = [0, 1, 2, 0, 2, 3] };
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderLibrary.UnlitColor);
        _test.Step();
        Assert.True(renderer.IsVisible);

        // Turned about z it stands upright between x 5.8 and 6.2, beside the view. A test by a
        // sphere of radius 10 around its centre would still count it as seen.
        bar.Transform.EulerAngles = new Vector3(0, 0, 90);
        _test.Step();

        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void A_mesh_checked_once_is_checked_again_when_an_array_is_replaced()
    {
        var mesh = Mesh.Quad();
        mesh.Validate();

        // Index 7 points past the quad's vertices. The earlier successful check must not be reused
        // for the new array, nor this failure for the next one.
        mesh.Indices = [0, 1, 7];

        Assert.Throws<InvalidOperationException>(mesh.Validate);
        mesh.Indices = [0, 1, 2];
        mesh.Validate();
    }
}
