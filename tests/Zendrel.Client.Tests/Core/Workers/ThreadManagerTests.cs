/*
 * Checks the worker thread of ThreadManager, which takes posted events one by one, extracts
 * archives or downloads files, and reports each result. WorkerRig posts the events and records the
 * reports twice, as Callbacks and as Messages, while its OnReport hook lets a test look at the
 * disk at the moment of a report. Since the work happens on another thread, the tests post first,
 * wait with Eventually, and only then assert. Downloads run against a local server whose replies
 * can be cut short or held back.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class ThreadManagerTests
{
    static string Archive(WorkerRig rig, string name, params (string Name, byte[] Data)[] entries) =>
        ZipFixture.WriteArchive(rig.PathOf(name), entries);

    [Fact]
    public void Extractions_run_one_at_a_time_in_posting_order_and_other_keys_are_dropped()
    {
        using var rig = new WorkerRig();
        // The large entry makes the first extraction the longer one, so a second one running
        // beside it would have time to put its file in place.
        var first = Archive(rig, "hall.zip", ("files.txt", ZipFixture.Text("hall")), ("lua/big.bin", ZipFixture.Noise(300_000)));
        var second = Archive(rig, "Game_3.zip", ("Game_3/files.txt", ZipFixture.Text("game")));
        var data = rig.PathOf("data") + "/";
        var secondStartedBeforeFirstReport = false;
        rig.OnReport = report =>
        {
            // When the report with parameter 0 arrives, the second archive's file must not be
            // there yet.
            if (report.evParam is 0) secondStartedBeforeFirstReport = File.Exists(rig.PathOf("data/Game_3/files.txt"));
        };

        rig.Post(NotiConst.UPDATE_EXTRACT, first, data, 0);
        // This key is not one the worker handles. It stands between two valid events, so a report
        // with 7 would come before the one with 3.
        rig.Post("THREAD_EXTRACT", second, data, 7);
        rig.Post(NotiConst.UPDATE_EXTRACT, second, data, 3);
        Eventually.True(() => rig.Callbacks.Count == 2, "two extraction reports");

        Assert.Equal([(NotiConst.UPDATE_EXTRACT, (object?)0), (NotiConst.UPDATE_EXTRACT, 3)], rig.Callbacks);
        // Both ways of reporting carry the same reports in the same order.
        Assert.Equal(rig.Callbacks, rig.Messages);
        Assert.False(secondStartedBeforeFirstReport);
        Assert.Equal(["Game_3/files.txt", "files.txt", "lua/big.bin"], ZipFixture.Tree(rig.PathOf("data")));
        // An archive is deleted once it has been extracted.
        Assert.False(File.Exists(first));
        Assert.False(File.Exists(second));
        // The 3 is the number of parameters: archive, folder and report value. Two lines mean that
        // the dropped event, which also has three, was not logged this way.
        Assert.Equal(2, rig.LogLines.Count(l => l == "Thread evParams: >>3"));
    }

    [Fact]
    public void AddEvent_waits_while_the_worker_handles_an_event()
    {
        using var rig = new WorkerRig();
        var zip = Archive(rig, "a.zip", ("a.txt", ZipFixture.Text("a")));
        // Null means that no report has come yet, so the same variable also tells the waiting test
        // when the result is there.
        bool? posterBlocked = null;
        rig.OnReport = _ =>
        {
            // Only the first report runs the experiment; a later one must not overwrite its
            // result.
            if (posterBlocked != null) return;
            var poster = new Thread(() => rig.Post("Other"));
            poster.Start();
            // Join returns false if the thread is still running after 200 ms, which here means
            // that its post is still waiting for the worker.
            posterBlocked = !poster.Join(200);
        };

        rig.Post(NotiConst.UPDATE_EXTRACT, zip, rig.PathOf("data") + "/", 1);
        Eventually.True(() => posterBlocked != null, "the extraction report");

        Assert.True(posterBlocked);
    }

    [Fact]
    public void A_failing_event_is_logged_and_the_worker_goes_on()
    {
        using var rig = new WorkerRig();
        var good = Archive(rig, "ok.zip", ("a.txt", ZipFixture.Text("a")));

        rig.Post(NotiConst.UPDATE_EXTRACT, rig.PathOf("missing.zip"), rig.PathOf("data") + "/", 1);
        // This event has no folder and no report value, so it has to fail like the one before it.
        rig.Post(NotiConst.UPDATE_EXTRACT, rig.PathOf("short.zip"));
        rig.Post(NotiConst.UPDATE_EXTRACT, good, rig.PathOf("data") + "/", 2);
        // The good event was posted last, so its report also means that the two failing ones have
        // been dealt with.
        Eventually.True(() => rig.Callbacks.Count == 1, "the good extraction's report");

        Assert.Equal([(NotiConst.UPDATE_EXTRACT, (object?)2)], rig.Callbacks);
        Assert.Equal(2, rig.Client.Log.Entries.Count(e => e.Kind == LogKind.Error && e.Message.StartsWith("ThreadManager event UpdateExtract failed")));
        Assert.True(rig.Manager.IsWorkerRunning);
    }

    [Fact]
    public void A_download_reports_its_speed_then_the_target_once_the_whole_file_is_in_place()
    {
        using var server = new LoopbackHttpServer();
        var body = ZipFixture.Noise(300_000);
        server.Serve("/Android/hall.zip", new Reply { Body = body });
        using var rig = new WorkerRig();
        var target = rig.PathOf("hall.zip");
        var wholeAtReport = false;
        rig.OnReport = report =>
        {
            // Reads the target during the final report, which shows that the whole file is in
            // place before the report goes out and not shortly after.
            if (report.evName == NotiConst.UPDATE_DOWNLOAD) wholeAtReport = File.ReadAllBytes(target).AsSpan().SequenceEqual(body);
        };

        rig.Post(NotiConst.UPDATE_DOWNLOAD, server.Url("/Android/hall.zip"), target);
        Eventually.True(() => rig.Callbacks.Any(c => c.Name == NotiConst.UPDATE_DOWNLOAD), "the download report");

        var reports = rig.Callbacks;
        Assert.Equal((NotiConst.UPDATE_DOWNLOAD, (object?)target), reports[^1]);
        // More than 2 means at least two speed reports before the final one, so the check on the
        // earlier reports below is not an empty one.
        Assert.True(reports.Count > 2);
        Assert.All(reports.SkipLast(1), r =>
        {
            Assert.Equal(NotiConst.UPDATE_PROGRESS, r.Name);
            Assert.Matches(new Regex(@"^\d+\.\d\d kb/s$"), (string)r.Param!);
        });
        Assert.Equal(reports, rig.Messages);
        Assert.True(wholeAtReport);
        Assert.False(File.Exists(StagedFile.TempPathFor(target)));
    }

    [Fact]
    public void A_body_without_a_length_completes_when_the_server_closes()
    {
        using var server = new LoopbackHttpServer();
        // With no declared length, the closing of the connection is the only sign that the body
        // has ended.
        server.Serve("/f.txt", new Reply { Body = ZipFixture.Text("no length"), DeclareLength = false });
        using var rig = new WorkerRig();

        rig.Post(NotiConst.UPDATE_DOWNLOAD, server.Url("/f.txt"), rig.PathOf("f.txt"));
        Eventually.True(() => rig.Callbacks.Any(c => c.Name == NotiConst.UPDATE_DOWNLOAD), "the download report");

        Assert.Equal("no length", File.ReadAllText(rig.PathOf("f.txt")));
    }

    /// <summary>
    /// The first two cases fail by their status. The third stops after 40,000 of 100,000 bytes, so
    /// it fails when part of the file has already arrived. The string only labels the case in the
    /// test's name.
    /// </summary>
    public static TheoryData<string, Reply> FailingDownloads => new()
    {
        { "missing", new Reply { Status = 404, Body = ZipFixture.Text("not here") } },
        { "server error", new Reply { Status = 500 } },
        { "cut short", new Reply { Body = ZipFixture.Noise(100_000), CutAfter = 40_000 } },
    };

    [Theory]
    [MemberData(nameof(FailingDownloads))]
    public void A_failed_download_reports_nothing_logs_and_leaves_no_file(string _, Reply reply)
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/Android/files.txt", reply);
        using var rig = new WorkerRig();
        var target = rig.PathOf("files.txt");

        rig.Post(NotiConst.UPDATE_DOWNLOAD, server.Url("/Android/files.txt"), target);
        // A failed download sends no final report, so the log line is the only thing to wait for.
        Eventually.True(() => rig.LogLines.Any(l => l.StartsWith("download failed: " + server.Url("/Android/files.txt"))), "the failure line");

        Assert.DoesNotContain(rig.Callbacks, c => c.Name == NotiConst.UPDATE_DOWNLOAD);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(StagedFile.TempPathFor(target)));
    }

    [Fact]
    public void Destroying_the_manager_stops_the_worker_and_a_download_in_the_middle_leaves_no_file()
    {
        using var server = new LoopbackHttpServer();
        using var gate = new ManualResetEventSlim();
        // The server sends 50,000 of 200,000 bytes and then holds the rest until the gate is set,
        // which keeps the download unfinished for as long as the test needs.
        server.Serve("/big.bin", new Reply { Body = ZipFixture.Noise(200_000), Gate = gate, StallAfter = 50_000 });
        using var rig = new WorkerRig();
        var target = rig.PathOf("big.bin");
        rig.Post(NotiConst.UPDATE_DOWNLOAD, server.Url("/big.bin"), target);
        // A temporary file together with a first report shows that the transfer is under way, so
        // the destruction below meets it in the middle.
        Eventually.True(() => File.Exists(StagedFile.TempPathFor(target)) && rig.Callbacks.Count > 0, "the first bytes");

        Assert.False(File.Exists(target));
        Assert.True(rig.Manager.IsWorkerRunning);

        EngineObject.DestroyImmediate(rig.Manager.SceneObject);
        // Set only after the destruction; set earlier, it could let the download finish first. It
        // also frees the server to end its reply.
        gate.Set();

        // Nothing waits for the worker here, so destroying the manager has to stop it and remove
        // the temporary file before it returns.
        Assert.False(rig.Manager.IsWorkerRunning);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(StagedFile.TempPathFor(target)));
        Assert.DoesNotContain(rig.Callbacks, c => c.Name == NotiConst.UPDATE_DOWNLOAD);
    }

    /// <summary>
    /// A kilobyte is 1024 bytes: 12,800 / 1024 / 1 = 12.50, and 3,000,000 / 1024 / 2 = 1464.84375,
    /// which is cut to two decimals.
    /// </summary>
    [Theory]
    [InlineData(12_800, 1.0, "12.50 kb/s")]
    [InlineData(0, 0.5, "0.00 kb/s")]
    [InlineData(3_000_000, 2.0, "1464.84 kb/s")]
    public void Speed_is_kilobytes_per_second_with_two_decimals_in_any_culture(long received, double seconds, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text made with the current culture would read "12,50"
        // and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, ThreadManager.SpeedText(received, seconds));
        }
        finally
        {
            // The test runner may use this thread again, so the culture is put back even when the
            // assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
