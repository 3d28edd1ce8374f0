using Microsoft.Extensions.Logging;
using Zendrel.Server.Mahjong;

namespace Zendrel.Server;

/// <summary>
/// The demo game server: login, echo, sitting at a table and leaving it, voice relay to the others at that table, and 斗地主
/// against computer players, 翻牌比大小 against the dealer and 血战到底 against computer players, settled in the
/// players' coins, and the hall's room list with the room entry checked against those coins.
/// </summary>
public sealed class GameServer : LinkServer
{
    readonly LandlordLink _landlord;
    readonly RoomLink _rooms;
    readonly HighCardLink _highCard;
    readonly MahjongLink _mahjong;

    /// <summary>The server over <paramref name="coins"/> (null: accounts of its own).</summary>
    public GameServer(LinkServerOptions options, ILogger? logger = null, CoinAccounts? coins = null) : base(options, logger)
    {
        Coins = coins ?? new CoinAccounts();
        _landlord = new LandlordLink(Coins, () => Clock.GetUtcNow(), Logger);
        _rooms = new RoomLink(this, Coins, Logger);
        _highCard = new HighCardLink(Coins);
        _mahjong = new MahjongLink(Coins, () => NewMahjongTable(), () => Clock.GetUtcNow(), Logger);
    }

    /// <summary>The rooms every game lists; set before players ask for them.</summary>
    public IReadOnlyList<Room> Rooms
    {
        get => _rooms.Rooms;
        set => _rooms.Rooms = value;
    }

    /// <summary>How long a 斗地主 or 血战到底 game whose player's link dropped waits for them to come back.</summary>
    public static readonly TimeSpan KeptDetached = TimeSpan.FromMinutes(10);

    /// <summary>What the games kept for players whose link dropped measure their wait by.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>斗地主 games kept now, one a user (a game waits a while for a player whose link dropped).</summary>
    public int LandlordGames => _landlord.Games;

    /// <summary>翻牌比大小 tables, one a connection that has played.</summary>
    public int HighCardTables => _highCard.Tables;

    /// <summary>血战到底 hands kept now, one a user (a hand waits a while for a player whose link dropped).</summary>
    public int MahjongHands => _mahjong.Hands;

    /// <summary>The players' coins, settled by the games.</summary>
    public CoinAccounts Coins { get; }

    /// <summary>Deals each new 血战到底 hand; a shuffled wall and a random dealer unless a test stacks them.</summary>
    public Func<MahjongTable> NewMahjongTable { get; set; } =
        () => new MahjongTable(Wall.Shuffled(Random.Shared), Random.Shared.Next(MahjongTable.SeatCount));

    /// <summary>The game server's login result ends with the user's coins (0 for a refused login).</summary>
    protected override void WriteLoginExtra(PacketBody answer, uint userId, bool accepted) =>
        answer.WriteUInt32(accepted ? (uint)Math.Min(Coins.Balance(userId), uint.MaxValue) : 0);

    protected override bool OnCommand(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        if (packet.Main == LandlordCommands.Main) return _landlord.Handle(from, user, packet);
        if (packet.Main == RoomCommands.Main) return _rooms.Handle(from, user, packet);
        if (packet.Main == HighCardCommands.Main) return _highCard.Handle(from, user, packet);
        if (packet.Main == MahjongCommands.Main) return _mahjong.Handle(from, user, packet);
        switch ((packet.Main, packet.Sub))
        {
            case (DemoCommands.MainTable, DemoCommands.SubSit):
                Sit(from, new PacketBody(packet.Body).ReadUInt32());
                return true;
            case (DemoCommands.MainTable, DemoCommands.SubLeave):
                from.TableId = 0;
                AnswerSit(from, DemoCommands.ResultOk, 0);
                return true;
            case (DemoCommands.MainVoice, DemoCommands.SubVoice):
                RelayVoice(from, user, packet.Body);
                return true;
            default:
                return false;
        }
    }

    static void Sit(LinkConnection from, uint tableId)
    {
        var code = tableId == 0 ? DemoCommands.ResultRefused : DemoCommands.ResultOk;
        if (code == DemoCommands.ResultOk) from.TableId = tableId;
        AnswerSit(from, code, tableId);
    }

    /// <summary>Answers a sit or a leave with its code and table id (0 after a leave: at no table).</summary>
    static void AnswerSit(LinkConnection from, byte code, uint tableId)
    {
        var answer = new PacketBody();
        answer.WriteByte(code);
        answer.WriteUInt32(tableId);
        from.Send(DemoCommands.MainTable, DemoCommands.SubSitResult, answer);
    }

    /// <summary>Passes a voice message on with the sender and table the server knows, never the ones claimed.</summary>
    void RelayVoice(LinkConnection from, LinkUser user, byte[] body)
    {
        var reader = new PacketBody(body);
        var claimedUser = reader.ReadUInt32();
        var length = reader.ReadUInt32();
        var tableId = from.TableId;
        if (tableId == 0 || claimedUser != user.UserId || length != body.Length - 8)
        {
            if (from.TakeWarning())
                Logger.LogWarning("{Server} connection {Id}: voice message refused (table {Table}, sender or length does not match)", Name, from.Id, tableId);
            return;
        }
        if (length > DemoCommands.MaxVoiceAudioBytes)
        {
            if (from.TakeWarning())
                Logger.LogWarning("{Server} connection {Id}: voice message refused: {Length} bytes of audio, at most {Most} fit in the relayed packet",
                    Name, from.Id, length, DemoCommands.MaxVoiceAudioBytes);
            return;
        }
        var relay = new PacketBody();
        relay.WriteUInt32(user.UserId);
        relay.WriteUInt32(tableId);
        relay.WriteUInt32(length);
        relay.WriteBytes(body[8..]);
        var bytes = relay.ToBytes();
        foreach (var other in OthersThan(from))
            if (other.User is not null && other.TableId == tableId)
                other.Send(DemoCommands.MainVoice, DemoCommands.SubVoice, bytes);
    }
}
