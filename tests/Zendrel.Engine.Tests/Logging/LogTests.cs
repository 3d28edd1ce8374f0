/*
 * Checks how log lines reach the two kinds of receiver, the MessageReceived listeners and the
 * sinks. Sinks get a line when it is logged, whatever the thread, while listeners hear another
 * thread's line only when the main thread steps a frame. Further tests cover the length limit,
 * where a captured stack begins, and receivers that throw. Listeners and sinks are registered on
 * the static Log, so the tests that add them remove them in a finally block to keep them out of
 * later tests.
 */
namespace Zendrel.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Main_thread_lines_are_raised_at_once_and_other_threads_wait_for_the_next_frame()
    {
        using var test = new TestHost();
        var raised = new List<(string Message, string Stack, LogKind Kind, int Thread, bool Relayed)>();
        // The thread and the relaying flag must be read inside the handler, because the flag is
        // set only while a line is being relayed.
        void OnMessage(string message, string stack, LogKind kind) =>
            raised.Add((message, stack, kind, Environment.CurrentManagedThreadId, Log.RelayingOtherThread));
        Log.MessageReceived += OnMessage;
        try
        {
            Log.Info("main info");
            Log.Warning("main warning");
            Assert.Equal([("main info", LogKind.Info, false), ("main warning", LogKind.Warning, false)], raised.Select(r => (r.Message, r.Kind, r.Relayed)));
            Assert.Contains(nameof(Main_thread_lines_are_raised_at_once_and_other_threads_wait_for_the_next_frame), raised[1].Stack);

            var worker = new Thread(() => Log.Error("worker failed", new InvalidOperationException("inner cause")));
            worker.Start();
            worker.Join();
            // Joining the worker proves its line was logged, yet the listener still has just the
            // two main-thread lines. The sink already holds the third.
            Assert.Equal(2, raised.Count);
            Assert.Contains(test.LogSink.Entries, e => e.Message == "worker failed");

            test.Step();
            var last = raised[^1];
            // The listener runs on the main thread although a worker wrote the line, and the
            // relayed flag lets it tell the difference.
            Assert.Equal(("worker failed", LogKind.Error, test.Host.MainThreadId, true), (last.Message, last.Kind, last.Thread, last.Relayed));
            Assert.False(Log.RelayingOtherThread);
            Assert.Contains("inner cause", last.Stack);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }
    }

    /// <summary>
    /// A positive second value means the line is kept whole; a negative one gives, with its sign
    /// turned, the number of characters cut. One character over the limit is -1, and 50 MiB of text
    /// is the limit minus 50 MiB.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(Log.MaxMessageLength, Log.MaxMessageLength)]
    [InlineData(Log.MaxMessageLength + 1, -1)]
    [InlineData(50 * 1024 * 1024, -50 * 1024 * 1024 + Log.MaxMessageLength)]
    public void A_line_longer_than_the_limit_is_cut_saying_how_much_was_left_out(int length, int kept)
    {
        using var test = new TestHost();
        var message = new string('x', length);

        Log.Warning(message);

        var line = test.LogSink.Entries.Single(e => e.Kind == LogKind.Warning).Message;
        if (kept > 0) Assert.Equal(message, line);
        else Assert.Equal(new string('x', Log.MaxMessageLength) + " ... (" + (-kept) + " more characters cut)", line);
    }

    [Fact]
    public void A_warning_or_error_stack_begins_at_its_caller()
    {
        using var test = new TestHost();

        Log.Warning("stacked warning");
        Log.Error("stacked error");

        // Only the indentation is trimmed, so the check fails if a frame of the logger itself
        // stands above the calling test.
        var stacks = test.LogSink.Entries.Where(e => e.Message.StartsWith("stacked", StringComparison.Ordinal)).Select(e => e.StackTrace.TrimStart()).ToList();
        Assert.Equal(2, stacks.Count);
        Assert.All(stacks, stack => Assert.StartsWith("at " + typeof(LogTests).FullName + "." + nameof(A_warning_or_error_stack_begins_at_its_caller), stack));
    }

    [Fact]
    public void A_failing_listener_or_sink_does_not_break_logging()
    {
        using var test = new TestHost();
        var broken = new BrokenSink();
        LogMessageHandler throwing = (_, _, _) => throw new InvalidOperationException("listener broke");
        // Both a sink and a listener now throw on each line. Neither exception may reach the
        // caller or keep the line from the host's own sink.
        Log.AddSink(broken);
        Log.MessageReceived += throwing;
        try
        {
            Log.Info("still logged");
        }
        finally
        {
            Log.MessageReceived -= throwing;
            Log.RemoveSink(broken);
        }
        Assert.Contains(test.LogSink.Entries, e => e.Message == "still logged");
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new IOException("disk full");
    }
}
