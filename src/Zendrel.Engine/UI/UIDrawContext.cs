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

    /// <summary>The grab targets by size, kept from frame to frame.</summary>
    private readonly List<RenderTarget> _grabs = [];

    /// <summary>
    /// Gives a widget's material what its shader is told of the target and the widget (see <see cref="BuiltInPrograms"/>),
    /// and, when it grabs the screen, a copy of what was drawn so far.
    /// </summary>
    public void Prepare(Material material, RectF screen)
    {
        float width = ScreenWidth, height = ScreenHeight;
        material.SetVector(Material.TargetSizeName, new Vector4(width, height, 1 / width, 1 / height));
        material.SetVector(Material.WidgetRectName, new Vector4(screen.X, height - screen.Y - screen.Height, screen.Width, screen.Height));
        if (material.GrabDownsample <= 0) return;
        var grab = GrabTarget(Math.Max(1, ScreenWidth / material.GrabDownsample), Math.Max(1, ScreenHeight / material.GrabDownsample));
        backend.CopyTarget(grab);
        material.SetTexture(Material.GrabTextureName, grab.Texture);
    }

    private RenderTarget GrabTarget(int width, int height)
    {
        for (int i = 0; i < _grabs.Count; i++)
        {
            var grab = _grabs[i];
            if (grab.Width == width && grab.Height == height && !grab.Texture.IsReleased) return grab;
        }
        // Screens change size seldom: one target per size in use, the oldest let go past a few.
        if (_grabs.Count >= 4)
        {
            backend.Release(_grabs[0]);
            _grabs.RemoveAt(0);
        }
        var made = backend.CreateRenderTarget(width, height);
        _grabs.Add(made);
        return made;
    }
}
