using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Plays its object's animation again and again, once every interval. The interval is drawn from a range whose
/// bounds are both <see cref="minTime"/>, so it is always <see cref="minTime"/>; <see cref="maxTime"/> is kept for the
/// content but not read.
/// </summary>
public class AniRangePlay : Behaviour
{
    public float minTime = 1;
    public float maxTime = 1;

    protected override void Start()
    {
        float interval = minTime;
        Log.Info("time = " + interval);
        if (interval > 0) InvokeRepeating(Play, interval, interval);
        else Play();
    }

    void Play()
    {
        if (GetComponent<Zendrel.Engine.Animation.Animation>() is not { } animation) return;
        animation.Stop();
        if (animation.Clip is { } clip) animation.Play(clip.Name);
    }
}
