namespace Zendrel.Server.Http;

/// <summary>
/// Fault switches for tests, by request path (query ignored, letter case ignored). Each switch holds for
/// a number of requests (null: until cleared); a newer switch on a path replaces the older one.
/// </summary>
public sealed class HttpFaults
{
    readonly Dictionary<string, Fault> _faults = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Answers the path with status and no body.</summary>
    public void Fail(string path, int status, int? times = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(status, 100);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(status, 599);
        Set(path, new Fault.Failing(status), times);
    }

    /// <summary>
    /// Sends the headers and the first bytes of the body, then closes the connection; a body no longer than
    /// that is sent whole. Every answer of this server announces its length.
    /// </summary>
    public void CutShort(string path, long afterBytes, int? times = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(afterBytes);
        Set(path, new Fault.Cutting(afterBytes), times);
    }

    /// <summary>Sends the body in pieces of chunkBytes with a pause after each piece.</summary>
    public void Slow(string path, int chunkBytes, TimeSpan pause, int? times = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pause, TimeSpan.Zero);
        Set(path, new Fault.Slowing(chunkBytes, pause), times);
    }

    public void Clear(string path)
    {
        lock (_faults) _faults.Remove(path);
    }

    public void ClearAll()
    {
        lock (_faults) _faults.Clear();
    }

    /// <summary>The fault for one request to path, counting it against the switch's remaining times.</summary>
    internal Fault? Take(string path)
    {
        lock (_faults)
        {
            if (!_faults.TryGetValue(path, out var fault)) return null;
            if (fault.Remaining is not null && --fault.Remaining == 0) _faults.Remove(path);
            return fault;
        }
    }

    void Set(string path, Fault fault, int? times)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.StartsWith('/')) throw new ArgumentException("a request path starts with \"/\"", nameof(path));
        if (times is { } count) ArgumentOutOfRangeException.ThrowIfLessThan(count, 1, nameof(times));
        fault.Remaining = times;
        lock (_faults) _faults[path] = fault;
    }

    internal abstract class Fault
    {
        public int? Remaining { get; set; }

        public sealed class Failing(int status) : Fault
        {
            public int Status { get; } = status;
        }

        public sealed class Cutting(long afterBytes) : Fault
        {
            public long AfterBytes { get; } = afterBytes;
        }

        public sealed class Slowing(int chunkBytes, TimeSpan pause) : Fault
        {
            public int ChunkBytes { get; } = chunkBytes;
            public TimeSpan Pause { get; } = pause;
        }
    }
}
