/*
 * Writes a sample bundle to disk, opens it again and checks that its assets survive the trip. The
 * constructor saves the file under the data folder of a TestHost, and Load reads it back through
 * the same head transform that was passed to Save. Kinds supplies rows of asset name, requested
 * type and check, which one theory runs through the same load path. The other tests cover lookups
 * that must give null, references between assets, shaders registered with the running host, and
 * what the writer guarantees or refuses.
 */
using System.Numerics;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class BundleRoundTripTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host and its data folder are
    /// there when the path is built. xUnit creates a new instance for each test case, so each
    /// theory row gets its own host and a newly written file.
    /// </summary>
    readonly TestHost _test = new();
    readonly string _path;

    public BundleRoundTripTests()
    {
        _path = Path.Combine(_test.DataFolder, "Prefabs", "Panel.unity3d");
        SampleBundle.Writer().Save(_path, SampleBundle.XorHead);
    }

    public void Dispose() => _test.Dispose();

    AssetBundle Load() => AssetBundle.LoadFromFile(_path, SampleBundle.XorHead);

    /// <summary>
    /// The type column matters as much as the name: "checker" is asked for as Image and as
    /// Texture2D, and "notes" as TextAsset and as string, so one stored asset must serve several
    /// requested types. Expected values come from the constants and builders in SampleBundle, and a
    /// change there has to be matched here.
    /// </summary>
    public static TheoryData<string, Type, Action<object>> Kinds => new()
    {
        { "Panel", typeof(Template), a => Assert.Equal("Panel", ((Template)a).Root.Name) },
        { "checker", typeof(Image), a => Assert.Equal(Color.Blue, ((Image)a).GetPixel(1, 0)) },
        { "checker", typeof(Texture2D), a => Assert.Equal(("checker", 4, 4), (((Texture2D)a).Name, ((Texture2D)a).Width, ((Texture2D)a).Height)) },
        { "cards", typeof(Atlas), a =>
            {
                var atlas = (Atlas)a;
                Assert.Equal(new RectF(2, 0, 2, 4), atlas.GetFrame("king")!.Value.Rect);
                Assert.Equal(new Borders(1, 1, 0, 0), atlas.GetFrame("king")!.Value.Border);
                // Pixel (0, 0) has an even coordinate sum, which Checker paints red. This shows
                // that the atlas found its image through the file name "cards.png".
                Assert.Equal(Color.Red, atlas.Texture.Image.GetPixel(0, 0));
            } },
        { "font", typeof(Font), a => Assert.True(((Font)a).MeasureText("二", 20).X > 0) },
        { "beep", typeof(AudioClip), a =>
            {
                var clip = (AudioClip)a;
                Assert.Equal((1, 8000, 800), (clip.Channels, clip.Frequency, clip.Samples));
                // Compared to four decimals, because the clip went through 16-bit WAV encoding and
                // decoding.
                Assert.Equal(SampleBundle.Tone().Data[123], clip.Data[123], 4);
            } },
        { "tone", typeof(AudioClip), a => Assert.Equal((2, 11025), (((AudioClip)a).Channels, ((AudioClip)a).Frequency)) },
        { "notes", typeof(TextAsset), a => Assert.Equal("二十一点 blackjack", ((TextAsset)a).Text) },
        { "notes", typeof(string), a => Assert.Equal("二十一点 blackjack", a) },
        { "red", typeof(Material), a =>
            {
                var material = (Material)a;
                Assert.Equal((Color.Red, 2450, 0.25f), (material.Color, material.RenderQueue, material.GetFloat("_Gloss")));
                Assert.Equal(new Vector2(0.5f, 0), material.GetTextureOffset("_MainTex"));
                // The material JSON holds just the name "checker"; a texture here means the bundle
                // resolved that name while loading the material.
                Assert.Equal("checker", material.MainTexture2D!.Name);
            } },
        { "quad", typeof(Mesh), a => Assert.Equal((4, 6), (((Mesh)a).Vertices.Length, ((Mesh)a).Indices.Length)) },
        { "wave", typeof(AnimationClip), a =>
            {
                var clip = (AnimationClip)a;
                Assert.Equal((1f, WrapMode.Loop), (clip.Length, clip.WrapMode));
                Assert.Equal("mid", Assert.Single(clip.Events).StringParameter);
            } },
        { "glow", typeof(Shader), a => Assert.True(a is Shader { Name: "Test/Glow", IsContent: true }) },
        { "glowing", typeof(Material), a =>
            {
                var material = (Material)a;
                // The sixteen numbers in the JSON are read row by row: M12 is the second value, 2,
                // and M43 is the third value of the fourth row, 12 + 3 = 15.
                Assert.Equal(("Test/Glow", 2f, 15f), (material.ShaderName, material.GetMatrix("_Turn").M12, material.GetMatrix("_Turn").M43));
                Assert.True(material.Shader is { IsContent: true });
            } },
        { "intro", typeof(VideoClip), a => Assert.Equal("not really a video"u8.ToArray(), ((VideoClip)a).Bytes) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_comes_back_from_a_scrambled_file(string name, Type type, Action<object> check)
    {
        var bundle = Load();
        var asset = bundle.LoadAsset(name, type);
        Assert.NotNull(asset);
        check(asset);
        // A second request for the same name and type must return the same instance, so callers
        // share one loaded asset.
        Assert.Same(asset, bundle.LoadAsset(name, type));
    }

    /// <summary>
    /// Asking for an existing asset as an unsuitable type gives null, just as an unknown name does,
    /// and neither throws. The "missing" row asks for object, so there the type cannot be the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("Panel", typeof(Texture2D))]
    [InlineData("checker", typeof(Template))]
    [InlineData("beep", typeof(Image))]
    [InlineData("missing", typeof(object))]
    public void An_asset_of_another_kind_or_name_is_none(string name, Type type) =>
        Assert.Null(Load().LoadAsset(name, type));

    [Fact]
    public void The_bundle_knows_its_main_asset_and_names()
    {
        var bundle = Load();
        Assert.Equal("Panel", bundle.Name);
        Assert.Equal(AssetKind.Atlas, bundle.KindOf("cards"));
        Assert.Contains("intro", bundle.GetAllAssetNames());
        // The image was added with AddFile, so it is a plain file that the atlas refers to and
        // must not be listed as an asset.
        Assert.DoesNotContain("cards.png", bundle.GetAllAssetNames());
    }

    /// <summary>
    /// The template names its mesh, material and clip as plain strings. Instantiating it must turn
    /// "quad", "red" and "wave" into the loaded assets of the bundle it came from.
    /// </summary>
    [Fact]
    public void A_template_resolves_the_assets_of_its_bundle()
    {
        var template = Load().LoadAsset<Template>("Panel")!;
        var panel = template.Instantiate();
        var card = panel.Transform.Find("Card")!.SceneObject;
        Assert.Equal(4, card.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        Assert.Equal(Color.Red, card.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal("wave", card.GetComponent<Zendrel.Engine.Animation.Animation>()!.Clip!.Name);
    }

    [Fact]
    public void Opening_a_bundle_hands_its_shaders_to_the_run()
    {
        // Checked before Load to show that opening the bundle registers the shader; no asset is
        // requested in between.
        Assert.Null(_test.Host.Shaders.Find("Test/Glow"));
        Load();
        Assert.Equal(SampleBundle.GlowFragment, _test.Host.Shaders.Find("Test/Glow")!.Fragment);
        // GlowShader names a fragment file and no vertex file, and the absent stage is kept as
        // null.
        Assert.Null(_test.Host.Shaders.Find("Test/Glow")!.Vertex);
    }

    [Fact]
    public void A_shader_naming_a_file_the_bundle_lacks_is_logged_and_spoils_nothing_else()
    {
        // The bundle is built in memory with no head transform. Its shader points to "gone.frag",
        // which is never added, while the text asset "Main" is sound.
        var bytes = new BundleWriter("Main").Add("Main", AssetKind.Text, "main.txt", "x")
            .Add("broken", AssetKind.Shader, "broken.shader.json", """{ "name": "Test/Broken", "fragment": "gone.frag" }""").ToArray();
        var bundle = AssetBundle.LoadFromMemory(bytes, "shaders.unity3d");

        Assert.Null(bundle.LoadAsset("broken", typeof(Shader)));
        Assert.Null(_test.Host.Shaders.Find("Test/Broken"));
        Assert.Equal("x", bundle.LoadAsset<string>("Main"));
        // The log entry has to name both the asset and the absent file, so that a bundle author
        // can find the fault.
        Assert.Contains(_test.LogSink.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("'broken'") && e.Message.Contains("gone.frag"));
    }

    /// <summary>
    /// Two separate writers are compared, so nothing that varies between runs, such as a clock
    /// time, may enter the output.
    /// </summary>
    [Fact]
    public void The_writer_gives_the_same_bytes_for_the_same_assets() =>
        Assert.Equal(SampleBundle.Writer().ToArray(), SampleBundle.Writer().ToArray());

    [Fact]
    public void The_writer_refuses_a_manifest_that_would_not_load()
    {
        // Three refusals: an asset without bytes, a main name "Main" that matches no asset, and a
        // second asset named "a". The last needs no ToArray, because Add itself rejects the
        // duplicate even though the file names differ.
        Assert.Throws<InvalidOperationException>(() => new BundleWriter("Main").Add("Main", AssetKind.Text, "main.txt", (byte[]?)null).ToArray());
        Assert.Throws<BundleException>(() => new BundleWriter("Main").Add("Other", AssetKind.Text, "other.txt", "x").ToArray());
        Assert.Throws<ArgumentException>(() => new BundleWriter("Main").Add("a", AssetKind.Text, "a.txt", "x").Add("a", AssetKind.Text, "b.txt", "y"));
    }
}
