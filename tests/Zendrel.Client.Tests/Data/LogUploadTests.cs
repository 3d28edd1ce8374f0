/*
 * Checks how LogManager posts log files to a web address and reports the outcome. Each test points
 * the static LOG_URL at a server on this machine or empties it, starts an upload and then steps
 * the host, so that answers can take effect before counters, log lines and tips are compared. One
 * test runs against the platform's own web server and reads the files it stored; the others use a
 * small server with a fixed answer and look at the raw requests it received.
 */
using System.Text;
using Zendrel.Engine;
using Zendrel.Server.Http;

namespace Zendrel.Client.Tests;

public sealed class LogUploadTests : IDisposable
{
    readonly LogHost _host = new();
    readonly TempFolder _serverFolder = new();

    public void Dispose()
    {
        // A test's web server is a using local, so it has already stopped by the time the folder
        // it wrote to is disposed here.
        _host.Dispose();
        _serverFolder.Dispose();
    }

    /// <summary>The reference platform's web server, log interface included, on a loopback port.</summary>
    sealed class Platform : IDisposable
    {
        /// <summary>
        /// Blocks until the server has started, so BaseUrl and LogFolder can be read as soon as the
        /// constructor returns. The content folder is created here, while the data folder is only
        /// named.
        /// </summary>
        public Platform(TempFolder folder) => Web = WebServer.StartAsync(new WebServerOptions
        {
            Settings = ClientHost.DemoSettings,
            Platform = ClientHost.DemoPlatform,
            ContentFolder = Directory.CreateDirectory(folder.File("content")).FullName,
            DataFolder = folder.File("data"),
        }).GetAwaiter().GetResult();

        public WebServer Web { get; }

        public void Dispose() => Web.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Latin-1 turns each byte into exactly one character, so a body with arbitrary bytes can be
    /// searched for ASCII text without decoding errors.
    /// </summary>
    static string Latin1(byte[] body) => Encoding.Latin1.GetString(body);

    [Fact]
    public void All_files_go_to_the_log_interface_with_the_players_game_id_and_one_tip_after_the_third_answer()
    {
        using var platform = new Platform(_serverFolder);
        MyUserInfo.Instance!.dwGameID = 4321;
        LogManager.LOG_URL = platform.Web.BaseUrl;
        // Two old files plus the file of the current run make the three uploads awaited below.
        _host.WriteOldLog("2026-01-05 10-00-00.log", "昨天的日志");
        _host.WriteOldLog("2026-01-06 09-00-00.log", "older log");
        Log.Info("this run");

        _host.Manager.UploadAllLog();
        _host.StepUntil(() => _host.Manager.mCurCal == 3, "three confirmed uploads");
        // The extra steps give a surplus tip or upload the chance to show up before the exact
        // lists are compared.
        _host.Step(5);

        Assert.Equal(["上传日志成功 3/3"], _host.Tips);
        Assert.Equal(["日志上传成功! 1 / 3", "日志上传成功! 2 / 3", "日志上传成功! 3 / 3"],
            _host.Lines(LogKind.Info).Where(l => l.StartsWith("日志上传成功!", StringComparison.Ordinal)));
        var stored = Directory.GetFiles(platform.Web.LogFolder);
        Assert.All(stored, f => Assert.StartsWith("4321-", Path.GetFileName(f)));
        var texts = stored.Select(File.ReadAllText).ToList();
        Assert.Contains("昨天的日志", texts);
        Assert.Contains("older log", texts);
        // A log line carries a prefix before its message, hence the search for a leading space and
        // the line end instead of equality.
        Assert.Contains(texts, t => t.Contains(" this run" + Environment.NewLine, StringComparison.Ordinal));
    }

