using System.Collections;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>An effect object that destroys itself <see cref="delay_time"/> seconds after it starts.</summary>
public class DelayTimeDestroy : Behaviour
{
    public float delay_time;

    protected override void Start() => PlayEffectAnimation();

    /// <summary>Starts the wait again; the object goes when it ends.</summary>
    public void PlayEffectAnimation()
    {
        StopAllCoroutines();
        StartCoroutine(WaitAndDestroy());
    }

    IEnumerator WaitAndDestroy()
    {
        yield return new WaitForSeconds(delay_time);
        Destroy(SceneObject);
    }
}
