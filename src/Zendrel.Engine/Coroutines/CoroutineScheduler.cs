/*
 * Keeps suspended coroutines in one list per frame phase and steps them when the host runs that
 * phase. Start runs a routine up to its first yield; Advance turns the yielded object into a wait
 * and Queue files it in the matching list, from which RunBatch later takes it. Stopping only sets
 * a flag, and the entry is finished and disposed when its list is next run. Delayed calls live in
 * a separate list, checked after the frame waits. Exceptions from routines, wait conditions and
 * delayed calls are logged, so one failure does not hold up the rest.
 */
using System.Collections;

namespace Zendrel.Engine;

/// <summary>Resumes coroutines in the frame phase their last yield asked for, and fires delayed calls.</summary>
internal sealed class CoroutineScheduler(FrameTime time)
{
    private List<Coroutine> _frameWaits = [];
    private List<Coroutine> _fixedWaits = [];
    private List<Coroutine> _endOfFrameWaits = [];
    /// <summary>
    /// Empty between runs; RunBatch swaps it with a waiting list so both lists are reused.
    /// </summary>
    private List<Coroutine> _batch = [];
    private readonly List<InvokeHandle> _invokes = [];
    private Func<Coroutine, bool>? _isReady;

    /// <summary>Real seconds since the host started; set by the host each frame.</summary>
    public double RealTime { get; set; }

