using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>The point of a widget that sits on its transform's position.</summary>
public enum UIPivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public static class UIPivots
{
    /// <summary>The pivot as a fraction of the size from the bottom-left corner (Y up): centre is (0.5, 0.5).</summary>
    public static Vector2 ToVector(this UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => new(0, 1),
        UIPivot.Top => new(0.5f, 1),
        UIPivot.TopRight => new(1, 1),
        UIPivot.Left => new(0, 0.5f),
        UIPivot.Right => new(1, 0.5f),
        UIPivot.BottomLeft => new(0, 0),
        UIPivot.Bottom => new(0.5f, 0),
        UIPivot.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };
}
