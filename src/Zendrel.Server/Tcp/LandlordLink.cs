using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zendrel.Server.Landlord;

namespace Zendrel.Server;

/// <summary>The 斗地主 commands of the game server: each logged-in connection plays a game of its own, settled in its user's coins.</summary>
sealed class LandlordLink(CoinAccounts coins, ILogger? logger = null)
{
    readonly ConcurrentDictionary<int, LandlordSession> _games = new();
    readonly ILogger _logger = logger ?? NullLogger.Instance;

    /// <summary>Games running now, one a connection.</summary>
    public int Games => _games.Count;

    /// <summary>Handles a landlord command; false when the sub command is not one. A short body throws (a malformed command).</summary>
    public bool Handle(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        void Send(ushort sub, PacketBody body) => from.Send(LandlordCommands.Main, sub, body);
        var reader = new PacketBody(packet.Body);

        if (packet.Sub == LandlordCommands.SubStart)
        {
            var first = !_games.TryGetValue(from.Id, out var previous);
            _games[from.Id] = new LandlordSession(new Random(), Send, coins, user.UserId, previous?.ComputerCoins, _logger);
            if (first) from.Closed.ContinueWith(_ => _games.TryRemove(from.Id, out LandlordSession? _), TaskScheduler.Default);
            return true;
        }
        if (packet.Sub is not (LandlordCommands.SubBid or LandlordCommands.SubPlay or LandlordCommands.SubPass or LandlordCommands.SubHint))
            return false;
        if (!_games.TryGetValue(from.Id, out var game))
        {
            Send(LandlordCommands.SubRefused, LandlordSession.RefusalOf(packet.Sub, LandlordRefusal.NoGame));
            return true;
        }

        switch (packet.Sub)
        {
            case LandlordCommands.SubBid:
                game.Bid(reader.ReadBool());
                break;
            case LandlordCommands.SubPlay:
                var count = reader.ReadByte();
                var cards = reader.ReadBytes(count);
                if (cards.Length != count) throw new EndOfStreamException($"{count} cards announced, {cards.Length} sent");
                var kind = reader.ReadByte();
                if (kind != LandlordCommands.None && !Enum.IsDefined((LandlordKind)kind))
                    Send(LandlordCommands.SubRefused, LandlordSession.RefusalOf(packet.Sub, LandlordRefusal.NotDeclaredKind));
                else
                    game.Play(cards, kind == LandlordCommands.None ? null : (LandlordKind)kind);
                break;
            case LandlordCommands.SubPass:
                game.Pass();
                break;
            case LandlordCommands.SubHint:
                game.Hint(reader.ReadByte());
                break;
        }
        return true;
    }
}
