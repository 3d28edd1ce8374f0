namespace Zendrel;

public enum NetLogLevel { Info, Warning, Error }

/// <summary>
/// Where the packet code writes its log lines. The client's start-up points <see cref="Line"/> at the engine log;
/// with no listener the lines are dropped. Keys and byte maps are never written here.
/// </summary>
public static class NetLog
{
    public static event Action<NetLogLevel, string>? Line;

    public static void Info(string message) => Write(NetLogLevel.Info, message);
    public static void Warning(string message) => Write(NetLogLevel.Warning, message);
    public static void Error(string message) => Write(NetLogLevel.Error, message);

    public static void Write(NetLogLevel level, string message) => Line?.Invoke(level, message);
}
