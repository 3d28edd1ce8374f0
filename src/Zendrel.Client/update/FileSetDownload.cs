namespace Zendrel;

/// <summary>
/// The files of an incremental update, downloaded off the main thread back to back (one after another over the
/// same kept-alive connection), or a few at once. Each goes through <see cref="FileDownload"/> with its listed MD5.
/// The main thread takes the finished files in plan order, as many as have finished since it last looked, so a
/// frame is never spent waiting for one file. After the first failure no further file is started.
/// </summary>
public sealed class FileSetDownload
{
    /// <summary>One planned file: its address, local path and listed MD5.</summary>
    public readonly record struct Item(string Url, string Path, string Md5);

    const int Pending = 0;
    const int Placed = 1;
    const int Failed = 2;

    readonly IReadOnlyList<Item> items;
    readonly int[] states;
    readonly string?[] errors;
    readonly CancellationTokenSource stop;
    int started = -1;
    int taken;

    FileSetDownload(IReadOnlyList<Item> items, CancellationToken cancel)
    {
        this.items = items;
        states = new int[items.Count];
        errors = new string?[items.Count];
        stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
    }

    /// <summary>Starts downloading <paramref name="items"/> with <paramref name="inFlight"/> files at once (1: one after
    /// another); <paramref name="cancel"/> ends the files in flight as failed.</summary>
    public static FileSetDownload Start(IReadOnlyList<Item> items, int inFlight, CancellationToken cancel)
    {
        var set = new FileSetDownload(items, cancel);
        var workers = Enumerable.Range(0, Math.Clamp(inFlight, 1, Math.Max(1, items.Count))).Select(_ => Task.Run(set.WorkAsync));
        set.Running = Task.WhenAll(workers).ContinueWith(_ => set.stop.Dispose(), TaskScheduler.Default);
        return set;
    }

    /// <summary>Completes, never faulted, once no file is in flight any more.</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    /// <summary>True once every file has been taken.</summary>
    public bool AllTaken => taken == items.Count;

    /// <summary>Main thread: the next file in plan order, once it has finished: its index, and null when it is in
    /// place or why it failed. False while it is still on its way.</summary>
    public bool TryTakeNext(out int index, out string? error)
    {
        index = taken;
        error = null;
        if (taken == items.Count) return false;
        var state = Volatile.Read(ref states[taken]);
        if (state == Pending) return false;
        error = state == Failed ? errors[taken] : null;
        taken++;
        return true;
    }

    /// <summary>Starts no further file and ends those in flight.</summary>
    public void Stop()
    {
        Volatile.Write(ref started, items.Count);
        try
        {
            stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    async Task WorkAsync()
    {
        while (true)
        {
            var index = Interlocked.Increment(ref started);
            if (index >= items.Count) return;
            var item = items[index];
            try
            {
                await new FileDownload(item.Url, item.Path, static (_, _, _) => { }, item.Md5).RunAsync(stop.Token).ConfigureAwait(false);
                Volatile.Write(ref states[index], Placed);
            }
            catch (Exception e)
            {
                errors[index] = e.Message.Length > 0 ? e.Message : e.GetType().Name;
                Volatile.Write(ref started, items.Count);
                Volatile.Write(ref states[index], Failed);
            }
        }
    }
}
