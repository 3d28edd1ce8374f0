using Microsoft.Extensions.Logging;
using Zendrel.Server.Landlord;

namespace Zendrel.Server;

/// <summary>
/// The 斗地主 commands of the game server: each logged-in user plays a game of their own, settled in their coins. A
/// game is kept by user, not by connection, so that a player whose link dropped mid-game sits down again at the same
/// table; only the connection the game is attached to may move in it.
/// </summary>
sealed class LandlordLink(CoinAccounts coins, Func<DateTimeOffset> now, ILogger logger)
{
    readonly KeptGames<LandlordSession> _games = new("landlord", now, logger);

    /// <summary>Games kept now, one a user.</summary>
    public int Games => _games.Count;

    /// <summary>Handles a landlord command; false when the sub command is not one. A short body throws (a malformed command).</summary>
    public bool Handle(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        void Send(ushort sub, PacketBody body) => from.Send(LandlordCommands.Main, sub, body);
        var reader = new PacketBody(packet.Body);

        if (packet.Sub == LandlordCommands.SubStart)
        {
            _games.Sit(from, user, Send, ended => new LandlordSession(new Random(), coins, user.UserId, ended?.ComputerCoins, logger));
            return true;
        }
        if (packet.Sub is not (LandlordCommands.SubBid or LandlordCommands.SubPlay or LandlordCommands.SubPass or LandlordCommands.SubHint))
            return false;
        if (_games.MovableBy(from, user) is not { } game)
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
