/*
 * Tests how log messages are collected in the log manager's list and written to its file. Each
 * test logs through the static Log class and reads the file back through LogHost while it is still
 * open. Messages strips the time stamps so that the text can be compared. The cases cover
 * batching, immediate writing of errors, other threads, the write switch, failing writes,
 * reopening and destruction.
 */
using System.Text.RegularExpressions;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed partial class LogCaptureTests : IDisposable
{
    readonly LogHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Group 1 is the text after the time stamp. A line without a stamp does not match, which is
    /// how Messages drops the later lines of a stack trace.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d (.*)$")]
    private static partial Regex StampedLine();

    /// <summary>The file's entries without their time stamps; the lines of a stack trace after its first are left out.</summary>
    static List<string> Messages(string text) =>
        text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Select(line => StampedLine().Match(line)).Where(m => m.Success).Select(m => m.Groups[1].Value)
            .ToList();

    [Fact]
    public void Start_up_creates_it_on_the_keep_alive_object_with_a_file_named_by_the_time_of_opening()
    {
        // Ends the host made for this class, so that the client's own start-up creates the
        // manager. The teardown disposes the host again, so a second Dispose must do no harm.
        _host.Dispose();
        using var client = new ClientHost();
        client.StartUp();

        var manager = client.GameManagerObject!.GetComponent<LogManager>();
        Assert.NotNull(manager);
        Assert.Equal(Application.PersistentDataPath + "/Logs/", manager.LogDirPath);
        Assert.Matches(@"/Logs/\d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.log$", manager.logFilePath);
        Assert.True(File.Exists(manager.logFilePath));
        Assert.Contains("日志系统初始化", client.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Lines_are_written_five_at_a_time_in_order()
    {
        for (var i = 1; i <= 4; i++) Log.Warning("warning " + i);
        // Four lines wait in the list and the file is still empty; the fifth triggers the write
        // and empties the list.
        Assert.Equal("", _host.FileText());

        Log.Info("info 5");

        Assert.Equal(["warning 1", "warning 2", "warning 3", "warning 4", "info 5"], Messages(_host.FileText()));
        Assert.Empty(_host.Manager.logList);
    }

    [Fact]
    public void An_error_is_written_at_once_with_its_stack_trace()
    {
        Log.Info("before");
        Log.Error("牌局出错");

        // The error writes both waiting lines without a batch of five, and adds a third stamped
        // entry that begins with "FindError" and carries the stack trace.
        var lines = Messages(_host.FileText());
        Assert.Equal(3, lines.Count);
        Assert.Equal(["before", "牌局出错"], lines[..2]);
        Assert.StartsWith("FindError ", lines[2]);
        Assert.Contains(nameof(An_error_is_written_at_once_with_its_stack_trace), _host.FileText());
    }

    [Fact]
    public void Lines_from_other_threads_are_not_captured()
    {
        var workers = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            for (var i = 0; i < 200; i++) Log.Info($"worker {n} line {i}");
        })).ToList();
        workers.ForEach(w => w.Start());
        for (var i = 0; i < 20; i++) Log.Info("main " + i);
        workers.ForEach(w => w.Join());
        _host.Step();
        // An error is written at once and takes any waiting lines with it, so the file is complete
        // when it is read.
        Log.Error("main end");

        // Shows that the worker lines did reach the log itself, so their absence from the file
        // comes from the capture.
        Assert.Contains(_host.Log.Entries, e => e.Message == "worker 3 line 199");
        var lines = Messages(_host.FileText());
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "main " + i).Append("main end"), lines.Where(l => l.StartsWith("main")));
        Assert.DoesNotContain(lines, l => l.StartsWith("worker"));
    }

    [Fact]
    public void With_writing_switched_off_later_lines_are_dropped_not_kept()
    {
        Log.Info("kept");
        LogManager.IsOpenWriteLog = false;
        // Errors would normally be written at once, so an empty file shows that the switch stops
        // that path too.
        for (var i = 0; i < 50; i++) Log.Error("dropped " + i);

        Assert.DoesNotContain(_host.Manager.logList, l => l.Contains("dropped"));
        Assert.Equal("", _host.FileText());
    }

    [Fact]
    public void With_writing_off_from_the_start_no_file_is_made_and_nothing_is_captured()
    {
        _host.Dispose();
        using var host = new LogHost(writeLog: false);
        Log.Error("not captured");

        Assert.False(File.Exists(host.Manager.logFilePath));
        Assert.Empty(host.Manager.logList);
        Assert.Null(host.Manager.writer);
    }

    [Fact]
    public void A_failing_write_keeps_the_lines_up_to_a_bound_and_the_next_file_takes_them()
    {
        // Closes the stream underneath the writer, so the write triggered by the fifth line fails
        // and the lines stay in the list.
        _host.Manager.fs!.Dispose();

        for (var i = 1; i <= 5; i++) Log.Info("line " + i);

        // Joins the list into text so that Messages can parse it just like a file.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => "line " + i), Messages(string.Join(Environment.NewLine, _host.Manager.logList)));

        // Together with the five lines already held, this exceeds the bound by five. The oldest
        // lines give way to the newest, and the repeated failures log only one error.
        for (var i = 0; i < LogManager.MaxPendingLines; i++) Log.Info("more " + i);
        Assert.Single(_host.Lines(LogKind.Error), l => l.StartsWith("LogManager WriteFile Exception ", StringComparison.Ordinal));
        Assert.Equal(LogManager.MaxPendingLines, _host.Manager.logList.Count);
        Assert.EndsWith("more " + (LogManager.MaxPendingLines - 1), _host.Manager.logList[^1]);

        _host.Manager.Initlize();
        Log.Error("after reopening");

        var lines = Messages(_host.FileText());
        Assert.Contains("more " + (LogManager.MaxPendingLines - 1), lines);
        // The last stamped entry is the stack trace of the error, so its message is the one before
        // it.
        Assert.Equal("after reopening", lines[^2]);
        Assert.Empty(_host.Manager.logList);
    }

    [Fact]
    public void Reopening_within_the_same_second_continues_the_file()
    {
        string before, after;
        var attempts = 0;
        // File names resolve to seconds, so the two openings may fall on either side of a tick and
        // get different names. The loop retries until the names match, for at most five rounds,
        // and each round logs a line carrying its own number.
        do
        {
            Log.Error("first " + attempts);
            before = _host.Manager.logFilePath;
            _host.Manager.Initlize();
            after = _host.Manager.logFilePath;
        } while (before != after && ++attempts < 5);
        Log.Error("second");

        var lines = Messages(_host.FileText());
        Assert.Contains("first " + attempts, lines);
        Assert.Contains("second", lines);
    }

    [Fact]
    public void Destroying_it_writes_what_is_left_closes_the_file_and_stops_capturing()
    {
        Log.Info("last words");
        var path = _host.Manager.logFilePath;

        SceneObject.Destroy(_host.Manager);
        _host.Step();
        Log.Error("after the end");

        // Asks for exclusive access, which succeeds only if the manager has let go of the file.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        var lines = Messages(LogHost.Read(path));
        Assert.Contains("last words", lines);
        Assert.DoesNotContain("after the end", lines);
    }
}
