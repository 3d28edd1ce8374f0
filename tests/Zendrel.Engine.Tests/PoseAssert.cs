using System.Numerics;

namespace Zendrel.Engine.Tests;

/// <summary>Position and rotation checks that allow for float rounding.</summary>
internal static class PoseAssert
{
    public static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>The same turn (q and -q are one rotation).</summary>
    public static void SameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
