namespace Zendrel.Server.Limits;

/// <summary>
/// How many connections may be open at once, shared by the servers that draw on it: a connection past the
/// budget is refused at once, so the descriptors left stay for the rest of the process.
/// </summary>
public sealed class ConnectionBudget
{
    int _open;

    public ConnectionBudget(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }
    public int Open => Volatile.Read(ref _open);

    /// <summary>
    /// The configured capacity, or when it is 0 the given share of the descriptors the process may still open
    /// (at most the fallback, which also stands where the system sets no limit).
    /// </summary>
    public static ConnectionBudget FromSetting(int configured, int shareDivisor, int fallback)
    {
        if (configured > 0) return new ConnectionBudget(configured);
        var free = DescriptorLimit.Free();
        return new ConnectionBudget(free is { } f ? (int)Math.Clamp(f / shareDivisor, 1, fallback) : fallback);
    }

    public bool TryTake()
    {
        if (Interlocked.Increment(ref _open) <= Capacity) return true;
        Interlocked.Decrement(ref _open);
        return false;
    }

    public void Return() => Interlocked.Decrement(ref _open);
}
