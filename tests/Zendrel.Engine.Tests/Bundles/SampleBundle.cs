/*
 * Builds the bundle that the round-trip tests save and load, together with the scrambling function
 * they pass to both sides. Writer gathers the JSON constants, the generated image and sound and an
 * Ogg file into one BundleWriter. The constants refer to each other by asset name or file name, so
 * renaming an entry in Writer means changing the JSON that mentions it. The tests assert many of
 * these values literally.
 */
using System.Text;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>A bundle with one asset of every kind, and the head transform that bundle files on disk carry.</summary>
internal static class SampleBundle
{
    /// <summary>XOR of the first bytes with a key, as bundle files are scrambled; applying it twice restores the bytes.</summary>
    public static byte[] XorHead(byte[] data)
    {
        // Works on a copy, so the caller's array keeps its bytes.
        var copy = (byte[])data.Clone();
        var key = "#%&*+-/<=>?@^_~!$;:"u8;
        // The smaller length is the limit: a 5-byte input has 5 bytes changed, an empty one none,
        // and bytes beyond the key's length stay as they are.
        for (int i = 0; i < Math.Min(copy.Length, key.Length); i++) copy[i] ^= key[i];
        return copy;
    }

    public static Image Checker()
    {
        var image = new Image(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                image.SetPixel(x, y, (x + y) % 2 == 0 ? Color.Red : Color.Blue);
        return image;
    }

    /// <summary>
    /// 800 samples at 8000 Hz last a tenth of a second. Each sample is rounded to a multiple of
    /// 1/32768, a step that 16-bit audio can represent, so little is lost in the WAV trip.
    /// </summary>
    public static AudioClip Tone() =>
        new("beep", 1, 8000, Enumerable.Range(0, 800).Select(i => MathF.Round(MathF.Sin(i / 10f) * 32767f) / 32768f).ToArray());

    /// <summary>
    /// The strings "quad", "red" and "wave" are asset names in the same bundle, while the Animation
    /// component is given by its full type name.
    /// </summary>
    public const string PanelTemplate = """
        {
          "name": "Panel",
          "children": [
            { "name": "Card", "position": [0, 0, 5],
              "components": [
                { "type": "MeshFilter", "mesh": "quad" },
                { "type": "MeshRenderer", "sharedMaterials": ["red"] },
                { "type": "Zendrel.Engine.Animation.Animation", "clip": "wave", "playAutomatically": false }
              ] }
          ]
        }
        """;

    /// <summary>
    /// The two frames split the 4 by 4 image into a left and a right half, each 2 wide. "image" is
    /// a file name, not an asset name.
    /// </summary>
    public const string Frames = """{ "image": "cards.png", "frames": [ { "name": "ace", "x": 0, "y": 0, "w": 2, "h": 4 }, { "name": "king", "x": 2, "y": 0, "w": 2, "h": 4, "border": [1, 1, 0, 0] } ] }""";

    public const string RedMaterial = """{ "shader": "Unlit/Texture", "renderQueue": 2450, "color": "#ff0000", "floats": { "_Gloss": 0.25 }, "textures": { "_MainTex": "checker" }, "offsets": { "_MainTex": [0.5, 0] } }""";

    /// <summary>
    /// The path must equal the one given to AddFile in Writer, folder included.
    /// </summary>
    public const string GlowShader = """{ "name": "Test/Glow", "fragment": "shaders/glow.frag" }""";

    public const string GlowFragment = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";

    public const string GlowingMaterial = """{ "shader": "Test/Glow", "matrices": { "_Turn": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16] } }""";

    /// <summary>
    /// Four corners and two triangles, 0-1-2 and 0-2-3, which share the diagonal from corner 0 to
    /// corner 2; hence 4 vertices and 6 indices.
    /// </summary>
    public const string QuadMesh = """{ "vertices": [[-1, 1, 0], [1, 1, 0], [1, -1, 0], [-1, -1, 0]], "uvs": [[0, 0], [1, 0], [1, 1], [0, 1]], "indices": [0, 1, 2, 0, 2, 3] }""";

    /// <summary>
    /// The curve raises y from 0 to 2 and keeps z at 5, the depth at which PanelTemplate places
    /// Card. The event lies halfway through the one-second clip.
    /// </summary>
    public const string WaveClip = """
        { "length": 1, "wrapMode": "loop",
          "curves": [ { "property": "position", "keys": [ { "time": 0, "value": [0, 0, 5] }, { "time": 1, "value": [0, 2, 5] } ] } ],
          "events": [ { "time": 0.5, "function": "Half", "string": "mid" } ] }
        """;

    /// <summary>
    /// Returns a new writer on each call, so a test may add to it or serialise it without affecting
    /// another.
    /// </summary>
    public static BundleWriter Writer()
    {
        // Read from the test output directory. If the file is not copied there, ReadAllBytes
        // throws and every test that calls Writer fails.
        var oggPath = Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg");
        return new BundleWriter("Panel")
            .Add("Panel", AssetKind.Template, "Panel.json", PanelTemplate)
            .AddTexture("checker", Checker())
            .AddFile("cards.png", Checker().EncodePng())
            .Add("cards", AssetKind.Atlas, "cards.json", Frames)
            .Add("font", AssetKind.Font, "font.ttf", DemoFont.Data)
            .Add("beep", AssetKind.Audio, "beep.wav", WavDecoder.Encode16(Tone()))
            .Add("tone", AssetKind.Audio, "tone.ogg", File.ReadAllBytes(oggPath))
            .Add("notes", AssetKind.Text, "notes.txt", "二十一点 blackjack")
            .Add("red", AssetKind.Material, "red.mat.json", RedMaterial)
            .Add("quad", AssetKind.Mesh, "quad.mesh.json", QuadMesh)
            .Add("wave", AssetKind.Clip, "wave.clip.json", WaveClip)
            .Add("glow", AssetKind.Shader, "glow.shader.json", GlowShader)
            .AddFile("shaders/glow.frag", Encoding.UTF8.GetBytes(GlowFragment))
            .Add("glowing", AssetKind.Material, "glowing.mat.json", GlowingMaterial)
            .Add("intro", AssetKind.Video, "intro.mp4", Encoding.ASCII.GetBytes("not really a video"));
    }
}
