namespace Zendrel.Tests.ScriptUtil;

/// <summary>Tests that read the library's log lines; they run alone because the log sink is process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Util log sink";
}

/// <summary>Collects the library's log lines until disposed, then puts the previous sink back.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<UtilLogLevel, string> previous = Util.LogSink;
    readonly List<(UtilLogLevel Level, string Line)> lines = [];

    public LogCapture() => Util.LogSink = (level, line) => { lock (lines) lines.Add((level, line)); };

    public IReadOnlyList<(UtilLogLevel Level, string Line)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Dispose() => Util.LogSink = previous;
}
