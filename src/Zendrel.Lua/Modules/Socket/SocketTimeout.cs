using System.Diagnostics;

namespace Zendrel.Lua.Modules.Socket;

/// <summary>
/// The wait limits of one socket call: a block limit for each single wait and a total limit for the
/// whole call, in seconds; negative means no limit.
/// </summary>
internal readonly struct SocketTimeout(double block, double total)
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>Microseconds the next wait may take; -1 waits forever.</summary>
    public int NextWaitMicroseconds()
    {
        var limit = block;
        if (total >= 0)
        {
            var left = Math.Max(0, total - Stopwatch.GetElapsedTime(_start).TotalSeconds);
            limit = limit < 0 ? left : Math.Min(limit, left);
        }
        return limit < 0 ? -1 : (int)Math.Min(limit * 1e6, int.MaxValue);
    }
}
