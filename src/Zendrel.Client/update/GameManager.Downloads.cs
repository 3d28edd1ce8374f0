namespace Zendrel;

// The content downloads in flight: cancelled, and waited for, when the manager is destroyed, so that no transfer
// outlives the run and no half-written file stays behind.
public partial class GameManager
{
    readonly CancellationTokenSource downloadsStopping = new();
    readonly List<ContentDownload> downloads = [];

    ContentDownload StartDownload(string url, string path, string? expectedMd5 = null)
    {
        downloads.RemoveAll(d => d.IsDone);
        var download = ContentDownload.Start(url, path, expectedMd5, downloadsStopping.Token);
        downloads.Add(download);
        return download;
    }

    void StopDownloads()
    {
        downloadsStopping.Cancel();
        Task.WaitAll([.. downloads.Select(d => d.Running)]);
        downloads.Clear();
        downloadsStopping.Dispose();
    }
}
