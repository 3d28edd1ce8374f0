using Microsoft.Extensions.Logging;
using Zendrel.Server.Landlord;

namespace Zendrel.Server;

/// <summary>
/// One user's game of 斗地主: the player at seat 0 against two computer players. Each move the player sends
/// is checked by the table; a refused one is answered with its reason and changes nothing. An accepted one is
/// reported, then the computer players' moves up to the player's next turn or the end. The end is settled once:
/// the player's coins in the server's accounts, the computer players' in their own purses. The game outlives its
/// connection: the computer players wait for the player's move, and the same user sitting down again gets the table
/// as it stands.
/// </summary>
sealed class LandlordSession : KeptGame
{
    /// <summary>What shows in a seat's place besides a bid word (0 to 3): its pass or its play.</summary>
    const byte ShownPass = 4;
    const byte ShownPlay = 5;
    static readonly (byte What, byte[] Cards) NothingShown = (LandlordCommands.None, []);

    /// <summary>What the computer players at seats 1 and 2 hold at their first game on a connection.</summary>
    static readonly long[] ComputerStartCoins = [23_800, 16_500];

    readonly LandlordTable _table;
    readonly LandlordBot _bot = new();
    readonly LandlordHint _hint = new();
    readonly CoinAccounts _coins;
    readonly uint _userId;
    readonly ILogger _logger;
    readonly long[] _seatCoins = new long[LandlordTable.Seats];
    // What each seat did last since the deal or since the landlord was known: a bid word, a pass or a play.
    readonly (byte What, byte[] Cards)[] _shown = new (byte, byte[])[LandlordTable.Seats];

    public LandlordSession(Random random, CoinAccounts coins, uint userId, long[]? computerCoins, ILogger logger)
    {
        _coins = coins;
        _userId = userId;
        _logger = logger;
        _seatCoins[LandlordCommands.PlayerSeat] = coins.Balance(userId);
        (computerCoins ?? ComputerStartCoins).CopyTo(_seatCoins, 1);
        _table = new LandlordTable(random, firstBidder: random.Next(LandlordTable.Seats));
    }

    /// <summary>What the computer players hold now, to carry into the user's next game.</summary>
    public long[] ComputerCoins
    {
        get
        {
            lock (Gate) return _seatCoins[1..];
        }
    }

    public override bool IsOver
    {
        get
        {
            lock (Gate) return _table.Phase == LandlordPhase.Finished;
        }
    }

    /// <summary>A new game is dealt and the computer players bid up to the player's turn; a resumed one is told as it stands.</summary>
    protected override void OnAttached(bool resumed)
    {
        if (resumed)
        {
            SendTable();
            return;
        }
        SendDeal();
        RunComputers();
    }

    public void Bid(bool take)
    {
        lock (Gate)
        {
            var robbing = _table.Bidding.IsRobbing;
            var deals = _table.Deals;
            if (Refused(LandlordCommands.SubBid, _table.Bid(LandlordCommands.PlayerSeat, take))) return;
            ReportBid(LandlordCommands.PlayerSeat, take, robbing, deals);
            RunComputers();
        }
    }

    public void Play(byte[] cards, LandlordKind? kind)
    {
        lock (Gate)
        {
            var played = _table.PlayedCards.Count;
            if (Refused(LandlordCommands.SubPlay, _table.Play(LandlordCommands.PlayerSeat, cards, kind))) return;
            ReportPlay(LandlordCommands.PlayerSeat, played);
            RunComputers();
        }
    }

    public void Pass()
    {
        lock (Gate)
        {
            var played = _table.PlayedCards.Count;
            if (Refused(LandlordCommands.SubPass, _table.Pass(LandlordCommands.PlayerSeat))) return;
            ReportPlay(LandlordCommands.PlayerSeat, played);
            RunComputers();
        }
    }

    /// <summary>Answers with the <paramref name="index"/>-th legal play (cycling), or none when nothing beats.</summary>
    public void Hint(int index)
    {
        lock (Gate) SendHint(index);
    }

