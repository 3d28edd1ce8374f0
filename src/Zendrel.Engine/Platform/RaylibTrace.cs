using Rl = Raylib_cs;

namespace Zendrel.Engine.Platform;

/// <summary>
/// raylib prints its messages to standard output. The engine lets through its warnings and errors, and none
/// around calls whose failure the engine reports in its own log.
/// </summary>
internal static class RaylibTrace
{
    public const Rl.TraceLogLevel Level = Rl.TraceLogLevel.Warning;

    static readonly Lock Sync = new();

    public static T Silent<T>(Func<T> call)
    {
        lock (Sync)
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.None);
            try { return call(); }
            finally { Rl.Raylib.SetTraceLogLevel(Level); }
        }
    }
}
