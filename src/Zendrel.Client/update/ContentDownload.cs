using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A download of one address into one file that a routine can wait for (yield it). The body is staged under a
/// temporary name and renamed into place only when whole, so a failure or a kill never leaves a truncated file.
/// Scripts read its progress from the package-download notification.
/// </summary>
[LuaBind(Table = "Zendrel")]
public sealed class ContentDownload : IYieldInstruction, IDownloadProgress
{
    long received;
    long expected = -1;
    volatile bool isDone;
    string? error;

    readonly FileDownload.Sha256Check? checkSha256;
    readonly string? expectedMd5;

    ContentDownload(string url, string path, FileDownload.Sha256Check? checkSha256, string? expectedMd5)
    {
        Url = url;
        FilePath = path;
        this.checkSha256 = checkSha256;
        this.expectedMd5 = expectedMd5;
    }

    /// <summary>Starts downloading <paramref name="url"/> into <paramref name="path"/> (its folder is created); a body
    /// whose SHA-256 <paramref name="checkSha256"/> refuses, or whose MD5 is not <paramref name="expectedMd5"/>, is never
    /// placed; <paramref name="cancel"/> ends it as failed.</summary>
    [LuaHide]
    public static ContentDownload Start(string url, string path, FileDownload.Sha256Check? checkSha256 = null, CancellationToken cancel = default,
        string? expectedMd5 = null)
    {
        var download = new ContentDownload(url, path, checkSha256, expectedMd5);
        // On the pool, so that no caller's context is captured: the main thread may wait for it.
        download.Running = Task.Run(() => download.RunAsync(cancel));
        return download;
    }

    /// <summary>The transfer; it completes, never faulted, once the download is done.</summary>
    [LuaHide]
    public Task Running { get; private set; } = Task.CompletedTask;

    public string Url { get; }

    public string FilePath { get; }

    public bool IsDone => isDone;

    /// <summary>Null until done, and when the file is in place.</summary>
    public string? Error => isDone ? error : null;

    /// <summary>0 to 1; 1 once the file is in place.</summary>
    public float progress
    {
        get
        {
            if (isDone && error == null) return 1;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, Interlocked.Read(ref received) / (float)total) : 0;
        }
    }

    bool IYieldInstruction.KeepWaiting => !isDone;

    async Task RunAsync(CancellationToken cancel)
    {
        try
        {
            var download = new FileDownload(Url, FilePath, (_, got, total) =>
            {
                Interlocked.Exchange(ref expected, total);
                Interlocked.Exchange(ref received, got);
            }, expectedMd5, checkSha256);
            await download.RunAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
        }
        isDone = true;
    }
}
