using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>
/// The games of one kind, one a user: a game in play outlives its connection, so that a player whose link dropped
/// sits down again at the same table; one nobody comes back to is dropped after <see cref="GameServer.KeptDetached"/>.
/// </summary>
sealed class KeptGames<T>(string name, Func<DateTimeOffset> now, ILogger logger) where T : KeptGame
{
    readonly ConcurrentDictionary<uint, T> _games = new();

    /// <summary>Games kept now, one a user.</summary>
    public int Count => _games.Count;

    /// <summary>The user's game this connection may move in; null when there is none or another connection took it over.</summary>
    public T? MovableBy(LinkConnection from, LinkUser user) =>
        _games.TryGetValue(user.UserId, out var game) && game.ConnectionId == from.Id ? game : null;

    /// <summary>
    /// Attaches the connection to the user's game in play (resumed), or to a new one when there is none or it ended;
    /// <paramref name="newGame"/> gets the user's ended game, if one is kept, to carry on from.
    /// </summary>
    public void Sit(LinkConnection from, LinkUser user, Action<ushort, PacketBody> send, Func<T?, T> newGame)
    {
        DropAbandoned();
        var kept = _games.TryGetValue(user.UserId, out var game);
        var resumed = kept && !game!.IsOver;
        if (!resumed)
        {
            game = newGame(game);
            _games[user.UserId] = game;
        }
        game!.Attach(from.Id, send, resumed);
        from.Closed.ContinueWith(_ => Detach(game, from.Id, user.UserId), TaskScheduler.Default);
    }

    void Detach(T game, int connectionId, uint userId)
    {
        if (game.Detach(connectionId, now()) && !game.IsOver)
            logger.LogInformation("{Game}: user {User}'s link dropped mid-game; the game waits {Minutes} minutes for them", name, userId, (int)GameServer.KeptDetached.TotalMinutes);
    }

    void DropAbandoned()
    {
        var at = now();
        foreach (var (userId, game) in _games)
            if (game.DetachedAt is { } left && at - left > GameServer.KeptDetached && _games.TryRemove(new(userId, game)) && !game.IsOver)
                logger.LogInformation("{Game}: user {User}'s game, left unplayed for {Minutes} minutes, is dropped with nothing settled",
                    name, userId, (int)GameServer.KeptDetached.TotalMinutes);
    }
}
