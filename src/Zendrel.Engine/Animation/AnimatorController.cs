namespace Zendrel.Engine.Animation;

/// <summary>The clips an animator can play, one state per clip name.</summary>
public sealed class AnimatorController(string name, IEnumerable<AnimationClip> clips)
{
    public string Name { get; } = name;
    public AnimationClip[] AnimationClips { get; } = [.. clips];
}
