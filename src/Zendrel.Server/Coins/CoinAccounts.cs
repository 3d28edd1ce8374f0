using System.Collections.Concurrent;

namespace Zendrel.Server;

/// <summary>
/// The coins of each user of the game server, kept while it runs: a user seen for the first time holds
/// <see cref="StartCoins"/>. Only the server's own settlements change a balance, never below 0.
/// </summary>
public sealed class CoinAccounts
{
    /// <summary>What a new player holds; the hall shows the same figure before the first game.</summary>
    public const long StartCoins = 10_000;

    readonly ConcurrentDictionary<uint, long> _balances = new();

    public long Balance(uint userId) => _balances.GetOrAdd(userId, StartCoins);

    /// <summary>Adds <paramref name="change"/> (a loss when negative, taking at most what the user holds); the change made.</summary>
    public long Settle(uint userId, long change)
    {
        while (true)
        {
            var before = Balance(userId);
            var after = Math.Max(0, before + change);
            if (_balances.TryUpdate(userId, after, before)) return after - before;
        }
    }
}
