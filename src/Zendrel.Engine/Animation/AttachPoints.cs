using System.Numerics;

namespace Zendrel.Engine.Animation;

/// <summary>
/// Named nodes inside an animated model where other objects are hung (a tile in a hand's fingers): found by
/// name anywhere below the model, so a clip moves whatever is attached to them.
/// </summary>
public static class AttachPoints
{
    /// <summary>
    /// Adds name → node for <paramref name="root"/> and its active descendants, depth first; a name already in
    /// <paramref name="points"/> keeps its node (the first node of a name wins).
    /// </summary>
    public static void Collect(Transform root, IDictionary<string, Transform> points)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var obj in root.Subtree(includeInactive: false))
            points.TryAdd(obj.Name, obj.Transform);
    }

    /// <summary>Hangs <paramref name="item"/> on <paramref name="point"/> at its origin, with the given local turn.</summary>
    public static void Attach(Transform item, Transform point, Quaternion localRotation)
    {
        item.SetParent(point, worldPositionStays: false);
        item.LocalPosition = Vector3.Zero;
        item.LocalRotation = localRotation;
    }
}
