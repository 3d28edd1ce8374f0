namespace Zendrel.Engine;

public enum LogKind { Info, Warning, Error }

/// <summary>One log line as it reaches the sinks; <see cref="Exception"/> is the failure an error line reports, if any.</summary>
public sealed record LogEntry(LogKind Kind, string Message, string StackTrace, DateTime TimeUtc, Exception? Exception = null);

/// <summary>Receives every log line on the thread that wrote it; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

public delegate void LogMessageHandler(string message, string stackTrace, LogKind kind);
