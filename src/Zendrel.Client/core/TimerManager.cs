using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Ticks its entries once per interval (one second from start) on the main thread.</summary>
[LuaBind(Table = "Zendrel")]
public class TimerManager : Manager
{
    float interval;
    readonly List<TimerInfo> objects = [];
    InvokeHandle? schedule;

    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    protected override void Start() => StartTimer(AppConst.TimerInterval);

    /// <summary>Runs the tick now and then every <paramref name="value"/> seconds, replacing any earlier schedule.</summary>
    public void StartTimer(float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        interval = value;
        schedule?.Cancel();
        schedule = InvokeRepeating(Run, 0f, interval);
    }

    public void StopTimer()
    {
        schedule?.Cancel();
        schedule = null;
    }

    public void AddTimerEvent(TimerInfo info)
    {
        if (info != null && !objects.Contains(info)) objects.Add(info);
    }

    /// <summary>Marks the entry; it leaves the list at the end of the next tick.</summary>
    public void RemoveTimerEvent(TimerInfo info)
    {
        if (info != null && objects.Contains(info)) info.delete = true;
    }

    public void StopTimerEvent(TimerInfo info)
    {
        if (info != null && objects.Contains(info)) info.stop = true;
    }

    public void ResumeTimerEvent(TimerInfo info)
    {
        if (info != null && objects.Contains(info)) info.stop = false;
    }

    void Run()
    {
        // The count is read on every step so that entries added by a target are run in this tick too.
        for (var i = 0; i < objects.Count; i++)
        {
            var info = objects[i];
            if (info.delete || info.stop) continue;
            info.target.TimerUpdate();
            info.tick++;
        }
        for (var i = objects.Count - 1; i >= 0; i--)
            if (objects[i].delete) objects.RemoveAt(i);
    }
}