    [Fact]
    public void The_current_file_is_posted_as_a_form_and_writing_goes_on_in_a_new_stream()
    {
        using var server = new LoopbackHttpServer(200, "true"u8.ToArray());
        LogManager.LOG_URL = server.Url("");
        MyUserInfo.Instance!.dwGameID = 7;
        Log.Info("before the upload");

        _host.Manager.UploadCurLog();
        // Samples the tip before any step, so 0/1 is recorded ahead of the 1/1 that follows the
        // answer.
        _host.SampleTip();
        // Written after the upload began but before its answer is handled: it must reach the log
        // file and stay out of the posted body.
        Log.Error("after the upload");
        _host.StepUntil(() => _host.Manager.mCurCal == 1, "the confirmed upload");
        _host.Step();

        var request = Assert.Single(server.Received);
        Assert.Equal(("POST", LogManager.UploadPath), (request.Method, request.Path));
        var body = Latin1(request.Body);
        // In a form part an empty line separates the headers from the value, so this matches the
        // value 1 exactly and not a longer number.
        Assert.Contains("name=platformType\r\n\r\n1\r\n", body);
        Assert.Contains("name=userid\r\n\r\n7\r\n", body);
        Assert.Contains("name=logtext; filename=", body);
        Assert.Contains(" before the upload" + Environment.NewLine, body);
        Assert.DoesNotContain("after the upload", body);
        Assert.Contains("after the upload", _host.FileText());
        Assert.Equal(["上传当前日志中 0/1", "上传日志成功 1/1"], _host.Tips);
    }

    /// <summary>
    /// A null column means that no such line may appear: SingleOrDefault gives null for none and
    /// throws if there are two.
    /// </summary>
    [Theory]
    [InlineData(200, "false", "日志上传返回 false", null)]
    [InlineData(500, "true", null, "UpLoadLog error =>HTTP 500 Internal Server Error")]
    public void An_answer_other_than_true_or_a_failed_request_confirms_nothing(int status, string answer, string? info, string? error)
    {
        using var server = new LoopbackHttpServer(status, Encoding.UTF8.GetBytes(answer));
        LogManager.LOG_URL = server.Url("");

        _host.Manager.UploadCurLog();
        // mCurCal stays 0 in both cases and cannot signal the end, so the wait is for whichever
        // log line reports the answer.
        _host.StepUntil(() => _host.Log.Entries.Any(e => e.Message.StartsWith("日志上传返回", StringComparison.Ordinal) || e.Message.StartsWith("UpLoadLog", StringComparison.Ordinal)), "the answer");
        _host.Step(5);

        Assert.Equal(0, _host.Manager.mCurCal);
        Assert.Equal(info, _host.Lines(LogKind.Info).SingleOrDefault(l => l.StartsWith("日志上传返回", StringComparison.Ordinal)));
        Assert.Equal(error, _host.Lines(LogKind.Error).SingleOrDefault(l => l.StartsWith("UpLoadLog", StringComparison.Ordinal)));
        Assert.Equal(["上传当前日志中 0/1"], _host.Tips);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_an_address_or_with_uploads_off_nothing_is_sent_beyond_the_in_progress_tip(bool withAddress, bool uploadsOn)
    {
        using var server = new LoopbackHttpServer(200, "true"u8.ToArray());
        LogManager.LOG_URL = withAddress ? server.Url("") : "";
        LogManager.IsOpenUploadLog = uploadsOn;

        _host.Manager.UploadCurLog();
        _host.Manager.UploadAllLog();
        _host.Step(30);
        // There is no event to wait for when nothing is sent. The pause gives a stray request real
        // time to arrive, and the steps after it would handle its answer.
        Thread.Sleep(50);
        _host.Step(30);

        Assert.Empty(server.Received);
        Assert.Equal(["上传当前日志中 0/1"], _host.Tips);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.StartsWith("日志上传", StringComparison.Ordinal) || e.Message.StartsWith("UpLoadLog", StringComparison.Ordinal));
    }

    [Fact]
    public void A_days_upload_sends_the_files_of_that_day_and_counts_every_file_in_the_folder()
    {
        using var server = new LoopbackHttpServer(200, "true"u8.ToArray());
        LogManager.LOG_URL = server.Url("");
        _host.WriteOldLog("2026-01-05 10-00-00.log", "morning");
        _host.WriteOldLog("2026-01-05 18-30-00.log", "evening");
        _host.WriteOldLog("2026-01-06 09-00-00.log", "next day");

        _host.Manager.UploadDayLog("2026-01-05");
        _host.StepUntil(() => _host.Manager.mCurCal == 2, "two confirmed uploads");
        _host.Step(5);

        var sent = server.Received.Select(r => Latin1(r.Body)).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Contains(sent, b => b.Contains("morning"));
        Assert.Contains(sent, b => b.Contains("evening"));
        // The total is the three old files plus the current one, though only two match the day.
        // With 2 of 4 confirmed the count never reaches the total, so no success tip appears.
        Assert.Equal(4, _host.Manager.mUploadCount);
        Assert.Empty(_host.Tips);
        Assert.Throws<ArgumentNullException>(() => _host.Manager.UploadDayLog(null!));
    }
}
