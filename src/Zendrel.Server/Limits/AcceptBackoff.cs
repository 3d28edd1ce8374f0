using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Limits;

/// <summary>
/// What an accept loop does after an accept failed. A connection reset while it waited in the backlog is gone
/// already: the loop goes on at once. Anything else (no descriptors, no buffers) waits, 10 ms and twice as long
/// each time up to 1 s, so that a failing accept neither spins nor fills the log; a success ends the waits.
/// </summary>
public sealed class AcceptBackoff(string server, ILogger logger)
{
    static readonly TimeSpan First = TimeSpan.FromMilliseconds(10);
    static readonly TimeSpan Longest = TimeSpan.FromSeconds(1);
    static readonly TimeSpan RepeatedWarnings = TimeSpan.FromSeconds(5);

    readonly ThrottledLog _warnings = new(logger, RepeatedWarnings);
    TimeSpan _delay;

    public void Succeeded() => _delay = TimeSpan.Zero;

    /// <summary>Waits as the error calls for; false when stopping cancelled the wait.</summary>
    public async Task<bool> WaitAfterAsync(SocketException error, CancellationToken stopping)
    {
        if (error.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted) return true;
        _delay = _delay == TimeSpan.Zero ? First : TimeSpan.FromTicks(Math.Min(_delay.Ticks * 2, Longest.Ticks));
        _warnings.Warn($"{server} server accept failed: {error.Message}; next try in {_delay.TotalMilliseconds:0} ms");
        try
        {
            await Task.Delay(_delay, stopping);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
