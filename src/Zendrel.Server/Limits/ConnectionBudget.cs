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
    /// The configured capacity (0: the fallback), but never more than the given share of the descriptors the
    /// process may still open: a process that runs out of descriptors cannot be relied on (the runtime itself
    /// may fail), so the rest stays for it. The fallback also stands where the system sets no limit.
    /// </summary>
    public static ConnectionBudget FromSetting(int configured, int shareDivisor, int fallback)
    {
        var wanted = configured > 0 ? configured : fallback;
        var free = DescriptorLimit.Free();
        return new ConnectionBudget(free is { } f ? (int)Math.Clamp(f / shareDivisor, 1, wanted) : wanted);
    }

    public bool TryTake()
    {
        if (Interlocked.Increment(ref _open) <= Capacity) return true;
        Interlocked.Decrement(ref _open);
        return false;
    }

    public void Return() => Interlocked.Decrement(ref _open);
}
