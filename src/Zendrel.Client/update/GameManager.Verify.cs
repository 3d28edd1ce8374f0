using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

// Checking every installed file against its list, and fetching again what differs, with progress on the loading screen.
public partial class GameManager
{
    /// <summary>When set, the start-up checks every installed file once the hall update is complete.</summary>
    [LuaHide]
    public static bool VerifyOnStart { get; set; }

    bool verifying, verifiedAtStart;

    /// <summary>What one check found: files checked, fetched again, and those that could not be fetched.</summary>
    public sealed class VerifyReport
    {
        public int Checked;
        public int Repaired;
        public int Failed;
    }

    /// <summary>Checks the installed files of the hall and the games against their lists and fetches again those that
    /// differ, showing the progress on the loading screen; then calls <paramref name="done"/> with (checked,
    /// repaired, failed). A check already running is not started twice.</summary>
    public void VerifyInstalledFiles(LuaFunction? done)
    {
        if (verifying)
        {
            done?.Dispose();
            return;
        }
        var report = new VerifyReport();
        StartCoroutine(VerifyAndReport(report, done));
    }

    IEnumerator VerifyAndReport(VerifyReport report, LuaFunction? done)
    {
        yield return VerifyRoutine(report);
        Loading.ShowLoading(false, LoadingProgressType.None, true);
        if (done == null) yield break;
        using (done) done.Invoke(report.Checked, report.Repaired, report.Failed);
    }

    /// <summary>The check as a routine: the digests are computed off the main thread; the files that differ are
    /// downloaded one at a time. The loading screen stays shown at the end.</summary>
    [LuaHide]
    public IEnumerator VerifyRoutine(VerifyReport report)
    {
        verifying = true;
        try
        {
            var loading = Loading;
            var files = InstalledFiles();
            loading.FileDownloadCount = 0;
            loading.FileDownloadAllCount = files.Count;
            loading.ResetProgressValue();
            loading.ShowLoading(true, LoadingProgressType.Update, true);
            Log.Info("verify: checking " + files.Count + " installed files");

            var damaged = new List<ListedFile>();
            var checkedCount = 0;
            var hashing = Task.Run(() =>
            {
                foreach (var file in files)
                {
                    if (downloadsStopping.IsCancellationRequested) return;
                    if (!MatchesDigest(file)) lock (damaged) damaged.Add(file);
                    Interlocked.Increment(ref checkedCount);
                }
            });
            while (!hashing.IsCompleted)
            {
                ShowVerifyProgress(loading, "正在检查文件 ", Volatile.Read(ref checkedCount), files.Count);
                yield return null;
            }
            report.Checked = checkedCount;

            loading.FileDownloadCount = 0;
            loading.FileDownloadAllCount = damaged.Count;
            foreach (var file in damaged)
            {
                ShowVerifyProgress(loading, "正在修复文件 ", loading.FileDownloadCount, damaged.Count);
                Log.Warning("verify: " + file.LocalPath + " differs from its list; fetching it again");
                var download = FetchAgain(file);
                yield return download;
                if (download.Error == null) report.Repaired++;
                else
                {
                    report.Failed++;
                    Log.Error("verify: " + file.LocalPath + " could not be fetched again: " + download.Error);
                }
                loading.FileDownloadCount++;
            }
            if (damaged.Count > 0) ShowVerifyProgress(loading, "正在修复文件 ", damaged.Count, damaged.Count);
            Log.Info("verify: " + report.Checked + " files checked, " + report.Repaired + " fetched again, " + report.Failed + " failed");
        }
        finally
        {
            verifying = false;
        }
    }

    static void ShowVerifyProgress(LoadingManager loading, string what, int done, int all)
    {
        if (loading.LoadedFiels is { IsDestroyed: false } label)
            label.Text = what + done.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
        loading.FileDownloadCount = done;
    }
}
