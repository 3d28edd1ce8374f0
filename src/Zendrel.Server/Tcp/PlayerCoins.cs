namespace Zendrel.Server;

/// <summary>The coins of every player the game server has seen, by user id, for the server's lifetime; a player
/// first seen holds <see cref="StartCoins"/>. Safe from any thread.</summary>
public sealed class PlayerCoins
{
    /// <summary>What a new demo player starts with (the hall greets new players with it).</summary>
    public const long StartCoins = 10000;

    readonly Dictionary<uint, long> _coins = [];
    readonly Lock _lock = new();

    public long Balance(uint user)
    {
        lock (_lock) return _coins.GetValueOrDefault(user, StartCoins);
    }

    /// <summary>Decides a change from the balance and applies it in one step, so two connections of one player
    /// cannot both spend the same coins.</summary>
    public (T Result, long Balance) Change<T>(uint user, Func<long, (T Result, long Change)> decide)
    {
        lock (_lock)
        {
            var balance = _coins.GetValueOrDefault(user, StartCoins);
            var (result, change) = decide(balance);
            balance += change;
            _coins[user] = balance;
            return (result, balance);
        }
    }
}
