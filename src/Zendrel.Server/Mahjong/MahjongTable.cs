/*
 * Runs one hand as a state machine whose moves are public methods returning a result. The
 * constructor deals, ChooseLacking opens play once all four seats have chosen, and DiscardTile
 * passes the tile to OpenClaims, which either waits for ClaimDiscard answers or lets the next seat
 * draw. Draws after the deal go through DrawFor, which starts a turn or, with no tile left, calls
 * End. Moves check phase and seat before touching state, then append to _events, which is also
 * read back to find a winner's last tile. Payments gather in _payments and are summed only in End.
 */
namespace Zendrel.Server.Mahjong;

/// <summary>
/// One hand of 血战到底 at a table of four: deal, 定缺, draw and discard in turn, pungs, kongs, wins on a
/// discard or self-drawn, play on until three have won or the wall is empty, then the settlement.
/// Every move is checked against the table; a refused move changes nothing.
/// </summary>
public sealed class MahjongTable
{
    public const int SeatCount = 4;
    public const int HandSize = 13;

    readonly SeatState[] _seats = [new(), new(), new(), new()];
    /// <summary>
    /// What each seat could do with the discard when it fell. OpenClaims fills it and ResolveClaims
    /// clears it.
    /// </summary>
    readonly ClaimOptions[] _claimOptions = new ClaimOptions[SeatCount];
    /// <summary>
    /// Each seat's answer to the discard, null while unanswered. OpenClaims resets all four
    /// entries, so an answer cannot carry over to a later discard.
    /// </summary>
    readonly Claim?[] _claims = new Claim?[SeatCount];
    readonly List<Payment> _payments = [];
    /// <summary>
    /// Append-only: LastDrawn searches it backwards, so trimming it would break self-drawn wins.
    /// </summary>
    readonly List<TableEvent> _events = [];
    int _wins;

