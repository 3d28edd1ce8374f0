using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.E2E.Tests;

public static class ScreenPixels
{
    /// <summary>Pixels of <paramref name="shot"/> in a design rectangle of <paramref name="root"/> (centre, size) whose colour passes <paramref name="test"/>.</summary>
    public static int Count(UIRoot root, Image shot, Vector2 centre, Vector2 size, Func<Color, bool> test) =>
        Area(root, shot, centre, size).Count(p => test(shot.GetPixel(p.X, p.Y)));

    /// <summary>Pixels in a design rectangle of <paramref name="root"/> (centre, size) that differ between two shots.</summary>
    public static int Differing(UIRoot root, Image a, Image b, Vector2 centre, Vector2 size) =>
        Area(root, a, centre, size).Count(p => a.GetPixel(p.X, p.Y) != b.GetPixel(p.X, p.Y));

    static IEnumerable<(int X, int Y)> Area(UIRoot root, Image shot, Vector2 centre, Vector2 size)
    {
        var min = root.ToScreen(centre + new Vector2(-size.X, size.Y) / 2, shot.Width, shot.Height);
        var max = root.ToScreen(centre + new Vector2(size.X, -size.Y) / 2, shot.Width, shot.Height);
        for (int y = Math.Max(0, (int)min.Y); y < Math.Min(shot.Height, (int)max.Y); y++)
            for (int x = Math.Max(0, (int)min.X); x < Math.Min(shot.Width, (int)max.X); x++)
                yield return (x, y);
    }
}
