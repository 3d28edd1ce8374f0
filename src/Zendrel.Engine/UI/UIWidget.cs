using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>
/// Something the UI root draws: a rectangle of <see cref="Width"/> x <see cref="Height"/> design units placed
/// on the transform by its <see cref="Pivot"/>. Alpha multiplies down the hierarchy (widgets and panels above);
/// draw order within a panel is by <see cref="Depth"/>, then hierarchy order.
/// </summary>
public abstract class UIWidget : Behaviour
{
    public float Width = 100;
    public float Height = 100;
    public UIPivot Pivot = UIPivot.Center;
    /// <summary>A pivot anywhere, as fractions of the size from the bottom-left corner (Y up); unset, <see cref="Pivot"/> holds.</summary>
    public Vector2? PivotPoint;
    public int Depth;
    public Color Color = Color.White;
    /// <summary>0 to 1; children inherit it.</summary>
    public float Alpha = 1;
    /// <summary>Part of the widget drawn, from the left edge (1 = all of it).</summary>
    public float FillAmount = 1;
    /// <summary>
    /// When set, the widget draws through this material's shader with its values (a content shader in the window);
    /// the widget's own texture stands for the main texture.
    /// </summary>
    public Material? Material;

    /// <summary>Alpha after that of every widget and panel above.</summary>
    public float FinalAlpha
    {
        get
        {
            float alpha = Alpha;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UIWidget>() is { } widget) alpha *= widget.Alpha;
                if (t.SceneObject.GetComponent<UIPanel>() is { } panel) alpha *= panel.Alpha;
            }
            return Math.Clamp(alpha, 0, 1);
        }
    }

    /// <summary>The root this widget draws under, if any.</summary>
    public UIRoot? Root
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UIRoot>() is { } root) return root;
            return null;
        }
    }

    /// <summary>Size in design units when drawn at <paramref name="scale"/> screen pixels per unit.</summary>
    internal virtual Vector2 SizeAt(float scale) => new(Width, Height);

    /// <summary>Bottom-left and top-right corners in local units (Y up) for the given size.</summary>
    internal (Vector2 Min, Vector2 Max) LocalCorners(Vector2 size)
    {
        var min = -(PivotPoint ?? Pivot.ToVector()) * size;
        return (min, min + size);
    }

    /// <summary>Widgets the pointer can hit: those carrying an enabled collider.</summary>
    internal bool CatchesPointer => GetComponent<UICollider>() is { Enabled: true };

    internal abstract void Draw(UIDrawContext context, RectF screen, Color color);
}