    void SendHint(int index)
    {
        var body = new PacketBody();
        var count = _table.Phase == LandlordPhase.Playing && _table.Turn == LandlordCommands.PlayerSeat
            ? _hint.Suggest(_table.HandCounts(LandlordCommands.PlayerSeat), _table.LastPlay?.Move) : 0;
        if (count == 0)
        {
            body.WriteByte(LandlordCommands.None);
            WriteCards(body, []);
        }
        else
        {
            var move = _hint.Moves[index % count];
            Span<byte> cards = stackalloc byte[LandlordTable.HandSize + LandlordTable.BottomSize];
            LandlordCards.TryTake(_table.Hand(LandlordCommands.PlayerSeat), move.Cards, cards, out var taken);
            body.WriteByte((byte)move.Kind);
            WriteCards(body, cards[..taken]);
        }
        Send(LandlordCommands.SubHinted, body);
    }

    bool Refused(ushort sub, LandlordOutcome outcome)
    {
        if (outcome.Accepted) return false;
        Send(LandlordCommands.SubRefused, RefusalOf(sub, outcome));
        return true;
    }

    /// <summary>The answer to a refused command: which command, the refusal's code and its text.</summary>
    public static PacketBody RefusalOf(ushort sub, LandlordOutcome outcome) => RefusalAnswer.Of(sub, (byte)outcome.Refusal, outcome.Reason);

    /// <summary>The computer players' moves, up to the player's turn or the end.</summary>
    void RunComputers()
    {
        while (_table.Phase != LandlordPhase.Finished && _table.Turn != LandlordCommands.PlayerSeat)
        {
            var seat = _table.Turn;
            var robbing = _table.Bidding.IsRobbing;
            var deals = _table.Deals;
            var played = _table.PlayedCards.Count;
            var bidding = _table.Phase == LandlordPhase.Bidding;
            var take = bidding && LandlordBot.WantsToBid(_table.HandCounts(seat), robbing);
            var outcome = bidding ? _table.Bid(seat, take) : _bot.Act(_table, seat);
            if (_bot.FellBack) _logger.LogWarning("landlord: the table refused computer seat {Seat}'s choice; it made the move always allowed", seat);
            if (!outcome.Accepted)
            {
                _logger.LogError("landlord: computer seat {Seat} was refused at its own turn: {Reason}", seat, outcome.Reason);
                return;
            }
            if (bidding) ReportBid(seat, take, robbing, deals);
            else ReportPlay(seat, played);
        }
    }

    void ReportBid(int seat, bool take, bool robbing, int dealsBefore)
    {
        var word = robbing
            ? take ? LandlordCommands.BidRob : LandlordCommands.BidDeclineRob
            : take ? LandlordCommands.BidCall : LandlordCommands.BidDeclineCall;
        _shown[seat] = (word, []);
        var bid = new PacketBody();
        bid.WriteByte((byte)seat);
        bid.WriteByte(word);
        bid.WriteByte(SeatOrNone(_table.Phase == LandlordPhase.Bidding && _table.Deals == dealsBefore ? _table.Turn : -1));
        bid.WriteUInt16((ushort)_table.Multiplier);
        Send(LandlordCommands.SubBidMade, bid);
        if (_table.Deals != dealsBefore) SendDeal();
        else if (_table.Phase == LandlordPhase.Playing) SendLandlord();
    }

    /// <summary>A play (the table's played cards grew since <paramref name="playedBefore"/>) or a pass, and the end.</summary>
    void ReportPlay(int seat, int playedBefore)
    {
        if (_table.PlayedCards.Count != playedBefore)
        {
            var last = _table.LastPlay!;
            _shown[seat] = (ShownPlay, [.. last.Cards]);
            var played = new PacketBody();
            played.WriteByte((byte)seat);
            played.WriteByte((byte)last.Move.Kind);
            WriteCards(played, [.. last.Cards]);
            played.WriteByte((byte)_table.Hand(seat).Count);
            played.WriteByte(SeatOrNone(_table.Turn));
            played.WriteUInt16((ushort)_table.Multiplier);
            Send(LandlordCommands.SubPlayed, played);
        }
        else
        {
            _shown[seat] = (ShownPass, []);
            var passed = new PacketBody();
            passed.WriteByte((byte)seat);
            passed.WriteByte(SeatOrNone(_table.Turn));
            passed.WriteBool(_table.LastPlay is null);
            Send(LandlordCommands.SubPassed, passed);
        }
        if (_table.Phase == LandlordPhase.Finished) SendResult();
    }