    /// <summary>
    /// The wall must hold at least 53 tiles: 14 for the dealer, who is dealt first, and 13 for each
    /// of the other three.
    /// </summary>
    public MahjongTable(Wall wall, int dealer = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(dealer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(dealer, SeatCount);
        Wall = wall;
        Dealer = dealer;
        CurrentSeat = dealer;
        for (var i = 0; i < SeatCount; i++)
        {
            var seat = (dealer + i) % SeatCount;
            var tiles = new Tile[seat == dealer ? HandSize + 1 : HandSize];
            for (var t = 0; t < tiles.Length; t++)
            {
                tiles[t] = wall.Draw();
                _seats[seat].Add(tiles[t]);
            }
            _events.Add(new HandDealt(seat, tiles));
        }
        // The dealer's fourteenth tile stands for the first draw, so the dealer can win self-drawn
        // or discard without calling DrawFor.
        DrewThisTurn = true;
    }

    public Wall Wall { get; }
    public int Dealer { get; }
    public TablePhase Phase { get; private set; } = TablePhase.ChoosingLacking;
    /// <summary>The seat to move in <see cref="TablePhase.Turn"/>, the discarder in <see cref="TablePhase.Claims"/>.</summary>
    public int CurrentSeat { get; private set; }
    /// <summary>The current seat drew this turn (a self-drawn win is possible).</summary>
    public bool DrewThisTurn { get; private set; }
    /// <summary>The current seat's last tile is a kong replacement (杠上开花).</summary>
    public bool KongReplacement { get; private set; }
    /// <summary>
    /// The latest discard. It stays set after the tile is claimed or passed, until the next discard
    /// replaces it, so only the Claims phase tells whether it is in play.
    /// </summary>
    public Tile? Discard { get; private set; }
    public Settlement? Settlement { get; private set; }
    public IReadOnlyList<Payment> Payments => _payments;
    public IReadOnlyList<TableEvent> Events => _events;

    public SeatState Seat(int seat) => _seats[seat];

    /// <summary>What the seat may still answer to the discard in play; none once answered.</summary>
    public ClaimOptions ClaimOptionsFor(int seat) =>
        Phase == TablePhase.Claims && _claims[seat] is null ? _claimOptions[seat] : ClaimOptions.None;

    /// <summary>Tiles in the wall, hands, melds and discards; 108 at every moment of a hand.</summary>
    public int TileCount()
    {
        var total = Wall.Remaining;
        foreach (var seat in _seats) total += seat.TilesOnTable();
        return total;
    }

    public MoveResult ChooseLacking(int seat, Suit suit)
    {
        if (!IsSeat(seat)) return Refused(Refusal.NoSuchSeat);
        if (Phase != TablePhase.ChoosingLacking) return Refused(Refusal.WrongPhase);
        if (_seats[seat].Lacking is not null) return Refused(Refusal.LackingAlreadyChosen);
        if (!Enum.IsDefined(suit)) return Refused(Refusal.NoSuchSuit);
        _seats[seat].Lacking = suit;
        _events.Add(new LackingChosen(seat, suit));
        // CurrentSeat is still the dealer here, so the last choice, from whichever seat it comes,
        // hands the dealer the first turn.
        if (_seats.All(s => s.Lacking is not null)) Phase = TablePhase.Turn;
        return MoveResult.Applied;
    }

    public MoveResult DiscardTile(int seat, Tile tile)
    {
        var refusal = TurnRefusal(seat);
        if (refusal != Refusal.None) return Refused(refusal);
        var state = _seats[seat];
        if (state.CountOf(tile) == 0) return Refused(Refusal.TileNotHeld);
        // While the hand holds any tile of its lacking suit, only that suit may be discarded.
        if (state.Lacking is { } lacking && tile.Suit != lacking && state.HoldsSuit(lacking)) return Refused(Refusal.LackingSuitFirst);

        state.Remove(tile);
        state.AddDiscard(tile);
        Discard = tile;
        // Both flags must be cleared before OpenClaims, because it may call DrawFor at once, which
        // sets them for the next seat.
        DrewThisTurn = false;
        KongReplacement = false;
        _events.Add(new TileDiscarded(seat, tile));
        OpenClaims(seat, tile);
        return MoveResult.Applied;
    }

    /// <summary>Why the seat may not win self-drawn now; <see cref="Refusal.None"/> when it may.</summary>
    public Refusal SelfDrawnRefusal(int seat)
    {
        var refusal = TurnRefusal(seat);
        if (refusal != Refusal.None) return refusal;
        // A seat that has just claimed a pung is on turn without a draw and is stopped here, even
        // if its hand is complete.
        if (!DrewThisTurn) return Refusal.NoDrawThisTurn;
        var state = _seats[seat];
        if (state.HoldsLacking) return Refusal.HoldsLackingSuit;
        return HandShape.IsWinning(state.Hand, state.Melds.Count) ? Refusal.None : Refusal.NotComplete;
    }

    public MoveResult WinSelfDrawn(int seat)
    {
        var refusal = SelfDrawnRefusal(seat);
        if (refusal != Refusal.None) return Refused(refusal);
        var state = _seats[seat];

        var value = FanTable.Evaluate(state.Hand, state.Melds, KongReplacement);
        var drawn = LastDrawn(seat);
        // Each seat still playing pays the hand's points plus one. A first win with 0 fan is worth
        // 1 point, so three seats pay 2 each and the winner gets 6.
        for (var other = 0; other < SeatCount; other++)
            if (other != seat && !_seats[other].HasWon) _payments.Add(new Payment(other, seat, value.Points + 1, PaymentReason.SelfDrawnWin));
        // _wins is read before RecordWin raises it, so the record carries the number of earlier
        // wins: 0 for the first winner.
        RecordWin(seat, new WinRecord(drawn, true, seat, value, _wins));
        if (!EndIfThreeWon()) DrawFor(NextPlaying(seat), false);
        return MoveResult.Applied;
    }

    /// <summary>A concealed kong (four in hand) or an added kong (the fourth tile onto a pung) on the seat's own turn.</summary>
    /// <summary>Why the seat may not declare a kong of the tile now; <see cref="Refusal.None"/> when it may.</summary>
    public Refusal KongRefusal(int seat, Tile tile)
    {
        // DrewThisTurn is not asked for, so a kong may also follow a claimed pung. Holding lacking
        // tiles does not prevent it either; only a kong of the lacking suit itself is refused.
        var refusal = TurnRefusal(seat);
        if (refusal != Refusal.None) return refusal;
        var state = _seats[seat];
        if (state.CountOf(tile) == 0) return Refusal.TileNotHeld;
        if (tile.Suit == state.Lacking) return Refusal.LackingSuitTile;
        if (state.CountOf(tile) < Tile.CopiesPerKind && PungOf(state, tile) < 0) return Refusal.NoKong;
        // A kong must be followed by a replacement tile, so none is allowed once the wall is
        // empty.
        return Wall.Remaining == 0 ? Refusal.WallEmpty : Refusal.None;
    }

    /// <summary>The tiles the seat may declare a kong of now, in kind order.</summary>
    public List<Tile> KongTiles(int seat)
    {
        var tiles = new List<Tile>();
        for (var kind = 0; kind < Tile.Kinds; kind++)
            if (KongRefusal(seat, new Tile((byte)kind)) == Refusal.None) tiles.Add(new Tile((byte)kind));
        return tiles;
    }

    static int PungOf(SeatState state, Tile tile)
    {
        for (var i = 0; i < state.Melds.Count; i++)
            if (state.Melds[i].Kind == MeldKind.Pung && state.Melds[i].Tile == tile) return i;
        return -1;
    }

    public MoveResult DeclareKong(int seat, Tile tile)
    {
        var refusal = KongRefusal(seat, tile);
        if (refusal != Refusal.None) return Refused(refusal);
        var state = _seats[seat];
        // May be -1 when all four copies are in the hand. In the other branch KongRefusal has
        // already made sure that the pung exists.
        var pung = PungOf(state, tile);

        Meld meld;
        if (state.CountOf(tile) == Tile.CopiesPerKind)
        {
            meld = new Meld(MeldKind.ConcealedKong, tile, seat);
            state.Remove(tile, Tile.CopiesPerKind);
            state.AddMeld(meld);
        }
        else
        {
            // The added kong takes the pung's place in the meld list and keeps the seat that the
            // pung was claimed from.
            meld = new Meld(MeldKind.AddedKong, tile, state.Melds[pung].FromSeat);
            state.Remove(tile);
            state.ReplaceMeld(pung, meld);
        }
        _events.Add(new MeldLaid(seat, meld));
        DrawFor(seat, true);
        return MoveResult.Applied;
    }

    public MoveResult ClaimDiscard(int seat, Claim claim)
    {
        if (!IsSeat(seat)) return Refused(Refusal.NoSuchSeat);
        if (Phase != TablePhase.Claims) return Refused(Refusal.WrongPhase);
        var options = ClaimOptionsFor(seat);
        if (options == ClaimOptions.None) return Refused(Refusal.NoClaimOwed);
        // Pass needs no option bit and so always fits. An undefined value asks for all eight bits,
        // which no seat's options contain, and is refused.
        var needed = claim switch
        {
            Claim.Pass => ClaimOptions.None,
            Claim.Pung => ClaimOptions.Pung,
            Claim.Kong => ClaimOptions.Kong,
            Claim.Win => ClaimOptions.Win,
            _ => (ClaimOptions)0xFF,
        };
        if ((options & needed) != needed) return Refused(Refusal.ClaimNotPossible);

        _claims[seat] = claim;
        // Answers are only stored until the last seat with options has given one. An early pung
        // therefore has no effect yet and can still lose to a later win.
        for (var other = 0; other < SeatCount; other++)
            if (ClaimOptionsFor(other) != ClaimOptions.None) return MoveResult.Applied;
        ResolveClaims();
        return MoveResult.Applied;
    }

    static MoveResult Refused(Refusal refusal) => new(refusal);

    static bool IsSeat(int seat) => seat is >= 0 and < SeatCount;

    Refusal TurnRefusal(int seat)
    {
        if (!IsSeat(seat)) return Refusal.NoSuchSeat;
        if (_seats[seat].HasWon) return Refusal.AlreadyWon;
        if (Phase != TablePhase.Turn) return Refusal.WrongPhase;
        return seat == CurrentSeat ? Refusal.None : Refusal.NotYourTurn;
    }

    Tile LastDrawn(int seat)
    {
        // The newest matching event wins. A dealer who wins before any draw falls back to the last
        // tile dealt, the fourteenth.
        for (var i = _events.Count - 1; i >= 0; i--)
            switch (_events[i])
            {
                case TileDrawn drawn when drawn.Seat == seat: return drawn.Tile;
                case HandDealt dealt when dealt.Seat == seat: return dealt.Tiles[^1];
            }
        throw new InvalidOperationException("the seat never drew");
    }

    void OpenClaims(int discarder, Tile tile)
    {
        var anyone = false;
        for (var seat = 0; seat < SeatCount; seat++)
        {
            _claims[seat] = null;
            _claimOptions[seat] = seat == discarder ? ClaimOptions.None : OptionsOn(_seats[seat], tile);
            anyone |= _claimOptions[seat] != ClaimOptions.None;
        }
        // When nobody can use the tile, the Claims phase is skipped and the next seat draws within
        // the same DiscardTile call.
        if (anyone)
        {
            Phase = TablePhase.Claims;
            CurrentSeat = discarder;
        }
        else DrawFor(NextPlaying(discarder), false);
    }

    ClaimOptions OptionsOn(SeatState state, Tile tile)
    {
        // A tile of the seat's lacking suit can never be claimed. Holding other lacking tiles
        // rules out only the win below, not a pung or kong.
        if (state.HasWon || tile.Suit == state.Lacking) return ClaimOptions.None;
        var options = ClaimOptions.None;
        var copies = state.CountOf(tile);
        if (copies >= 2) options |= ClaimOptions.Pung;
        if (copies == 3 && Wall.Remaining > 0) options |= ClaimOptions.Kong;
        if (!state.HoldsLacking && CompletesWith(state, tile)) options |= ClaimOptions.Win;
        return options;
    }

    static bool CompletesWith(SeatState state, Tile tile)
    {
        Span<int> counts = stackalloc int[Tile.Kinds];
        state.Hand.CopyTo(counts);
        counts[tile.Index]++;
        return HandShape.IsWinning(counts, state.Melds.Count);
    }

    // Wins first (every seat that claimed one), then a kong, then a pung, else the next seat draws.
    void ResolveClaims()
    {
        var discarder = CurrentSeat;
        var tile = Discard!.Value;
        Array.Clear(_claimOptions);
        var lastWinner = -1;
        int kong = -1, pung = -1;
        // Goes round in turn order from the discarder's right to take the tile. Pung and kong need
        // one variable each, since with four copies of a kind no two seats can hold the pair a
        // claim needs.
        for (var step = 1; step < SeatCount; step++)
        {
            var seat = (discarder + step) % SeatCount;
            switch (_claims[seat])
            {
                case Claim.Win:
                    WinOnDiscard(seat, discarder, tile, takesTile: lastWinner < 0);
                    lastWinner = seat;
                    break;
                case Claim.Kong: kong = seat; break;
                case Claim.Pung: pung = seat; break;
            }
        }
        if (lastWinner >= 0)
        {
            // Play goes on after the last winner, not after the discarder. If seat 0 discards and
            // seats 1 and 3 win, seat 0 draws next and seat 2 is passed over.
            if (!EndIfThreeWon()) DrawFor(NextPlaying(lastWinner), false);
            return;
        }
        if (kong >= 0)
        {
            LayClaimedMeld(kong, discarder, tile, MeldKind.ExposedKong);
            DrawFor(kong, true);
            return;
        }
        if (pung >= 0)
        {
            LayClaimedMeld(pung, discarder, tile, MeldKind.Pung);
            Phase = TablePhase.Turn;
            CurrentSeat = pung;
            // The claimed tile is no draw, so the seat must go on with a discard or a kong and
            // cannot win self-drawn.
            DrewThisTurn = false;
            KongReplacement = false;
            return;
        }
        DrawFor(NextPlaying(discarder), false);
    }

    // The first winner in turn order takes the tile into the hand; the others win on it where it lies.
    void WinOnDiscard(int seat, int discarder, Tile tile, bool takesTile)
    {
        var state = _seats[seat];
        Span<int> counts = stackalloc int[Tile.Kinds];
        state.Hand.CopyTo(counts);
        // Counted in a copy taken before the tile may join the hand, so it counts once for each
        // winner, whether or not that winner takes it.
        counts[tile.Index]++;
        if (takesTile)
        {
            _seats[discarder].TakeLastDiscard();
            state.Add(tile);
        }
        var value = FanTable.Evaluate(counts, state.Melds, false);
        _payments.Add(new Payment(discarder, seat, value.Points, PaymentReason.DiscardWin));
        RecordWin(seat, new WinRecord(tile, false, discarder, value, _wins));
    }

    void LayClaimedMeld(int seat, int discarder, Tile tile, MeldKind kind)
    {
        var meld = new Meld(kind, tile, discarder);
        _seats[discarder].TakeLastDiscard();
        // The discard supplies one tile of the meld and the hand the rest.
        _seats[seat].Remove(tile, meld.TileCount - 1);
        _seats[seat].AddMeld(meld);
        _events.Add(new MeldLaid(seat, meld));
    }

    void RecordWin(int seat, WinRecord win)
    {
        _seats[seat].Win = win;
        _wins++;
        _events.Add(new SeatWon(seat, win));
    }

    bool EndIfThreeWon()
    {
        // Called after all wins on a discard are recorded, so two or three seats winning together
        // are counted before the hand may end.
        if (_wins < SeatCount - 1) return false;
        End(false);
        return true;
    }

    int NextPlaying(int seat)
    {
        // The last step comes back to the seat itself, so it is returned when no other seat is
        // playing.
        for (var step = 1; step <= SeatCount; step++)
        {
            var next = (seat + step) % SeatCount;
            if (!_seats[next].HasWon) return next;
        }
        throw new InvalidOperationException("no seat is still playing");
    }

    void DrawFor(int seat, bool kongReplacement)
    {
        // The wall is tested when a tile is needed, not when the last one leaves. Whoever draws
        // the last tile can still win or discard, and that discard can still be claimed.
        if (Wall.Remaining == 0)
        {
            End(true);
            return;
        }
        var tile = Wall.Draw();
        _seats[seat].Add(tile);
        Phase = TablePhase.Turn;
        CurrentSeat = seat;
        DrewThisTurn = true;
        KongReplacement = kongReplacement;
        _events.Add(new TileDrawn(seat, tile, kongReplacement));
    }

    void End(bool wallEmptied)
    {
        // Must come before the totals, since it adds payments. Each payment is subtracted from one
        // seat and added to another, so the totals sum to zero.
        if (wallEmptied) SettleWallEnd();
        var totals = new int[SeatCount];
        foreach (var payment in _payments)
        {
            totals[payment.From] -= payment.Points;
            totals[payment.To] += payment.Points;
        }
        Phase = TablePhase.Ended;
        Settlement = new Settlement([.. _payments], totals, wallEmptied);
        _events.Add(new HandEnded(Settlement));
    }

    // 查花猪 and 查大叫 among the seats still playing.
    void SettleWallEnd()
    {
        // 0 means holding the lacking suit or having no wait, as any complete hand is worth at
        // least 1 point.
        var best = new int[SeatCount];
        for (var seat = 0; seat < SeatCount; seat++)
            if (!_seats[seat].HasWon && !_seats[seat].HoldsLacking) best[seat] = BestWaitPoints(_seats[seat]);
        for (var payer = 0; payer < SeatCount; payer++)
        {
            var state = _seats[payer];
            if (state.HasWon) continue;
            for (var other = 0; other < SeatCount; other++)
            {
                if (other == payer || _seats[other].HasWon || _seats[other].HoldsLacking) continue;
                // Say seat 0 holds its lacking suit, seat 1 is not ready, seat 2 is ready for 4
                // points and seat 3 has won. Seat 0 pays 16 each to seats 1 and 2, and seat 1 pays
                // 4 to seat 2, giving -32, +12, +20 and 0.
                if (state.HoldsLacking) _payments.Add(new Payment(payer, other, FanTable.CapPoints, PaymentReason.HoldsLackingSuit));
                else if (best[payer] == 0 && best[other] > 0) _payments.Add(new Payment(payer, other, best[other], PaymentReason.NotReady));
            }
        }
    }

    static int BestWaitPoints(SeatState state)
    {
        var best = 0;
        Span<int> counts = stackalloc int[Tile.Kinds];
        foreach (var wait in state.Waits())
        {
            // Copied afresh for each wait, so the tile tried before does not stay in the counts.
            state.Hand.CopyTo(counts);
            counts[wait.Index]++;
            best = Math.Max(best, FanTable.Evaluate(counts, state.Melds, false).Points);
        }
        return best;
    }
}
