using System.Net;

namespace Zendrel.Server.Http;

/// <summary>
/// Log uploads stored per sending address over the last hour: at most a number of uploads and of bytes.
/// Addresses whose uploads have all left the hour are forgotten.
/// </summary>
sealed class LogUploadQuota(int uploadsPerHour, long bytesPerHour, TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);
    static readonly TimeSpan SweepPeriod = TimeSpan.FromMinutes(1);

    readonly Dictionary<IPAddress, Queue<(DateTimeOffset At, long Bytes)>> _stored = [];
    DateTimeOffset _sweptAt = DateTimeOffset.MinValue;

    /// <summary>Null when address may store one more upload of bytes, which is then counted; else how long until it may.</summary>
    public TimeSpan? TryTake(IPAddress address, long bytes) => Check(address, bytes, take: true);

    /// <summary>Null when address has room left at all, before its upload is read; else how long until it has.</summary>
    public TimeSpan? WaitBefore(IPAddress address) => Check(address, 1, take: false);

    TimeSpan? Check(IPAddress address, long bytes, bool take)
    {
        var now = clock.GetUtcNow();
        lock (_stored)
        {
            Sweep(now);
            if (!_stored.TryGetValue(address, out var uploads))
            {
                if (!take) return null;
                _stored[address] = uploads = new();
            }
            Expire(uploads, now);
            if (uploads.Count >= uploadsPerHour || uploads.Sum(u => u.Bytes) + bytes > bytesPerHour)
                return uploads.TryPeek(out var oldest) ? oldest.At + Window - now : Window;
            if (take) uploads.Enqueue((now, bytes));
            return null;
        }
    }

    static void Expire(Queue<(DateTimeOffset At, long Bytes)> uploads, DateTimeOffset now)
    {
        while (uploads.TryPeek(out var oldest) && oldest.At + Window <= now) uploads.Dequeue();
    }

    void Sweep(DateTimeOffset now)
    {
        if (now - _sweptAt < SweepPeriod) return;
        _sweptAt = now;
        foreach (var (address, uploads) in _stored.ToList())
        {
            Expire(uploads, now);
            if (uploads.Count == 0) _stored.Remove(address);
        }
    }
}
