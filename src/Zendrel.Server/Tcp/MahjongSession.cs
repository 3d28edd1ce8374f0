using Zendrel.Server.Mahjong;
using static Zendrel.Server.MahjongCommands;

namespace Zendrel.Server;

/// <summary>
/// One player's hand of 血战到底: the player at seat 0 against three computer players. Each move the player sends
/// is checked by the table; a refused one is answered with its reason and changes nothing. An accepted one is
/// reported, then the computer players' moves up to the player's next decision or the end, each event as the
/// player may see it (other seats' draws and concealed kongs hidden, the lacking suits shown once all chose).
/// The hand outlives its connection: the same user sitting down again gets the table as it stands.
/// </summary>
sealed class MahjongSession : KeptGame
{
    static readonly string[] ComputerNames = ["清风", "明月", "青竹"];
    static readonly int[] ComputerStartCoins = [28_600, 15_200, 9_800];

    readonly MahjongTable _table;
    readonly CoinAccounts _coins;
    readonly uint _userId;
    readonly string[] _names = new string[MahjongTable.SeatCount];
    readonly long[] _seatCoins = new long[MahjongTable.SeatCount];
    int _reported;
    bool _lackingShown;
    bool _discardTaken;
    bool _auto;

    public MahjongSession(MahjongTable table, LinkUser user, CoinAccounts coins)
    {
        _table = table;
        _coins = coins;
        _userId = user.UserId;
        _names[PlayerSeat] = user.Nickname;
        _seatCoins[PlayerSeat] = coins.Balance(user.UserId);
        for (var seat = 1; seat < MahjongTable.SeatCount; seat++)
        {
            _names[seat] = ComputerNames[seat - 1];
            _seatCoins[seat] = ComputerStartCoins[seat - 1];
        }
        RunComputers();
    }

    public override bool IsOver
    {
        get
        {
            lock (Gate) return _table.Phase == TablePhase.Ended;
        }
    }

    /// <summary>The table as it stands, then what the player owes.</summary>
    protected override void OnAttached(bool resumed)
    {
        _reported = _table.Events.Count;
        _lackingShown = _table.Phase != TablePhase.ChoosingLacking;
        SendTable(resumed);
        SendPrompt();
    }

    public void ChooseLacking(byte suit) => Move(SubLacking, () => _table.ChooseLacking(PlayerSeat, (Suit)suit));

    public void Discard(byte tile) => Move(SubDiscard, () => _table.DiscardTile(PlayerSeat, new Tile(tile)), tile);

    public void Claim(byte claim) => Move(SubClaim, () => _table.ClaimDiscard(PlayerSeat, (Claim)claim));

    public void Kong(byte tile) => Move(SubKong, () => _table.DeclareKong(PlayerSeat, new Tile(tile)), tile);

    public void WinSelfDrawn() => Move(SubWin, () => _table.WinSelfDrawn(PlayerSeat));

    /// <summary>托管: the computer plays the player's seat from now on, or no longer.</summary>
    public void Auto(bool on)
    {
        lock (Gate)
        {
            _auto = on;
            var body = new PacketBody();
            body.WriteBool(on);
            Send(SubAutoPlay, body);
            AfterMove();
        }
    }

    void Move(ushort sub, Func<MoveResult> move, byte tile = 0)
    {
        lock (Gate)
        {
            var result = tile < Tile.Kinds ? move() : new MoveResult(Refusal.NoSuchTile);
            if (!result.Ok)
            {
                Send(SubRefused, RefusalOf(sub, result));
                return;
            }
            AfterMove();
        }
    }

    void AfterMove()
    {
        Report();
        RunComputers();
        SendPrompt();
    }

    /// <summary>The answer to a refused command: which command, the refusal's code and its text.</summary>
    public static PacketBody RefusalOf(ushort sub, MoveResult result) => RefusalAnswer.Of(sub, (byte)result.Refusal, result.Reason);

