using System.Collections.Concurrent;
using Zendrel.Server.Mahjong;

namespace Zendrel.Server;

/// <summary>
/// The 血战到底 commands of the game server: each user plays a hand of their own. A hand is kept by user, not by
/// connection, so that a player whose link dropped mid-hand sits down again at the same table; only the
/// connection the hand is attached to may move in it.
/// </summary>
sealed class MahjongLink(CoinAccounts coins, Func<MahjongTable> newTable)
{
    /// <summary>How long a hand whose player left waits for them to come back.</summary>
    static readonly TimeSpan KeptDetached = TimeSpan.FromMinutes(10);

    readonly ConcurrentDictionary<uint, MahjongSession> _hands = new();

    /// <summary>Hands kept now, one a user.</summary>
    public int Hands => _hands.Count;

    /// <summary>Handles a mahjong command; false when the sub command is not one. A short body throws (a malformed command).</summary>
    public bool Handle(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        void Send(ushort sub, PacketBody body) => from.Send(MahjongCommands.Main, sub, body);
        var reader = new PacketBody(packet.Body);

        if (packet.Sub == MahjongCommands.SubSit)
        {
            Sit(from, user, Send);
            return true;
        }
        if (packet.Sub is not (MahjongCommands.SubLacking or MahjongCommands.SubDiscard or MahjongCommands.SubClaim
            or MahjongCommands.SubKong or MahjongCommands.SubWin or MahjongCommands.SubAuto))
            return false;
        if (!_hands.TryGetValue(user.UserId, out var hand) || hand.ConnectionId != from.Id)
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

    /// <summary>The user's hand in play, attached to this connection, or a new one when there is none or it ended.</summary>
    void Sit(LinkConnection from, LinkUser user, Action<ushort, PacketBody> send)
    {
        DropAbandoned();
        var resumed = _hands.TryGetValue(user.UserId, out var hand) && !hand.IsOver;
        if (!resumed)
        {
            hand = new MahjongSession(newTable(), user, coins);
            _hands[user.UserId] = hand;
        }
        hand!.Attach(from.Id, send, resumed);
        from.Closed.ContinueWith(_ => hand.Detach(from.Id), TaskScheduler.Default);
    }

    void DropAbandoned()
    {
        var now = DateTime.UtcNow;
        foreach (var (userId, hand) in _hands)
            if (hand.DetachedAt is { } left && now - left > KeptDetached) _hands.TryRemove(new(userId, hand));
    }
}
