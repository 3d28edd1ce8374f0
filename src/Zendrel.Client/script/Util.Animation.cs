using Zendrel.Engine;

namespace Zendrel;

// The animation player and controllers are not in the engine yet: with an object to act on these fail naming it.
public static partial class Util
{
    const string Animation = "animation players";

    /// <summary>The first clip of the animator's controller named name, or null.</summary>
    public static object? GetAnimationClip(Component? at, string name) =>
        at is null ? null : throw new MissingFacilityException(nameof(GetAnimationClip), Animation);

    /// <summary>Puts clip key at its end (bReverse) or its start, playing at speed.</summary>
    public static void SetAnimationReverse(Component ani, string key, bool bReverse, float speed) =>
        throw new MissingFacilityException(nameof(SetAnimationReverse), Animation);

    /// <summary>Sets the speed of ani's clip state aniName when both exist.</summary>
    public static void SetAnimationSpeed(Component? ani, string aniName, float speed)
    {
        if (ani is not null) throw new MissingFacilityException(nameof(SetAnimationSpeed), Animation);
    }

    /// <summary>Rewinds ani's clip state aniName when it exists, then samples ani.</summary>
    public static void ResetAnimationTime(Component? ani, string aniName)
    {
        if (ani is not null) throw new MissingFacilityException(nameof(ResetAnimationTime), Animation);
    }

    /// <summary>The length of ani's clip aniName, or 0.</summary>
    public static float GetAnimationTime(Component? ani, string aniName) =>
        ani is null ? 0f : throw new MissingFacilityException(nameof(GetAnimationTime), Animation);
}
