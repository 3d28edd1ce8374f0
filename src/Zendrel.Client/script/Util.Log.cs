namespace Zendrel;

public enum UtilLogLevel { Info, Warning, Error }

public static partial class Util
{
    /// <summary>Receives the log lines of this library; the host points it at the engine's log. Standard error by default.</summary>
    public static Action<UtilLogLevel, string> LogSink { get; set; } = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    public static void Log(string str) => LogSink(UtilLogLevel.Info, str);

    public static void LogWarning(string str) => LogSink(UtilLogLevel.Warning, str);

    public static void LogError(string str) => LogSink(UtilLogLevel.Error, str);
}
