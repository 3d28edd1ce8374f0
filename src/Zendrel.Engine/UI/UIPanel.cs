using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>
/// Groups the widgets below it: panels draw in order of <see cref="Depth"/>, each with its widgets, and a
/// clipping panel cuts them (drawing and pointer hits) to its clip rectangle, within any clip above it.
/// </summary>
public class UIPanel : Behaviour
{
    public int Depth;
    /// <summary>0 to 1; multiplies the alpha of every widget below.</summary>
    public float Alpha = 1;
    public bool Clipping;
    /// <summary>Clip rectangle size in local units, centred on the panel's position plus <see cref="ClipOffset"/>.</summary>
    public Vector2 ClipSize = new(400, 300);
    public Vector2 ClipOffset;

    /// <summary>Bottom-left and top-right of the clip rectangle in local units.</summary>
    public (Vector2 Min, Vector2 Max) ClipCorners => (ClipOffset - ClipSize / 2, ClipOffset + ClipSize / 2);
}
