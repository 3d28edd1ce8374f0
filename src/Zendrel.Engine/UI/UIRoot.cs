using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>
/// The top of a UI tree. Its children are laid out in design units (origin at the centre, Y up) on a
/// design-resolution area that is scaled to fit the screen and centred (letterboxed).
/// It also feeds the pointer to the widgets of every root once per frame.
/// </summary>
public class UIRoot : Behaviour
{
    public int DesignWidth = 1280;
    public int DesignHeight = 720;
    /// <summary>Roots draw in ascending order of depth.</summary>
    public int Depth;

    /// <summary>Design units to screen pixels for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Min(screenWidth / (float)DesignWidth, screenHeight / (float)DesignHeight);

    /// <summary>The screen pixel (Y down) of a point given in this root's design units.</summary>
    public Vector2 ToScreen(Vector2 design, int screenWidth, int screenHeight)
    {
        var scale = ScaleFor(screenWidth, screenHeight);
        return new Vector2(screenWidth / 2f + design.X * scale, screenHeight / 2f - design.Y * scale);
    }

    /// <summary>The point in this root's design units under a screen pixel (Y down).</summary>
    public Vector2 ToDesign(Vector2 screen, int screenWidth, int screenHeight)
    {
        var scale = ScaleFor(screenWidth, screenHeight);
        return new Vector2((screen.X - screenWidth / 2f) / scale, (screenHeight / 2f - screen.Y) / scale);
    }

    /// <summary>The position of <paramref name="transform"/> in this root's design units.</summary>
    public Vector2 DesignPosition(Transform transform)
    {
        var local = Transform.InverseTransformPoint(transform.Position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The point under a screen pixel in the local units of <paramref name="transform"/> (below this root).</summary>
    public Vector2 ScreenToLocal(Transform transform, Vector2 screen, int screenWidth, int screenHeight)
    {
        var design = ToDesign(screen, screenWidth, screenHeight);
        var world = Transform.TransformPoint(new Vector3(design, 0));
        var local = transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    protected override void Update() => UIPointer.ProcessFrame();
}
