using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>What a widget needs to draw itself: the backend, its root and the design-to-screen scale.</summary>
internal sealed class UIDrawContext(IRenderBackend backend, TextureCache textures)
{
    public IRenderBackend Backend => backend;
    public TextureCache Textures => textures;
    public UIRoot Root { get; private set; } = null!;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>Screen pixels per design unit.</summary>
    public float Scale { get; private set; }
    /// <summary>The turn of the widget being drawn, in degrees clockwise on screen about its rectangle's centre.</summary>
    public float Rotation { get; set; }
    /// <summary>A white texel, for plain colour drawn at an angle.</summary>
    public Texture2D White { get; } = new(WhiteImage(), "white");

    private static Image WhiteImage()
    {
        var image = new Image(1, 1);
        image.Fill(Color.White);
        return image;
    }

    public void Begin(UIRoot root, int screenWidth, int screenHeight)
    {
        Root = root;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scale = root.ScaleFor(screenWidth, screenHeight);
    }

    public Vector2 ToScreen(Vector2 design) => Root.ToScreen(design, ScreenWidth, ScreenHeight);
}
