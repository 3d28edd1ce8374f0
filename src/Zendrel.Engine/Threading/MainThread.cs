namespace Zendrel.Engine;

/// <summary>Work handed to the main thread from socket, worker and download threads; drained once per frame by the
/// current host. Each host has its own queue: work posted for a host that has ended is dropped with it.</summary>
public static class MainThread
{
    public static bool IsMainThread => EngineHost.Current is { } host && host.MainThreadId == Environment.CurrentManagedThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (EngineHost.Current is not { } host) return;
        host.Posted.Enqueue(action);
        host.Pacing.Signal();
    }

    /// <summary>Runs the actions queued before the call; actions they post wait for the next drain.</summary>
    internal static void Drain(EngineHost host)
    {
        var queue = host.Posted;
        for (var count = queue.Count; count > 0 && queue.TryDequeue(out var action); count--)
        {
            try { action(); }
            catch (Exception e) { Log.Error("main-thread action failed: " + e.Message, e); }
        }
    }
}
