/*
 * Checks when TimerManager calls its entries: once as the timer starts and then once per interval,
 * which is one second unless StartTimer is given another. TimerRig runs the engine in
 * quarter-second frames, so each expected count follows from the number of frames stepped. Counter
 * stands in for a timed object and can run an action inside its tick.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class TimerManagerTests
{
    sealed class Counter(Action? onTick = null) : ITimerBehaviour
    {
        public int Ticks;

        public void TimerUpdate()
        {
            Ticks++;
            onTick?.Invoke();
        }
    }

    /// <summary>A timer manager started on a host whose frames are a quarter second long.</summary>
    sealed class TimerRig : IDisposable
    {
        public ClientHost Client { get; } = new();
        public TimerManager Timer { get; }

        public TimerRig()
        {
            Timer = new SceneObject("timers").AddComponent<TimerManager>();
        }

        /// <summary>
        /// Four frames make a second, so 1.75 becomes 7 frames. The cast drops whatever is less
        /// than a whole quarter.
        /// </summary>
        public void Seconds(float seconds) => Client.Step((int)(seconds * 4), 0.25f);

        public void Dispose() => Client.Dispose();
    }

    [Fact]
    public void Entries_tick_at_start_and_then_every_second()
    {
        using var rig = new TimerRig();
        var counter = new Counter();
        var info = new TimerInfo("Counter", counter);
        rig.Timer.AddTimerEvent(info);
        // The same entry is added twice on purpose: the counts below would double if the second
        // add were not ignored.
        rig.Timer.AddTimerEvent(info);

        rig.Seconds(0.25f);
        Assert.Equal(1, counter.Ticks);
        Assert.Equal(1f, rig.Timer.Interval);

        // Twelve frames bring three more ticks, 1 + 3 = 4.
        rig.Seconds(3);
        Assert.Equal(4, counter.Ticks);
        Assert.Equal(4, info.tick);
    }

    [Fact]
    public void A_stopped_entry_pauses_until_resumed_and_a_removed_one_ticks_no_more()
    {
        using var rig = new TimerRig();
        var paused = new Counter();
        var removed = new Counter();
        var pausedInfo = new TimerInfo("Paused", paused);
        var removedInfo = new TimerInfo("Removed", removed);
        rig.Timer.AddTimerEvent(pausedInfo);
        rig.Timer.AddTimerEvent(removedInfo);
        rig.Seconds(0.25f);

        rig.Timer.StopTimerEvent(pausedInfo);
        rig.Timer.RemoveTimerEvent(removedInfo);
        rig.Seconds(2);
        Assert.Equal(1, paused.Ticks);
        Assert.Equal(1, removed.Ticks);

        rig.Timer.ResumeTimerEvent(pausedInfo);
        // Resuming an entry that was removed does not bring it back, and the null passed next is
        // ignored without an exception.
        rig.Timer.ResumeTimerEvent(removedInfo);
        rig.Timer.StopTimerEvent(null!);
        rig.Seconds(1);
        Assert.Equal(2, paused.Ticks);
        Assert.Equal(1, removed.Ticks);
        Assert.False(removedInfo.stop);

        // The removed entry has left the list, so adding it again makes it tick.
        removedInfo.delete = false;
        rig.Timer.AddTimerEvent(removedInfo);
        rig.Seconds(1);
        Assert.Equal(2, removed.Ticks);
    }

    [Fact]
    public void An_entry_added_during_a_tick_runs_in_that_tick()
    {
        using var rig = new TimerRig();
        var late = new Counter();
        // The new entry joins the list while the manager is going through it, so that loop has to
        // cope with a list that grows.
        var adder = new Counter(() => rig.Timer.AddTimerEvent(new TimerInfo("Late", late)));
        rig.Timer.AddTimerEvent(new TimerInfo("Adder", adder));

        rig.Seconds(0.25f);

        Assert.Equal(1, late.Ticks);
    }

    [Fact]
    public void Stopping_the_timer_ends_the_ticks_and_starting_it_again_uses_the_new_interval()
    {
        using var rig = new TimerRig();
        var counter = new Counter();
        rig.Timer.AddTimerEvent(new TimerInfo("Counter", counter));
        rig.Seconds(0.25f);

        rig.Timer.StopTimer();
        rig.Seconds(3);
        Assert.Equal(1, counter.Ticks);

        rig.Timer.StartTimer(0.5f);
        rig.Seconds(1.75f);
        // The restarted timer ticks at once and then every second frame: frames 1, 3, 5 and 7 give
        // 4 ticks, and with the earlier one that makes 5.
        Assert.Equal(5, counter.Ticks);
        Assert.Equal(0.5f, rig.Timer.Interval);
        // An interval of 0 is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Timer.StartTimer(0));
    }
}
