namespace Zendrel.Engine;

/// <summary>Writes info lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Switches the console output of every console sink on or off.</summary>
    public static bool Enabled { get; set; } = true;

    public void Write(LogEntry entry)
    {
        if (!Enabled) return;
        var writer = entry.Kind == LogKind.Info ? Console.Out : Console.Error;
        var line = $"{entry.TimeUtc:HH:mm:ss.fff} [{entry.Kind}] {entry.Message}";
        writer.WriteLine(entry.Kind == LogKind.Error && entry.StackTrace.Length > 0 ? line + Environment.NewLine + entry.StackTrace : line);
    }
}