    void SendDeal()
    {
        Array.Fill(_shown, NothingShown);
        var body = new PacketBody();
        body.WriteByte(LandlordCommands.PlayerSeat);
        body.WriteByte((byte)_table.Deals);
        body.WriteByte((byte)_table.Turn);
        WriteCards(body, [.. _table.Hand(LandlordCommands.PlayerSeat)]);
        foreach (var coins in _seatCoins) body.WriteInt32(ClampToInt(coins));
        Send(LandlordCommands.SubDealt, body);
    }

    void SendLandlord()
    {
        Array.Fill(_shown, NothingShown);
        var body = new PacketBody();
        body.WriteByte((byte)_table.Landlord);
        WriteCards(body, [.. _table.BottomCards]);
        body.WriteUInt16((ushort)_table.Multiplier);
        Send(LandlordCommands.SubLandlord, body);
    }

    /// <summary>The game as it stands, for a player sitting down again; the seat to play shows nothing in its place.</summary>
    void SendTable()
    {
        var playing = _table.Phase == LandlordPhase.Playing;
        var body = new PacketBody();
        body.WriteByte(LandlordCommands.PlayerSeat);
        body.WriteByte((byte)_table.Deals);
        body.WriteByte((byte)_table.Phase);
        body.WriteByte(SeatOrNone(_table.Turn));
        body.WriteBool(_table.Bidding.IsRobbing);
        body.WriteByte(SeatOrNone(_table.Landlord));
        body.WriteUInt16((ushort)_table.Multiplier);
        WriteCards(body, [.. _table.Hand(LandlordCommands.PlayerSeat)]);
        WriteCards(body, playing ? [.. _table.BottomCards] : []);
        foreach (var coins in _seatCoins) body.WriteInt32(ClampToInt(coins));
        for (var seat = 0; seat < LandlordTable.Seats; seat++) body.WriteByte((byte)_table.Hand(seat).Count);
        for (var seat = 0; seat < LandlordTable.Seats; seat++)
        {
            var (what, cards) = playing && seat == _table.Turn ? NothingShown : _shown[seat];
            body.WriteByte(what);
            WriteCards(body, cards);
        }
        body.WriteByte(SeatOrNone(_table.LastPlay?.Seat ?? -1));
        body.WriteByte(_table.LastPlay is { } last ? (byte)last.Move.Kind : LandlordCommands.None);
        Send(LandlordCommands.SubTable, body);
    }

    void SendResult()
    {
        var result = _table.Result!;
        var body = new PacketBody();
        body.WriteByte((byte)result.Winner);
        body.WriteByte((byte)result.Landlord);
        body.WriteByte((byte)((result.Spring ? LandlordCommands.ResultSpring : 0) | (result.ReverseSpring ? LandlordCommands.ResultReverseSpring : 0)));
        body.WriteByte((byte)result.Robs);
        body.WriteByte((byte)result.Bombs);
        body.WriteUInt16((ushort)result.Multiplier);
        foreach (var score in result.Scores) body.WriteInt32(score);
        for (var seat = 0; seat < LandlordTable.Seats; seat++) WriteCards(body, [.. _table.Hand(seat)]);
        foreach (var change in Settle(result)) body.WriteInt32(ClampToInt(change));
        foreach (var coins in _seatCoins) body.WriteInt32(ClampToInt(coins));
        Send(LandlordCommands.SubResult, body);
    }

    /// <summary>Pays the scores out in coins (none loses more than it holds); the changes made, by seat.</summary>
    long[] Settle(LandlordSettlement result)
    {
        var changes = new long[LandlordTable.Seats];
        for (var seat = 0; seat < LandlordTable.Seats; seat++)
        {
            var change = (long)result.Scores[seat] * LandlordCommands.CoinsPerPoint;
            if (seat == LandlordCommands.PlayerSeat)
            {
                changes[seat] = _coins.Settle(_userId, change);
                _seatCoins[seat] = _coins.Balance(_userId);
            }
            else
            {
                changes[seat] = Math.Max(-_seatCoins[seat], change);
                _seatCoins[seat] += changes[seat];
            }
        }
        return changes;
    }

    static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    static byte SeatOrNone(int seat) => seat < 0 ? LandlordCommands.None : (byte)seat;

    static void WriteCards(PacketBody body, ReadOnlySpan<byte> cards)
    {
        body.WriteByte((byte)cards.Length);
        body.WriteBytes(cards.ToArray());
    }
}
