using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>Text drawn by the UI root above it, centred on its position (or aligned within its width).</summary>
public class Label : Behaviour
{
    public string Text = "";
    public Font? Font;
    /// <summary>Size in design units.</summary>
    public float FontSize = 32;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    /// <summary>Box width in design units; 0 means no wrapping.</summary>
    public float Width;
    /// <summary>Box height in design units; 0 means no limit.</summary>
    public float Height;
    public TextOverflow Overflow = TextOverflow.Overflow;
    /// <summary>Draw order among the widgets of one root.</summary>
    public int Depth;

    internal void Draw(IRenderBackend backend, UIRoot root)
    {
        var font = Font ?? Fonts.Default;
        if (font == null || Text.Length == 0) return;
        float scale = root.ScaleFor(backend.Width, backend.Height);
        float size = FontSize * scale;
        if (size < 1) return;
        var options = new TextLayoutOptions
        {
            MaxWidth = Width > 0 ? Width * scale : float.PositiveInfinity,
            MaxHeight = Height > 0 ? Height * scale : float.PositiveInfinity,
            Wrap = Width > 0,
            Alignment = Alignment,
            Overflow = Overflow,
        };
        var layout = font.Layout(Text, size, options);
        var centre = root.ToScreen(root.DesignPosition(Transform), backend.Width, backend.Height);
        float boxWidth = Width > 0 ? Width * scale : layout.Size.X;
        float boxHeight = Height > 0 ? Height * scale : layout.Size.Y;
        var topLeft = centre - new Vector2(boxWidth / 2, boxHeight / 2);
        backend.DrawText(layout, topLeft, Color);
    }
}
