using System.Collections;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// An effect object that plays the clip of its animation once it starts, then waits <see cref="delay_time"/>
/// seconds more and destroys itself; with no clip it only waits.
/// </summary>
public class AnimationDestroy : Behaviour
{
    public float delay_time;

    protected override void Start() => PlayEffectAnimation();

    /// <summary>Plays the clip from the start again; the object goes when the clip and the delay have passed.</summary>
    public virtual void PlayEffectAnimation()
    {
        StopAllCoroutines();
        StartCoroutine(PlayAndDestroy());
    }

    IEnumerator PlayAndDestroy()
    {
        var animation = GetComponent<Zendrel.Engine.Animation.Animation>();
        if (animation?.Clip is { } clip)
        {
            animation.Stop();
            animation.Play(clip.Name);
            yield return new WaitForSeconds(clip.Length);
        }
        yield return new WaitForSeconds(delay_time);
        Destroy(SceneObject);
    }
}
