using System.Collections.Concurrent;
using Zendrel.Server.HighCard;

namespace Zendrel.Server;

/// <summary>The 翻牌比大小 commands of the game server: each logged-in connection has a table of its own against the
/// dealer; the stake leaves the player's coins when the bet is accepted and the winnings come back once, at the reveal.</summary>
sealed class HighCardLink(CoinAccounts coins)
{
    readonly ConcurrentDictionary<int, HighCardTable> _tables = new();

    /// <summary>Connections with a table, whether a round is open or not.</summary>
    public int Tables => _tables.Count;

    /// <summary>Handles a command of main 40; false when the sub command is not one. A short body throws (a malformed command).</summary>
    public bool Handle(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        switch (packet.Sub)
        {
            case HighCardCommands.SubBalance:
                SendCoins(from, coins.Balance(user.UserId));
                return true;
            case HighCardCommands.SubBet:
                Bet(from, user, new PacketBody(packet.Body).ReadUInt32());
                return true;
            case HighCardCommands.SubReveal:
                Reveal(from, user);
                return true;
            default:
                return false;
        }
    }

    HighCardTable TableOf(LinkConnection from, LinkUser user) =>
        _tables.GetOrAdd(from.Id, _ =>
        {
            // A round left open by a closed connection is settled, so a stake taken is never lost.
            from.Closed.ContinueWith(_ =>
            {
                if (_tables.TryRemove(from.Id, out var table)) Settle(user, table);
            }, TaskScheduler.Default);
            return new HighCardTable(new Random());
        });

    void Bet(LinkConnection from, LinkUser user, uint amount)
    {
        var table = TableOf(from, user);
        var refusal = table.Bet(amount, coins.Balance(user.UserId));
        if (refusal == HighCardRefusal.None)
        {
            // Another connection of the player may have spent the coins meanwhile: then nothing is staked.
            var taken = coins.Settle(user.UserId, -amount);
            if (taken != -amount)
            {
                coins.Settle(user.UserId, -taken);
                table.Withdraw();
                refusal = HighCardRefusal.NotEnoughCoins;
            }
        }
        if (refusal != HighCardRefusal.None)
        {
            Refuse(from, HighCardCommands.SubBet, refusal);
            return;
        }
        var body = new PacketBody();
        body.WriteUInt32(amount);
        body.WriteByte(table.PlayerCard);
        body.WriteUInt32((uint)coins.Balance(user.UserId));
        from.Send(HighCardCommands.Main, HighCardCommands.SubDealt, body);
    }

    void Reveal(LinkConnection from, LinkUser user)
    {
        if (Settle(user, TableOf(from, user)) is not var (result, balance))
        {
            Refuse(from, HighCardCommands.SubReveal, HighCardRefusal.NoRound);
            return;
        }
        var body = new PacketBody();
        body.WriteByte(result.PlayerCard);
        body.WriteByte(result.DealerCard);
        body.WriteByte((byte)result.Outcome);
        body.WriteUInt32(result.Stake);
        body.WriteInt32((int)result.Change);
        body.WriteUInt32((uint)balance);
        from.Send(HighCardCommands.Main, HighCardCommands.SubResult, body);
    }

    /// <summary>Closes the open round and pays what it gives back; null when none is open.</summary>
    (HighCardResult Result, long Balance)? Settle(LinkUser user, HighCardTable table)
    {
        if (table.Reveal() is not { } result) return null;
        coins.Settle(user.UserId, result.PaidBack);
        return (result, coins.Balance(user.UserId));
    }

    static void SendCoins(LinkConnection from, long balance)
    {
        var body = new PacketBody();
        body.WriteUInt32((uint)balance);
        from.Send(HighCardCommands.Main, HighCardCommands.SubCoins, body);
    }

    static void Refuse(LinkConnection from, ushort sub, HighCardRefusal refusal) =>
        from.Send(HighCardCommands.Main, HighCardCommands.SubRefused, RefusalAnswer.Of(sub, (byte)refusal, refusal.Text()));
}