    /// <summary>
    /// The first step runs inside this call, so the result may already be done. An inactive or
    /// destroyed owner gets a coroutine that is done and never ran.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"coroutine not started: '{owner.SceneObject.Name}' is inactive or destroyed");
            coroutine.Stop();
            return coroutine;
        }
        (owner.RunningCoroutines ??= []).Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    /// <summary>
    /// Safe to call from a running routine, since nothing is disposed here: RunBatch or Advance
    /// sees the flag and finishes the coroutine.
    /// </summary>
    public void StopAll(Behaviour owner)
    {
        if (owner.RunningCoroutines is not { Count: > 0 } running) return;
        foreach (var coroutine in running) coroutine.Stop();
        running.Clear();
    }

    /// <summary>
    /// A negative delay counts as 0, and an interval of 0 or less means a single call.
    /// </summary>
    public InvokeHandle Invoke(Behaviour owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        var handle = new InvokeHandle(owner, action, time.Time + Math.Max(0f, delay), interval);
        _invokes.Add(handle);
        (owner.PendingInvokes ??= []).Add(handle);
        return handle;
    }

    public void CancelInvokes(Behaviour owner)
    {
        if (owner.PendingInvokes is not { Count: > 0 } pending) return;
        foreach (var handle in pending) handle.Cancel();
        pending.Clear();
    }

    /// <summary>Resumes the coroutines waiting on frames, time, conditions or other coroutines, then due delayed calls.</summary>
    public void RunFramePhase()
    {
        // The delegate is made once: a method group would make a new one every frame.
        if (_frameWaits.Count > 0) RunBatch(ref _frameWaits, _isReady ??= IsReady);
        RunInvokes();
    }

    public void RunFixedPhase() => RunBatch(ref _fixedWaits, static _ => true);

    public void RunEndOfFramePhase() => RunBatch(ref _endOfFrameWaits, static _ => true);

    /// <summary>
    /// After the swap, coroutines that yield again go into the other list. The loop's list is
    /// therefore not changed under it, and a coroutine is resumed at most once per run.
    /// </summary>
    private void RunBatch(ref List<Coroutine> waiting, Func<Coroutine, bool> ready)
    {
        if (waiting.Count == 0) return;
        (_batch, waiting) = (waiting, _batch);
        foreach (var coroutine in _batch)
        {
            // Stopped coroutines end here even if their wait is not over.
            if (coroutine.IsDone)
            {
                Finish(coroutine);
                continue;
            }
            bool resume;
            // An instruction's KeepWaiting can throw; that ends this coroutine only.
            try { resume = ready(coroutine); }
            catch (Exception e)
            {
                Fail(coroutine, e);
                continue;
            }
            if (resume) Advance(coroutine);
            else Queue(coroutine);
        }
        _batch.Clear();
    }

    /// <summary>
    /// The frame test keeps a zero-second wait from resuming in the frame it began. Waiting on a
    /// coroutine has no such test, so a waiter can resume in the same pass, if it comes after the
    /// one that ended.
    /// </summary>
    private bool IsReady(Coroutine c) => c.Wait switch
    {
        WaitKind.Frames => time.FrameCount >= c.WaitUntilFrame,
        WaitKind.ScaledTime => time.FrameCount >= c.WaitUntilFrame && time.Time >= c.WaitUntilTime,
        WaitKind.RealTime => time.FrameCount >= c.WaitUntilFrame && RealTime >= c.WaitUntilTime,
        WaitKind.Instruction => time.FrameCount >= c.WaitUntilFrame && !((IYieldInstruction)c.WaitTarget!).KeepWaiting,
        WaitKind.Coroutine => ((Coroutine)c.WaitTarget!).IsDone,
        _ => true,
    };

    private void Advance(Coroutine coroutine)
    {
        bool more;
        try { more = coroutine.Routine.MoveNext(); }
        catch (Exception e)
        {
            Fail(coroutine, e);
            return;
        }
        // The routine may have stopped itself during the step, in which case its last yield is
        // ignored.
        if (!more || coroutine.IsDone)
        {
            Finish(coroutine);
            return;
        }
        var nextFrame = time.FrameCount + 1;
        coroutine.WaitTarget = null;
        coroutine.WaitUntilFrame = nextFrame;
        switch (coroutine.Routine.Current)
        {
            case WaitForSeconds w:
                coroutine.Wait = WaitKind.ScaledTime;
                coroutine.WaitUntilTime = time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                coroutine.Wait = WaitKind.RealTime;
                coroutine.WaitUntilTime = RealTime + w.Seconds;
                break;
            case WaitForFrames w:
                coroutine.Wait = WaitKind.Frames;
                // At least one frame: at frame 10, 3 gives frame 13, while 0 gives 11.
                coroutine.WaitUntilFrame = time.FrameCount + Math.Max(1, w.Frames);
                break;
            case WaitForEndOfFrame:
                coroutine.Wait = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                coroutine.Wait = WaitKind.FixedStep;
                break;
            case Coroutine other:
                coroutine.Wait = WaitKind.Coroutine;
                coroutine.WaitTarget = other;
                break;
            case IEnumerator nested:
                coroutine.Wait = WaitKind.Coroutine;
                // The nested routine takes its first step now, under the same owner. If Start
                // refuses it, the result is already done, so the outer routine goes on instead of
                // waiting forever.
                coroutine.WaitTarget = Start(coroutine.Owner, nested);
                break;
            case IYieldInstruction instruction:
                coroutine.Wait = WaitKind.Instruction;
                coroutine.WaitTarget = instruction;
                break;
            // Null and unrecognised values wait one frame.
            default:
                coroutine.Wait = WaitKind.Frames;
                break;
        }
        Queue(coroutine);
    }

    private void Queue(Coroutine coroutine)
    {
        var list = coroutine.Wait switch
        {
            WaitKind.FixedStep => _fixedWaits,
            WaitKind.EndOfFrame => _endOfFrameWaits,
            _ => _frameWaits,
        };
        list.Add(coroutine);
    }

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        // The count is fixed first, so calls added by an action wait for the next run.
        var count = _invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = _invokes[i];
            if (handle.IsCancelled || handle.Owner.IsDestroyed || handle.Due > time.Time) continue;
            // Rescheduling from Due and not from the current time avoids drift: due at 1.0 with
            // interval 0.5, run at 1.2, is next due at 1.5. It is done before the action, so an
            // action that throws is still rescheduled or retired.
            if (handle.Interval > 0) handle.Due += handle.Interval;
            else handle.Cancel();
            try { handle.Action(); }
            catch (Exception e) { Log.Error($"delayed call on '{handle.Owner.SceneObject.Name}' failed: {e.Message}", e); }
        }
        // Removal waits until after the loop to keep its indices valid, and also clears the
        // owner's list.
        _invokes.RemoveAll(static h =>
        {
            if (!h.IsCancelled && !h.Owner.IsDestroyed) return false;
            h.Owner.PendingInvokes?.Remove(h);
            return true;
        });
    }

    private void Fail(Coroutine coroutine, Exception e)
    {
        Log.Error($"coroutine of {coroutine.Owner.GetType().Name} on '{coroutine.Owner.SceneObject.Name}' failed: {e.Message}", e);
        Finish(coroutine);
    }

    /// <summary>Ends the coroutine; its routine is disposed so its finally blocks run. Never called while it is running.</summary>
    private static void Finish(Coroutine coroutine)
    {
        // Marked done before disposal, so coroutines waiting on this one are released even if its
        // finally blocks throw.
        coroutine.Stop();
        coroutine.Owner.RunningCoroutines?.Remove(coroutine);
        try { (coroutine.Routine as IDisposable)?.Dispose(); }
        catch (Exception e) { Log.Error($"ending a coroutine on '{coroutine.Owner.SceneObject.Name}' failed: {e.Message}", e); }
    }
}
