using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Zendrel.Engine;

/// <summary>
/// The engine log. Sinks see every line at once on the writing thread; <see cref="MessageReceived"/> is raised
/// on the main thread only: lines from other threads wait for their host's next drain.
/// Never pass secrets to it.
/// </summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static event LogMessageHandler? MessageReceived;

    /// <summary>Every line as a whole (with the failure it reports), raised on the main thread with <see cref="MessageReceived"/>.</summary>
    public static event Action<LogEntry>? EntryReceived;

    [ThreadStatic] private static bool t_relaying;

    /// <summary>True while <see cref="MessageReceived"/> is raised for a line that another thread wrote.</summary>
    public static bool RelayingOtherThread => t_relaying;

    public static void Info(string message) => Write(LogKind.Info, message, "");

    public static void Warning(string message) => Write(LogKind.Warning, message, CallerStack());

    public static void Error(string message) => Write(LogKind.Error, message, CallerStack());

    public static void Error(Exception exception) => Error(exception.GetType().Name + ": " + exception.Message, exception);

    public static void Error(string message, Exception exception) =>
        Write(LogKind.Error, message, exception.ToString(), exception);

    /// <summary>The sinks in place (the console sink from the start).</summary>
    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void AddSink(ILogSink sink)
    {
        lock (SinkLock) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Raises <see cref="MessageReceived"/> for lines written off the main thread; called by the host each frame.</summary>
    internal static void DrainPending(EngineHost host)
    {
        while (host.PendingLog.TryDequeue(out var entry)) Raise(entry, relayed: true);
    }

    /// <summary>Longest message a line carries; the rest of a longer one (an outside text, say) is cut.</summary>
    public const int MaxMessageLength = 16 * 1024;

    /// <summary>The message as a line carries it: cut after <see cref="MaxMessageLength"/> characters, saying how many were left out.</summary>
    public static string Bounded(string message) =>
        message.Length <= MaxMessageLength
            ? message
            : string.Concat(message.AsSpan(0, MaxMessageLength), " ... (", (message.Length - MaxMessageLength).ToString(System.Globalization.CultureInfo.InvariantCulture), " more characters cut)");

    private static void Write(LogKind kind, string message, string stackTrace, Exception? exception = null)
    {
        var entry = new LogEntry(kind, Bounded(message), stackTrace, DateTime.UtcNow, exception);
        foreach (var sink in _sinks)
        {
            try { sink.Write(entry); }
            catch (Exception e) { Console.Error.WriteLine("log sink failed: " + e.Message); }
        }
        var host = EngineHost.Current;
        if (host == null || host.MainThreadId == Environment.CurrentManagedThreadId) Raise(entry, relayed: false);
        else host.PendingLog.Enqueue(entry);
    }

    private static void Raise(LogEntry entry, bool relayed)
    {
        var outer = t_relaying;
        t_relaying = relayed;
        try
        {
            MessageReceived?.Invoke(entry.Message, entry.StackTrace, entry.Kind);
            EntryReceived?.Invoke(entry);
        }
        catch (Exception e) { Console.Error.WriteLine("log listener failed: " + e); }
        finally { t_relaying = outer; }
    }

    // The frames from the first caller outside this class: the optimiser may inline Error or Warning into their
    // caller, or this method into them, so a fixed number of frames would sometimes drop the caller.
    // Method names only: reading file and line information from the symbol files costs about a millisecond a line.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerStack()
    {
        var frames = new StackTrace(1, false).GetFrames();
        var first = 0;
        while (first < frames.Length && frames[first].GetMethod()?.DeclaringType == typeof(Log)) first++;
        return new StackTrace(frames[first..]).ToString();
    }
}
