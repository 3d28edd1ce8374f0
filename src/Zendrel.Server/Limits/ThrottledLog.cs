using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Limits;

/// <summary>
/// A warning that may repeat without end (refused connections, failing accepts): written at most once per
/// interval, the lines held back in between counted into the next one written.
/// </summary>
public sealed class ThrottledLog(ILogger logger, TimeSpan interval)
{
    readonly Lock _lock = new();
    long _nextAt;
    int _held;

    public void Warn(string message)
    {
        int held;
        lock (_lock)
        {
            var now = Environment.TickCount64;
            if (now < _nextAt)
            {
                _held++;
                return;
            }
            _nextAt = now + (long)interval.TotalMilliseconds;
            (held, _held) = (_held, 0);
        }
        if (held == 0) logger.LogWarning("{Message}", message);
        else logger.LogWarning("{Message} ({Held} more like it not logged)", message, held);
    }
}
