/*
 * Answers ray queries by testing the current host's registered colliders one after another, with
 * no spatial index, so the cost grows with their number. Candidates filters by distance and layer
 * and yields hits in list order; Raycast keeps the nearest, while RaycastAll sorts them. Gravity
 * and the colliders come from the host's PhysicsWorld through EngineHost.Require at each use, so
 * nothing is cached here.
 */
using System.Numerics;

namespace Zendrel.Engine.Physics;

/// <summary>Ray casts against the colliders of the running host, and its gravity.</summary>
public static class Physics
{
    /// <summary>
    /// Masks hold one bit per layer: this is layer 2 alone, and the default mask is its complement.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    public static Vector3 Gravity
    {
        get => EngineHost.Require().Physics.Gravity;
        set => EngineHost.Require().Physics.Gravity = value;
    }

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        // Candidates come unsorted, so all are compared; at equal distances the first in the list
        // stays.
        foreach (var candidate in Candidates(ray, maxDistance, layerMask))
            if (!found || candidate.Distance < hit.Distance)
            {
                hit = candidate;
                found = true;
            }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        [.. Candidates(ray, maxDistance, layerMask).OrderBy(h => h.Distance)];

    static IEnumerable<RaycastHit> Candidates(Ray ray, float maxDistance, int layerMask)
    {
        // Written as a negation so that NaN is refused along with negative distances; such a query
        // ends before the host is asked for.
        if (!(maxDistance >= 0)) yield break;
        var colliders = EngineHost.Require().Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            // An object on layer 3 tests bit 8, so it is skipped unless the mask contains 8.
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0) continue;
            if (collider.Raycast(ray, out var hit, maxDistance)) yield return hit;
        }
    }
}
