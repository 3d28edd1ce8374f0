using Microsoft.Extensions.Logging;
using Zendrel.Server.Mahjong;

namespace Zendrel.Server;

/// <summary>
/// The 血战到底 commands of the game server: each user plays a hand of their own. A hand is kept by user, not by
/// connection, so that a player whose link dropped mid-hand sits down again at the same table; only the
/// connection the hand is attached to may move in it.
/// </summary>
sealed class MahjongLink(CoinAccounts coins, Func<MahjongTable> newTable, Func<DateTimeOffset> now, ILogger logger)
{
    readonly KeptGames<MahjongSession> _hands = new("mahjong", now, logger);

    /// <summary>Hands kept now, one a user.</summary>
    public int Hands => _hands.Count;

    /// <summary>Handles a mahjong command; false when the sub command is not one. A short body throws (a malformed command).</summary>
    public bool Handle(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        void Send(ushort sub, PacketBody body) => from.Send(MahjongCommands.Main, sub, body);
        var reader = new PacketBody(packet.Body);

        if (packet.Sub == MahjongCommands.SubSit)
        {
            _hands.Sit(from, user, Send, _ => new MahjongSession(newTable(), user, coins));
            return true;
        }
        if (packet.Sub is not (MahjongCommands.SubLacking or MahjongCommands.SubDiscard or MahjongCommands.SubClaim
            or MahjongCommands.SubKong or MahjongCommands.SubWin or MahjongCommands.SubAuto))
            return false;
        if (_hands.MovableBy(from, user) is not { } hand)
        {
            Send(MahjongCommands.SubRefused, MahjongSession.RefusalOf(packet.Sub, new MoveResult(Refusal.NoHand)));
            return true;
        }

        switch (packet.Sub)
        {
            case MahjongCommands.SubLacking:
                hand.ChooseLacking(reader.ReadByte());
                break;
            case MahjongCommands.SubDiscard:
                hand.Discard(reader.ReadByte());
                break;
            case MahjongCommands.SubClaim:
                hand.Claim(reader.ReadByte());
                break;
            case MahjongCommands.SubKong:
                hand.Kong(reader.ReadByte());
                break;
            case MahjongCommands.SubWin:
                hand.WinSelfDrawn();
                break;
            case MahjongCommands.SubAuto:
                hand.Auto(reader.ReadBool());
                break;
        }
        return true;
    }
}
