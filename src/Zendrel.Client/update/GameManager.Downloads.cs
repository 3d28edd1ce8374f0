namespace Zendrel;

// The content downloads in flight: cancelled, and waited for, when the manager is destroyed, so that no transfer
// outlives the run and no half-written file stays behind.
public partial class GameManager
{
    readonly CancellationTokenSource downloadsStopping = new();
    readonly List<Task> downloads = [];

    ContentDownload StartDownload(string url, string path, FileDownload.Sha256Check? checkSha256)
    {
        var download = ContentDownload.Start(url, path, checkSha256, downloadsStopping.Token);
        Track(download.Running);
        return download;
    }

    /// <summary>The planned files of an update, as many at once as the deployment's content.downloadsInFlight allows.</summary>
    FileSetDownload StartFileSet(IReadOnlyList<FileSetDownload.Item> files)
    {
        var set = FileSetDownload.Start(files, DeploymentSettings.Current.Content.DownloadsInFlight, downloadsStopping.Token);
        Track(set.Running);
        return set;
    }

    void Track(Task running)
    {
        downloads.RemoveAll(d => d.IsCompleted);
        downloads.Add(running);
    }

    void StopDownloads()
    {
        downloadsStopping.Cancel();
        Task.WaitAll([.. downloads]);
        downloads.Clear();
        downloadsStopping.Dispose();
    }
}
