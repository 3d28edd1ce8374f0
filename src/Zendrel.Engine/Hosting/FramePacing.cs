namespace Zendrel.Engine;

/// <summary>
/// How <see cref="EngineHost.Run"/> waits out the rest of a frame's time. With <see cref="StartOnWork"/> on, the wait
/// ends as soon as work is handed to the main thread (a post, a finished web request, <see cref="Signal"/>), so the
/// next frame takes it at once instead of up to a frame later; frames still run one at a time, each doing its work
/// once. A start-up turns it on while it loads and off once its first screen is drawn.
/// </summary>
public sealed class FramePacing
{
    // Never disposed: a request may still finish after its host ended, and the event holds no handle unless asked for one.
    readonly ManualResetEventSlim _work = new(false);

    public bool StartOnWork { get; set; }

    /// <summary>Work is waiting for the main thread; callable from any thread.</summary>
    public void Signal() => _work.Set();

    /// <summary>Waits <paramref name="rest"/>, or less when work arrives and <see cref="StartOnWork"/> is on:
    /// true when work ended the wait.</summary>
    public bool WaitOut(TimeSpan rest)
    {
        if (!StartOnWork)
        {
            Thread.Sleep(rest);
            return false;
        }
        return _work.Wait(rest);
    }

    /// <summary>Called by the frame before it takes the main thread's work: what arrives from then on ends the next wait.</summary>
    internal void Taken() => _work.Reset();
}