    /// <summary>The computer players' moves (and the player's under 托管), each reported, until the player owes one or the hand ends.</summary>
    void RunComputers()
    {
        var moved = true;
        while (moved && _table.Phase != TablePhase.Ended)
        {
            moved = false;
            for (var seat = _auto ? 0 : 1; seat < MahjongTable.SeatCount && _table.Phase != TablePhase.Ended; seat++)
                if (ComputerPlayer.Act(_table, seat))
                {
                    moved = true;
                    Report();
                }
        }
    }

    /// <summary>What the player must answer now: a claim on the discard, or the turn with its possible win and kongs.</summary>
    void SendPrompt()
    {
        if (_auto) return;
        var options = _table.ClaimOptionsFor(PlayerSeat);
        if (options != ClaimOptions.None)
        {
            var body = new PacketBody();
            body.WriteByte((byte)_table.CurrentSeat);
            body.WriteByte(_table.Discard!.Value.Index);
            body.WriteByte((byte)options);
            Send(SubClaimOptions, body);
        }
        else if (_table.Phase == TablePhase.Turn && _table.CurrentSeat == PlayerSeat && !_table.Seat(PlayerSeat).HasWon)
        {
            var body = new PacketBody();
            body.WriteBool(_table.SelfDrawnRefusal(PlayerSeat) == Refusal.None);
            WriteTiles(body, _table.KongTiles(PlayerSeat));
            Send(SubYourTurn, body);
        }
    }

    /// <summary>Sends the table events not reported yet, as the player may see them.</summary>
    void Report()
    {
        var events = _table.Events;
        for (; _reported < events.Count; _reported++)
            switch (events[_reported])
            {
                case LackingChosen when !_lackingShown && _table.Phase != TablePhase.ChoosingLacking:
                    _lackingShown = true;
                    var lacking = new PacketBody();
                    for (var seat = 0; seat < MahjongTable.SeatCount; seat++) lacking.WriteByte((byte)_table.Seat(seat).Lacking!.Value);
                    Send(SubLackingChosen, lacking);
                    break;
                case TileDrawn drawn:
                    var draw = new PacketBody();
                    draw.WriteByte((byte)drawn.Seat);
                    draw.WriteByte(drawn.Seat == PlayerSeat ? drawn.Tile.Index : Hidden);
                    draw.WriteBool(drawn.KongReplacement);
                    draw.WriteByte((byte)WallAfter(_reported));
                    Send(SubDrawn, draw);
                    break;
                case TileDiscarded discarded:
                    _discardTaken = false;
                    var discard = new PacketBody();
                    discard.WriteByte((byte)discarded.Seat);
                    discard.WriteByte(discarded.Tile.Index);
                    Send(SubDiscarded, discard);
                    break;
                case MeldLaid laid:
                    var meld = new PacketBody();
                    meld.WriteByte((byte)laid.Seat);
                    meld.WriteByte((byte)laid.Meld.Kind);
                    meld.WriteByte(laid.Meld.Kind == MeldKind.ConcealedKong && laid.Seat != PlayerSeat ? Hidden : laid.Meld.Tile.Index);
                    meld.WriteByte((byte)laid.Meld.FromSeat);
                    Send(SubMeld, meld);
                    break;
                case SeatWon won:
                    SendWon(won);
                    break;
                case HandEnded ended:
                    SendResult(ended.Settlement);
                    break;
            }
    }

    // Tiles left in the wall just after the event at index: the wall now plus the draws reported after it.
    int WallAfter(int index)
    {
        var remaining = _table.Wall.Remaining;
        var events = _table.Events;
        for (var later = index + 1; later < events.Count; later++)
            if (events[later] is TileDrawn) remaining++;
        return remaining;
    }

