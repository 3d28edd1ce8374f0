using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>
/// A whole texture (or the <see cref="UVRect"/> part of it, in 0..1 with (0, 0) at the top-left) over the widget.
/// With no texture it fills its rectangle with its colour (backdrops, dimming layers).
/// </summary>
public class UITexture : UIWidget
{
    public Texture2D? MainTexture;
    /// <summary>A texture a backend already holds, such as a render target's; drawn when <see cref="MainTexture"/> is unset.</summary>
    public Texture? BackendTexture;
    public RectF UVRect = new(0, 0, 1, 1);

    /// <summary>The name of the shader the widget draws with; setting it gives the widget a material of that shader if it has none.</summary>
    public string Shader
    {
        get => Material?.ShaderName ?? ShaderLibrary.UiDefault;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (Material is null) Material = new Material(value);
            else Material.ShaderName = value;
        }
    }

    /// <summary>Sizes the widget to the texture's pixels.</summary>
    public void MakePixelPerfect()
    {
        var (width, height) = MainTexture is { } t ? (t.Width, t.Height) : BackendTexture is { } b ? (b.Width, b.Height) : (0, 0);
        if (width == 0) return;
        Width = width * UVRect.Width;
        Height = height * UVRect.Height;
    }

    internal override void Draw(UIDrawContext context, RectF screen, Color color)
    {
        var texture = MainTexture != null ? context.Textures.Get(MainTexture) : BackendTexture;
        if (texture == null)
        {
            if (context.Rotation == 0) context.Backend.FillRect(screen, color);
            else context.Backend.DrawTexture(context.Textures.Get(context.White), new RectF(0, 0, 1, 1), screen, context.Rotation, screen.Size / 2, color);
            return;
        }
        var source = new RectF(UVRect.X * texture.Width, UVRect.Y * texture.Height, UVRect.Width * texture.Width, UVRect.Height * texture.Height);
        context.Backend.DrawTexture(texture, source, screen, context.Rotation, screen.Size / 2, color);
    }
}
