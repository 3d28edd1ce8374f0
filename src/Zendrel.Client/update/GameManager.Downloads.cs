namespace Zendrel;

// The content downloads in flight: cancelled, and waited for, when the manager is destroyed, so that no transfer
// outlives the run and no half-written file stays behind.
public partial class GameManager
{
    readonly CancellationTokenSource downloadsStopping = new();
    readonly List<(Task Running, CancellationTokenSource Cancel)> downloads = [];

    ContentDownload StartDownload(string url, string path, FileDownload.Sha256Check? checkSha256, string? expectedMd5 = null)
    {
        var cancel = NextCancel();
        var download = ContentDownload.Start(url, path, checkSha256, cancel.Token, expectedMd5);
        downloads.Add((download.Running, cancel));
        return download;
    }

    /// <summary>The planned files of an update, as many at once as the deployment's content.downloadsInFlight allows.</summary>
    FileSetDownload StartFileSet(IReadOnlyList<FileSetDownload.Item> files)
    {
        var cancel = NextCancel();
        var set = FileSetDownload.Start(files, DeploymentSettings.Current.Content.DownloadsInFlight, cancel.Token);
        downloads.Add((set.Running, cancel));
        return set;
    }

    /// <summary>The cancellation of one more transfer, ended by the manager's stop and by the deadline of the hall
    /// stage it starts in; finished ones are forgotten.</summary>
    CancellationTokenSource NextCancel()
    {
        foreach (var (_, cancel) in downloads.Where(d => d.Running.IsCompleted)) cancel.Dispose();
        downloads.RemoveAll(d => d.Running.IsCompleted);
        return CancellationTokenSource.CreateLinkedTokenSource(downloadsStopping.Token, hallStage);
    }

    void StopDownloads()
    {
        downloadsStopping.Cancel();
        Task.WaitAll([.. downloads.Select(d => d.Running)]);
        foreach (var (_, cancel) in downloads) cancel.Dispose();
        downloads.Clear();
        downloadsStopping.Dispose();
    }
}
