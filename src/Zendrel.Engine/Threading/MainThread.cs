using System.Collections.Concurrent;

namespace Zendrel.Engine;

/// <summary>Work handed to the main thread from socket, worker and download threads; drained once per frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static bool IsMainThread => EngineHost.Current is { } host && host.MainThreadId == Environment.CurrentManagedThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Runs the actions queued before the call; actions they post wait for the next drain.</summary>
    internal static void Drain()
    {
        for (var count = Queue.Count; count > 0 && Queue.TryDequeue(out var action); count--)
        {
            try { action(); }
            catch (Exception e) { Log.Error("main-thread action failed: " + e.Message, e); }
        }
    }
}
