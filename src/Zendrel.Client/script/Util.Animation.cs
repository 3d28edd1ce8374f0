using Zendrel.Engine;
using Zendrel.Engine.Animation;

namespace Zendrel;

public static partial class Util
{
    /// <summary>The first clip of the animator's controller named name, or null.</summary>
    public static AnimationClip? GetAnimationClip(Component? at, string name) =>
        at is null ? null : Of<Animator>(at).Controller?.AnimationClips.FirstOrDefault(c => c.Name == name);

    /// <summary>Puts clip key at its end (bReverse) or its start, playing at speed.</summary>
    public static void SetAnimationReverse(Component ani, string key, bool bReverse, float speed)
    {
        var state = Of<Animation>(ani)[key] ?? throw new InvalidOperationException("'" + ani.Name + "' has no clip '" + key + "'");
        state.Time = bReverse ? state.Length : 0f;
        state.Speed = speed;
    }

    /// <summary>Sets the speed of ani's clip state aniName when both exist.</summary>
    public static void SetAnimationSpeed(Component? ani, string aniName, float speed)
    {
        if (ani is not null && Of<Animation>(ani)[aniName] is { } state) state.Speed = speed;
    }

    /// <summary>Rewinds ani's clip state aniName when it exists, then samples ani.</summary>
    public static void ResetAnimationTime(Component? ani, string aniName)
    {
        if (ani is null) return;
        var player = Of<Animation>(ani);
        if (player[aniName] is { } state) state.Time = 0f;
        player.Sample();
    }

    /// <summary>The length of ani's clip aniName, or 0.</summary>
    public static float GetAnimationTime(Component? ani, string aniName) =>
        ani is null ? 0f : Of<Animation>(ani)[aniName]?.Length ?? 0f;

    static T Of<T>(Component component) where T : Component =>
        component as T ?? component.SceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException("'" + component.Name + "' has no " + typeof(T).Name);
}
