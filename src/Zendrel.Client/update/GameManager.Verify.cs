using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

// Checking every installed file against its list, and fetching again what differs, with progress on the loading screen.
public partial class GameManager
{
    /// <summary>When set, the run's start-up checks every installed file once the hall update is complete.</summary>
    [LuaHide]
    public static bool VerifyOnStart
    {
        get => ClientRun.Current.VerifyOnStart;
        set => ClientRun.Current.VerifyOnStart = value;
    }

    bool verifying, verifiedAtStart;

    /// <summary>What one check found: files checked, fetched again, and those that could not be fetched.</summary>
    public sealed class VerifyReport
    {
        public int Checked;
        public int Repaired;
        public int Failed;
    }

    /// <summary>Checks the installed files of the hall and the games against their lists and fetches again those that
    /// differ, showing the progress on the game-loading screen over the hall; then calls <paramref name="done"/> with
    /// (checked, repaired, failed). A check already running is not started twice.</summary>
    public void VerifyInstalledFiles(LuaFunction? done)
    {
        if (verifying)
        {
            done?.Dispose();
            return;
        }
        StartCoroutine(VerifyOverHall(new VerifyReport(), done));
    }

    IEnumerator VerifyOverHall(VerifyReport report, LuaFunction? done)
    {
        var loading = Loading;
        var label = loading.GameLoadedLabel;
        var authored = label?.Text;
        loading.ShowGameLoading(true, LoadingProgressType.None);
        yield return VerifyRoutine(report, new VerifyScreen(loading, overHall: true));
        loading.ShowGameLoading(false, LoadingProgressType.None);
        if (label != null && authored != null) label.Text = authored;
        if (done == null) yield break;
        using (done) done.Invoke(report.Checked, report.Repaired, report.Failed);
    }

    /// <summary>The start-up's check of the installed files, before the resources are initialised.</summary>
    IEnumerator VerifyThenInitialize(ResourceManager resources)
    {
        yield return VerifyRoutine(new VerifyReport());
        BeginHallStage(ResourcesStage);
        resources.Initialize(OnResourceInited);
    }

    /// <summary>The start-up's check, on the loading screen, which stays shown at the end.</summary>
    [LuaHide]
    public IEnumerator VerifyRoutine(VerifyReport report)
    {
        var loading = Loading;
        loading.ResetProgressValue();
        loading.ShowLoading(true, LoadingProgressType.Update, true);
        return VerifyRoutine(report, new VerifyScreen(loading, overHall: false));
    }

    /// <summary>The digests are computed off the main thread; the files that differ are downloaded one at a time.</summary>
    IEnumerator VerifyRoutine(VerifyReport report, VerifyScreen screen)
    {
        verifying = true;
        try
        {
            var files = InstalledFiles();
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
                screen.Show("正在检查文件 ", Volatile.Read(ref checkedCount), files.Count);
                yield return null;
            }
            report.Checked = checkedCount;

            for (var i = 0; i < damaged.Count; i++)
            {
                var file = damaged[i];
                screen.Show("正在修复文件 ", i, damaged.Count);
                Log.Warning("verify: " + file.LocalPath + " differs from its list; fetching it again");
                var download = FetchAgain(file);
                while (!download.IsDone)
                {
                    screen.Show("正在修复文件 ", i, damaged.Count, (i + download.progress) / damaged.Count);
                    yield return null;
                }
                if (download.Error == null) report.Repaired++;
                else
                {
                    report.Failed++;
                    Log.Error("verify: " + file.LocalPath + " could not be fetched again: " + download.Error);
                }
            }
            if (damaged.Count > 0) screen.Show("正在修复文件 ", damaged.Count, damaged.Count);
            Log.Info("verify: " + report.Checked + " files checked, " + report.Repaired + " fetched again, " + report.Failed + " failed");
        }
        finally
        {
            verifying = false;
        }
    }

    /// <summary>Where a check shows its progress: the loading screen at start, the game-loading screen over the hall.</summary>
    readonly struct VerifyScreen(LoadingManager loading, bool overHall)
    {
        /// <summary>Shows "what done/all"; the bar over the hall at <paramref name="ratio"/>, by default done/all.</summary>
        public void Show(string what, int done, int all, float? ratio = null)
        {
            var text = what + done.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
            if (overHall)
            {
                if (loading.GameLoadedLabel is { IsDestroyed: false } label) label.Text = text;
                if (loading.GameLoadedProgress is { IsDestroyed: false } bar) bar.Value = ratio ?? (all > 0 ? done / (float)all : 1);
                return;
            }
            if (loading.LoadedFiels is { IsDestroyed: false } files) files.Text = text;
            loading.FileDownloadCount = done;
            loading.FileDownloadAllCount = all;
        }
    }
}