    void SendWon(SeatWon won)
    {
        var win = won.Win;
        var took = win.SelfDrawn || !_discardTaken;
        if (!win.SelfDrawn) _discardTaken = true;
        var body = new PacketBody();
        body.WriteByte((byte)won.Seat);
        body.WriteByte(win.Tile.Index);
        body.WriteBool(win.SelfDrawn);
        body.WriteByte((byte)win.FromSeat);
        body.WriteBool(took);
        body.WriteByte((byte)win.Value.FanCount);
        body.WriteUInt16((ushort)win.Value.Points);
        body.WriteByte((byte)win.Value.Fans.Count);
        foreach (var fan in win.Value.Fans) body.WriteByte((byte)fan);
        WriteTiles(body, HandTiles(_table.Seat(won.Seat)));
        Send(SubWon, body);
    }

    /// <summary>The settlement: the player's coins move once, by the points won or lost.</summary>
    void SendResult(Settlement settlement)
    {
        var changes = new long[MahjongTable.SeatCount];
        for (var seat = 0; seat < MahjongTable.SeatCount; seat++)
        {
            var change = (long)settlement.Totals[seat] * CoinsPerPoint;
            if (seat == PlayerSeat) changes[seat] = _coins.Settle(_userId, change);
            else changes[seat] = Math.Max(-_seatCoins[seat], change);
            _seatCoins[seat] += changes[seat];
        }
        var body = new PacketBody();
        body.WriteBool(settlement.WallEmptied);
        body.WriteByte((byte)settlement.Payments.Count);
        foreach (var payment in settlement.Payments)
        {
            body.WriteByte((byte)payment.From);
            body.WriteByte((byte)payment.To);
            body.WriteUInt16((ushort)payment.Points);
            body.WriteByte((byte)payment.Reason);
        }
        foreach (var total in settlement.Totals) body.WriteInt32(total);
        foreach (var change in changes) body.WriteInt32((int)change);
        foreach (var coins in _seatCoins) body.WriteInt32((int)coins);
        for (var seat = 0; seat < MahjongTable.SeatCount; seat++) WriteTiles(body, HandTiles(_table.Seat(seat)));
        Send(SubResult, body);
    }

    void SendTable(bool resumed)
    {
        var body = new PacketBody();
        body.WriteBool(resumed);
        body.WriteByte(PlayerSeat);
        body.WriteByte((byte)_table.Dealer);
        body.WriteByte((byte)_table.Phase);
        body.WriteByte((byte)_table.CurrentSeat);
        body.WriteByte((byte)_table.Wall.Remaining);
        body.WriteBool(_auto);
        body.WriteUInt16(CoinsPerPoint);
        for (var seat = 0; seat < MahjongTable.SeatCount; seat++)
        {
            var state = _table.Seat(seat);
            body.WriteString(_names[seat]);
            body.WriteInt32((int)_seatCoins[seat]);
            body.WriteByte(state.Lacking is { } suit && (seat == PlayerSeat || _lackingShown) ? (byte)suit : Hidden);
            body.WriteBool(state.HasWon);
            body.WriteByte(state.Win?.Tile.Index ?? Hidden);
            body.WriteByte((byte)state.HandCount);
            WriteTiles(body, seat == PlayerSeat || state.HasWon ? HandTiles(state) : []);
            body.WriteByte((byte)state.Melds.Count);
            foreach (var meld in state.Melds)
            {
                body.WriteByte((byte)meld.Kind);
                body.WriteByte(meld.Kind == MeldKind.ConcealedKong && seat != PlayerSeat ? Hidden : meld.Tile.Index);
                body.WriteByte((byte)meld.FromSeat);
            }
            WriteTiles(body, [.. state.Discards]);
        }
        Send(SubTable, body);
    }

    static List<Tile> HandTiles(SeatState state)
    {
        var tiles = new List<Tile>(state.HandCount);
        for (var kind = 0; kind < Tile.Kinds; kind++)
            for (var copy = 0; copy < state.Hand[kind]; copy++) tiles.Add(new Tile((byte)kind));
        return tiles;
    }

    static void WriteTiles(PacketBody body, List<Tile> tiles)
    {
        body.WriteByte((byte)tiles.Count);
        foreach (var tile in tiles) body.WriteByte(tile.Index);
    }
}
