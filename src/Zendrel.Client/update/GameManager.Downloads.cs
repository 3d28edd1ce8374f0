namespace Zendrel;

// The content downloads in flight: cancelled, and waited for, when the manager is destroyed, so that no transfer
// outlives the run and no half-written file stays behind.
public partial class GameManager
{
    readonly CancellationTokenSource downloadsStopping = new();
    readonly List<(ContentDownload Download, CancellationTokenSource Cancel)> downloads = [];

    ContentDownload StartDownload(string url, string path, string? expectedMd5 = null)
    {
        ForgetFinishedDownloads();
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(downloadsStopping.Token);
        var download = ContentDownload.Start(url, path, expectedMd5, cancel.Token);
        downloads.Add((download, cancel));
        return download;
    }

    /// <summary>Ends the downloads in flight as failed (a start-up stage passed its deadline); later ones run.</summary>
    void CancelDownloads()
    {
        foreach (var (_, cancel) in downloads) cancel.Cancel();
    }

    void ForgetFinishedDownloads()
    {
        foreach (var (_, cancel) in downloads.Where(d => d.Download.IsDone)) cancel.Dispose();
        downloads.RemoveAll(d => d.Download.IsDone);
    }

    void StopDownloads()
    {
        downloadsStopping.Cancel();
        Task.WaitAll([.. downloads.Select(d => d.Download.Running)]);
        foreach (var (_, cancel) in downloads) cancel.Dispose();
        downloads.Clear();
        downloadsStopping.Dispose();
    }
}
