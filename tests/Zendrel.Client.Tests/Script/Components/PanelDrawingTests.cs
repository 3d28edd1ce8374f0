/*
 * Packs a JSON panel template and a font into one bundle, lets the panel manager load it in a host
 * with a headless backend, and checks the captured screen by colour. The test sets up a UI root
 * and a camera first, then steps frames until the panel exists and has been drawn.
 */
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public class PanelDrawingTests
{
    const string ShopJson = """
        { "name": "ShopPanel", "children": [
          { "name": "Back", "components": [ { "type": "UITexture", "width": 600, "height": 300, "color": "#d02828" } ] },
          { "name": "Title", "position": [0, 60, 0],
            "components": [ { "type": "Label", "text": "商城 Shop", "font": "wqy", "fontSize": 72, "color": "#ffffff", "depth": 1 } ] } ] }
        """;

    [Fact]
    public void A_panel_made_from_its_bundle_file_is_drawn_under_the_UI_root()
    {
        var backend = new HeadlessBackend();
        using var host = new ResourceHost(backend);
        host.GuiOne.AddComponent<UIRoot>();
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = new Color(20, 26, 38);
        host.Save("Prefabs/ShopPanel", new BundleWriter("ShopPanel")
            .Add("ShopPanel", AssetKind.Template, "ShopPanel.json", ShopJson)
            .Add("wqy", AssetKind.Font, "wqy.ttf", TestFont.Bytes));

        host.Panels.CreatePanel("Shop", true, true, null, null, "");
        host.StepUntil(() => host.Panels.GetPanel("Shop") != null);
        host.Step(2);

        var shot = backend.CaptureScreen();
        var centre = Pixel(shot, 640, 420);
        var corner = Pixel(shot, 20, 20);
        // Counts near-white pixels in a 400 by 100 block around the title; asking for more than
        // 500 of 40,000 shows that glyphs were drawn without depending on their exact shapes.
        var white = Enumerable.Range(440, 400).SelectMany(x => Enumerable.Range(250, 100).Select(y => Pixel(shot, x, y)))
            .Count(p => p is { R: > 230, G: > 230, B: > 230 });

        Assert.Equal((208, 40, 40), (centre.R, centre.G, centre.B));
        Assert.Equal((20, 26, 38), (corner.R, corner.G, corner.B));
        Assert.True(white > 500, "the title is drawn");
    }

    static Color Pixel(Image image, int x, int y)
    {
        // Pixels are stored row by row, four bytes each: at width 1280, pixel (20, 20) starts at
        // byte (20 * 1280 + 20) * 4 = 102480.
        var i = (y * image.Width + x) * 4;
        return new Color(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }
}
