using System.Threading.Channels;

namespace Zendrel;

/// <summary>
/// The files of an incremental update, downloaded off the main thread back to back (one after another over the
/// same kept-alive connection), or a few at once. Each goes through <see cref="FileDownload"/> with its listed MD5;
/// a small body is checked in memory and handed to one writer that places it while the next file is already on the
/// wire, so the disk does not hold up the connection. The main thread takes the finished files in plan order, as
/// many as have finished since it last looked, so a frame is never spent waiting for one file. After the first
/// failure no further file is started.
/// </summary>
public sealed class FileSetDownload
{
    /// <summary>One planned file: its address, local path and listed MD5.</summary>
    public readonly record struct Item(string Url, string Path, string Md5);

    /// <summary>Bodies up to this size are held in memory until the writer places them; bigger ones stream to their file.</summary>
    const int MostInMemory = 256 * 1024;

    /// <summary>Bodies waiting for the writer: with <see cref="MostInMemory"/>, at most 8 MB.</summary>
    const int MostWaiting = 32;

    const int Pending = 0;
    const int Placed = 1;
    const int Failed = 2;

    readonly IReadOnlyList<Item> items;
    readonly int[] states;
    readonly string?[] errors;
    readonly CancellationTokenSource stop;
    readonly CancellationToken cancel;
    readonly Channel<(int Index, FileDownload.Body Body)> toWrite =
        Channel.CreateBounded<(int, FileDownload.Body)>(new BoundedChannelOptions(MostWaiting) { SingleReader = true });
    int started = -1;
    int taken;

    FileSetDownload(IReadOnlyList<Item> items, CancellationToken cancel)
    {
        this.items = items;
        this.cancel = cancel;
        states = new int[items.Count];
        errors = new string?[items.Count];
        stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
    }

    /// <summary>Starts downloading <paramref name="items"/> with <paramref name="inFlight"/> files at once (1: one after
    /// another); <paramref name="cancel"/> ends the files in flight as failed.</summary>
    public static FileSetDownload Start(IReadOnlyList<Item> items, int inFlight, CancellationToken cancel)
    {
        var set = new FileSetDownload(items, cancel);
        var workers = Enumerable.Range(0, Math.Clamp(inFlight, 1, Math.Max(1, items.Count))).Select(_ => Task.Run(set.FetchAsync)).ToArray();
        var writer = Task.Run(set.WriteAsync);
        set.Running = Task.WhenAll(workers).ContinueWith(_ => set.toWrite.Writer.Complete(), TaskScheduler.Default)
            .ContinueWith(_ => writer, TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => set.stop.Dispose(), TaskScheduler.Default);
        return set;
    }

    /// <summary>Completes, never faulted, once no file is in flight or waiting to be written any more.</summary>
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

    /// <summary>Starts no further file and ends the downloads in flight; bodies already received are still placed.</summary>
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

    async Task FetchAsync()
    {
        while (true)
        {
            var index = Interlocked.Increment(ref started);
            if (index >= items.Count) return;
            var item = items[index];
            try
            {
                var body = await new FileDownload(item.Url, item.Path, static (_, _, _) => { }, item.Md5).RunAsync(MostInMemory, stop.Token).ConfigureAwait(false);
                if (body == null) Finish(index, null);
                else if (!toWrite.Writer.TryWrite((index, body))) await WaitToWriteAsync(index, body).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Finish(index, e);
            }
        }
    }

    async Task WaitToWriteAsync(int index, FileDownload.Body body)
    {
        try
        {
            await toWrite.Writer.WriteAsync((index, body), cancel).ConfigureAwait(false);
        }
        catch
        {
            body.Dispose();
            throw;
        }
    }

    /// <summary>The one writer: places each received body, in the order they arrive; when the run ends, drops the rest.</summary>
    async Task WriteAsync()
    {
        await foreach (var (index, body) in toWrite.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            using (body)
            {
                if (cancel.IsCancellationRequested)
                {
                    Finish(index, new OperationCanceledException());
                    continue;
                }
                try
                {
                    body.Place();
                    Finish(index, null);
                }
                catch (Exception e)
                {
                    // Whatever fails here fails this file: the main thread waits for every file in turn.
                    Finish(index, e);
                }
            }
        }
    }

    void Finish(int index, Exception? failure)
    {
        if (failure != null)
        {
            errors[index] = failure.Message.Length > 0 ? failure.Message : failure.GetType().Name;
            Volatile.Write(ref started, items.Count);
        }
        Volatile.Write(ref states[index], failure == null ? Placed : Failed);
    }
}
