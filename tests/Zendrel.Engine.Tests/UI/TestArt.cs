/*
 * Paints two sprites into an image in memory and parses matching frame data, so UI tests need no
 * art files.
 */
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

/// <summary>A small atlas: "panel" (16x16, red 4-pixel border around a green centre) and "knob" (8x8 blue).</summary>
internal static class TestArt
{
    public static Atlas Atlas()
    {
        var image = new Image(24, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                image.SetPixel(x, y, x < 4 || y < 4 || x >= 12 || y >= 12 ? Color.Red : Color.Green);
        for (int y = 0; y < 8; y++)
            for (int x = 16; x < 24; x++)
                image.SetPixel(x, y, Color.Blue);
        // These rectangles and the border of 4 must agree with the pixels painted above.
        const string frames = """
            {"frames":[{"name":"panel","x":0,"y":0,"w":16,"h":16,"border":[4,4,4,4]},{"name":"knob","x":16,"y":0,"w":8,"h":8}]}
            """;
        // The full name is needed because the method Atlas hides the type here.
        return Zendrel.Engine.UI.Atlas.Parse("test", new Texture2D(image, "test"), frames);
    }
}
