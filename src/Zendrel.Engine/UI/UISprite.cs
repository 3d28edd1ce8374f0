using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

public enum UISpriteType
{
    /// <summary>The frame stretched over the widget.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

/// <summary>A frame of an atlas drawn over the widget's rectangle, tinted by its colour.</summary>
public class UISprite : UIWidget
{
    public Atlas? Atlas;
    public string SpriteName = "";
    public UISpriteType Type = UISpriteType.Simple;

    public AtlasFrame? Frame => Atlas?.GetFrame(SpriteName);

    /// <summary>Sizes the widget to its frame's pixels.</summary>
    public void MakePixelPerfect()
    {
        if (Frame is not { } frame) return;
        Width = frame.Rect.Width;
        Height = frame.Rect.Height;
    }

    internal override void Draw(UIDrawContext context, RectF screen, Color color)
    {
        if (Atlas == null || Frame is not { } frame) return;
        var texture = context.Textures.Get(Atlas.Texture);
        if (Type == UISpriteType.Sliced && frame.Border != default)
        {
            Span<(RectF Source, RectF Destination)> parts = stackalloc (RectF, RectF)[NineSlice.MaxParts];
            int count = NineSlice.Split(frame.Rect, frame.Border, screen, parts, context.Scale);
            var centre = screen.Center;
            for (int i = 0; i < count; i++)
                context.Backend.DrawTexture(texture, parts[i].Source, parts[i].Destination, context.Rotation, centre - parts[i].Destination.Position, color);
        }
        else
            context.Backend.DrawTexture(texture, frame.Rect, screen, context.Rotation, screen.Size / 2, color);
    }
}
