/*
 * Plays hands on MahjongTable move by move: choosing the lacking suit, discarding, claiming,
 * laying kongs and winning. Apart from the deal test, the wall is stacked through StackedWall, so
 * the hands, the next draws and the possible claims are known beforehand. A discard that somebody
 * can claim holds the table in the Claims phase until the owed answers are in; otherwise the next
 * seat draws. The repeated count of 108 checks that no tile is lost or doubled on the way.
 */
using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

public class MahjongTableTests
{
    // Seat 0 discards 5p: seat 1 may pung or kong it, seat 2 wins on it (46p), seat 3 lacks dots.
    static readonly string[] KongOrWin =
    [
        "123s 456s 789s 123p 5p 9p",
        "555p 111m 222m 333m 6p",
        "46p 234p 789p 456m 99m",
        "99s 88s 77s 66s 55m 7m 1s 2s",
    ];
    /// <summary>
    /// No seat holds a tile of the suit it lacks, so seat 0 may throw 5p at once without being
    /// refused with LackingSuitFirst.
    /// </summary>
    static readonly Suit[] KongOrWinLacking = [Suit.Characters, Suit.Bamboos, Suit.Bamboos, Suit.Dots];

    static void Ok(MoveResult result) => Assert.True(result.Ok, result.Reason);

    static Tile T(string text) => TileText.One(text);

    /// <summary>
    /// Puts the visible state of the table into one string, so that equal strings show a refused
    /// move left hands, melds, wall, phase and claims alone. Events and payments go in as counts,
    /// enough to notice one being added. State added to the table later is watched only if it is
    /// added here.
    /// </summary>
    static string Snapshot(MahjongTable table)
    {
        var seats = Enumerable.Range(0, MahjongTable.SeatCount).Select(i =>
        {
            var seat = table.Seat(i);
            return $"{string.Join(',', seat.Hand.ToArray())}|{string.Join(',', seat.Melds)}|{string.Join(',', seat.Discards)}|{seat.Lacking}|{seat.Win}";
        });
        return $"{table.Phase} {table.CurrentSeat} {table.DrewThisTurn} {table.Discard} {table.Wall.Remaining} {table.Events.Count} {table.Payments.Count} "
            + string.Join(" / ", seats) + string.Join(',', Enumerable.Range(0, 4).Select(table.ClaimOptionsFor));
    }

    [Fact]
    public void The_deal_gives_the_dealer_fourteen_and_waits_for_every_lacking_suit()
    {
        var table = new MahjongTable(Wall.Shuffled(new Random(3)), dealer: 2);

        Assert.Equal([13, 13, 14, 13], Enumerable.Range(0, 4).Select(i => table.Seat(i).HandCount));
        // Three hands of 13 and the dealer's 14 make 53 tiles, which leaves 55.
        Assert.Equal(108 - 53, table.Wall.Remaining);
        Assert.Equal(TablePhase.ChoosingLacking, table.Phase);
        // The dealer throws a tile it holds, so the phase is the only thing wrong with this move.
        Assert.Equal(Refusal.WrongPhase, table.DiscardTile(2, FirstHeld(table.Seat(2))).Refusal);

        Ok(table.ChooseLacking(0, Suit.Dots));
        Assert.Equal(Refusal.LackingAlreadyChosen, table.ChooseLacking(0, Suit.Bamboos).Refusal);
        Ok(table.ChooseLacking(1, Suit.Dots));
        Ok(table.ChooseLacking(3, Suit.Characters));
        Assert.Equal(TablePhase.ChoosingLacking, table.Phase);
        Ok(table.ChooseLacking(2, Suit.Bamboos));

        // The dealer's fourteenth tile counts as its draw, so it can win or lay a kong before
        // anyone has discarded.
        Assert.Equal((TablePhase.Turn, 2, true), (table.Phase, table.CurrentSeat, table.DrewThisTurn));
        Assert.Equal(Suit.Dots, table.Seat(0).Lacking);
        Assert.Equal(108, table.TileCount());
    }

    [Theory]
    // seat 1's answer, seat 2's answer, seat 2 answers first
    [InlineData(Claim.Kong, Claim.Win, false)]
    [InlineData(Claim.Kong, Claim.Win, true)]
    [InlineData(Claim.Pung, Claim.Win, false)]
    [InlineData(Claim.Pass, Claim.Win, true)]
    public void A_win_takes_the_discard_before_a_kong_or_pung(Claim seat1, Claim seat2, bool winnerFirst)
    {
        var table = StackedWall.Table(KongOrWin, "", KongOrWinLacking);
        Ok(table.DiscardTile(0, T("5p")));
        Assert.Equal((TablePhase.Claims, ClaimOptions.Pung | ClaimOptions.Kong, ClaimOptions.Win, ClaimOptions.None),
            (table.Phase, table.ClaimOptionsFor(1), table.ClaimOptionsFor(2), table.ClaimOptionsFor(3)));

        // A win given first does not settle the discard: seat 1 still owes its answer, and the
        // phase changes only when that comes. Both orders must therefore end in the same table.
        if (winnerFirst) Ok(table.ClaimDiscard(2, seat2));
        Ok(table.ClaimDiscard(1, seat1));
        Assert.Equal(winnerFirst ? TablePhase.Turn : TablePhase.Claims, table.Phase);
        if (!winnerFirst) Ok(table.ClaimDiscard(2, seat2));

        var winner = table.Seat(2);
        Assert.Equal((T("5p"), false, 0), (winner.Win!.Tile, winner.Win.SelfDrawn, winner.Win.FromSeat));
        Assert.Equal(["平胡"], winner.Win.Value.Fans.Select(FanTable.NameOf));
        Assert.Equal([new Payment(0, 2, 1, PaymentReason.DiscardWin)], table.Payments);
        Assert.Empty(table.Seat(1).Melds);
        // The claim that lost leaves no trace: the three 5p stay in seat 1's hand.
        Assert.Equal(3, table.Seat(1).CountOf(T("5p")));
        Assert.Empty(table.Seat(0).Discards);
        // Play goes on from the winner, not from the discarder: seat 3 follows seat 2 and has
        // drawn, 13 + 1 = 14.
        Assert.Equal((TablePhase.Turn, 3, true), (table.Phase, table.CurrentSeat, table.DrewThisTurn));
        Assert.Equal(14, table.Seat(3).HandCount);
        Assert.Equal(108, table.TileCount());
    }

    [Theory]
    [InlineData(Claim.Kong, MeldKind.ExposedKong, true)]
    [InlineData(Claim.Pung, MeldKind.Pung, false)]
    public void Without_a_win_the_kong_or_pung_is_laid_and_its_seat_plays(Claim claim, MeldKind kind, bool drawsReplacement)
    {
        // 7p is the next tile of the wall. A kong replacement is taken from the same end as an
        // ordinary draw, so a kong by seat 1 brings it in.
        var table = StackedWall.Table(KongOrWin, "7p", KongOrWinLacking);
        Ok(table.DiscardTile(0, T("5p")));
        Ok(table.ClaimDiscard(2, Claim.Pass));
        Ok(table.ClaimDiscard(1, claim));

        Assert.Equal([new Meld(kind, T("5p"), 0)], table.Seat(1).Melds);
        Assert.Empty(table.Seat(0).Discards);
        // A pung gives the turn without a draw, so a win is refused with NoDrawThisTurn whatever
        // the hand. A kong draws, so the hand itself is judged, and 111m 222m 333m 6p 7p is not
        // complete.
        Assert.Equal((TablePhase.Turn, 1, drawsReplacement, drawsReplacement), (table.Phase, table.CurrentSeat, table.DrewThisTurn, table.KongReplacement));
        Assert.Equal(drawsReplacement ? 1 : 0, table.Seat(1).CountOf(T("7p")));
        Assert.Equal(drawsReplacement ? Refusal.NotComplete : Refusal.NoDrawThisTurn, table.WinSelfDrawn(1).Refusal);
        Assert.Equal(108, table.TileCount());
    }

    [Fact]
    public void When_every_seat_passes_the_next_seat_draws()
    {
        var table = StackedWall.Table(KongOrWin, "7p", KongOrWinLacking);
        Ok(table.DiscardTile(0, T("5p")));
        Ok(table.ClaimDiscard(1, Claim.Pass));
        // Seat 3 was offered nothing and owes no answer, so this second pass closes the claims.
        Ok(table.ClaimDiscard(2, Claim.Pass));

        Assert.Equal([T("5p")], table.Seat(0).Discards);
        Assert.Equal((TablePhase.Turn, 1), (table.Phase, table.CurrentSeat));
        Assert.Equal(1, table.Seat(1).CountOf(T("7p")));
    }

    [Fact]
    public void Several_seats_win_on_one_discard_and_play_goes_on_until_three_have_won()
    {
        // Seats 1 and 2 both wait on 5p, seat 3 could pung it; seat 3 then draws 9s for seven pairs.
        var table = StackedWall.Table(
        [
            "123s 456s 789s 123p 5p 9p",
            "46p 111m 222m 333m 99m",
            "5p 234p 789p 456m 678m",
            "55p 11s 22s 33s 77s 88s 9s",
        ], "9s", Suit.Characters, Suit.Bamboos, Suit.Bamboos, Suit.Characters);
        Ok(table.DiscardTile(0, T("5p")));
        Assert.Equal((ClaimOptions.Win, ClaimOptions.Win, ClaimOptions.Pung), (table.ClaimOptionsFor(1), table.ClaimOptionsFor(2), table.ClaimOptionsFor(3)));

        Ok(table.ClaimDiscard(3, Claim.Pung));
        Ok(table.ClaimDiscard(2, Claim.Win));
        Ok(table.ClaimDiscard(1, Claim.Win));

        Assert.True(table.Seat(1).HasWon && table.Seat(2).HasWon);
        Assert.Equal([new Payment(0, 1, 1, PaymentReason.DiscardWin), new Payment(0, 2, 1, PaymentReason.DiscardWin)], table.Payments);
        // There is only one 5p: it goes into the hand of seat 1, next after the discarder,
        // although seat 2 answered earlier. Seat 2 wins with 13 tiles; giving the tile to both
        // would make 109.
        Assert.Equal((14, 13), (table.Seat(1).HandCount, table.Seat(2).HandCount));
        Assert.Empty(table.Seat(3).Melds);
        Assert.Equal(108, table.TileCount());
        Assert.Equal((TablePhase.Turn, 3), (table.Phase, table.CurrentSeat));
        // Seat 2 is not on turn either; having won is the reason that comes first.
        Assert.Equal(Refusal.AlreadyWon, table.DiscardTile(2, T("2p")).Refusal);

        Ok(table.WinSelfDrawn(3));

        var win = table.Seat(3).Win!;
        // A self-drawn win names the winner itself as FromSeat. Order counts from 0, so 2 is the
        // third win.
        Assert.Equal((T("9s"), true, 3, 2), (win.Tile, win.SelfDrawn, win.FromSeat, win.Order));
        // The hand also splits into 123s 123s 789s 789s and 55p, but it is valued as 七对, 4 points
        // instead of 1.
        Assert.Equal(["七对"], win.Value.Fans.Select(FanTable.NameOf));
        Assert.Equal(4, win.Value.Points);
        Assert.Equal(TablePhase.Ended, table.Phase);
        var settlement = table.Settlement!;
        Assert.False(settlement.WallEmptied);
        // Drawing the tile oneself adds one point to the hand's 4. Seats that have won no longer
        // pay, so seat 0 alone owes the 5.
        Assert.Equal(new Payment(0, 3, 5, PaymentReason.SelfDrawnWin), settlement.Payments[^1]);
        Assert.Equal([-7, 1, 1, 5], settlement.Totals);
        Assert.IsType<HandEnded>(table.Events[^1]);
    }

    [Fact]
    public void A_win_on_a_kong_replacement_is_a_pure_hand_blooming_on_the_kong()
    {
        var table = StackedWall.Table(
        [
            "1111s 234s 567s 88s 99s",
            "111m 222m 333m 444m 5m",
            "111p 222p 333p 444p 5p",
            "666m 777m 888m 999m 5p",
        ], "9s", Suit.Characters, Suit.Bamboos, Suit.Bamboos, Suit.Bamboos);
        Assert.Equal(Refusal.NotComplete, table.WinSelfDrawn(0).Refusal);

        // The kong takes 1111s out and draws 9s, which leaves 234s 567s 88s 999s, complete with
        // the kong as the fourth set.
        Ok(table.DeclareKong(0, T("1s")));
        Assert.Equal([new Meld(MeldKind.ConcealedKong, T("1s"), 0)], table.Seat(0).Melds);
        Assert.True(table.KongReplacement);
        Ok(table.WinSelfDrawn(0));

        var value = table.Seat(0).Win!.Value;
        Assert.Equal(["平胡", "清一色", "根", "杠上开花"], value.Fans.Select(FanTable.NameOf));
        // 平胡 1 × 清一色 4 × 根 2 × 杠上开花 2 = 16. The point for a self-drawn win is added after that, so
        // each payer owes 17.
        Assert.Equal(16, value.Points);
        Assert.Equal([1, 2, 3], table.Payments.Select(p => p.From));
        Assert.All(table.Payments, p => Assert.Equal((0, 17, PaymentReason.SelfDrawnWin), (p.To, p.Points, p.Reason)));
        Assert.Equal((TablePhase.Turn, 1), (table.Phase, table.CurrentSeat));
    }

    [Fact]
    public void A_drawn_fourth_tile_is_added_to_an_earlier_pung()
    {
        // The pung gives seat 1 its turn without a draw, so the draws fall to seat 2 (1s), seat 3
        // (9m), seat 0 (1p) and seat 1 (5p). 8m is then the kong replacement.
        var table = StackedWall.Table(
        [
            "123s 456s 789s 123p 5p 9p",
            "55p 111m 222m 333m 4m 6p",
            "234p 678p 456m 789m 9p",
            "99s 88s 77s 66s 55m 7m 1s 2s",
        ], "1s 9m 1p 5p 8m", Suit.Characters, Suit.Bamboos, Suit.Bamboos, Suit.Dots);
        Ok(table.DiscardTile(0, T("5p")));
        Ok(table.ClaimDiscard(1, Claim.Pung));
        Ok(table.DiscardTile(1, T("4m")));
        Assert.Equal(Refusal.LackingSuitFirst, table.DiscardTile(2, T("2p")).Refusal);
        Ok(table.DiscardTile(2, T("1s")));
        Ok(table.DiscardTile(3, T("9m")));
        Ok(table.DiscardTile(0, T("1p")));
        Assert.Equal((1, 1), (table.CurrentSeat, table.Seat(1).CountOf(T("5p"))));

        Ok(table.DeclareKong(1, T("5p")));

        Assert.Equal([new Meld(MeldKind.AddedKong, T("5p"), 0)], table.Seat(1).Melds);
        // Seat 1 has 11 tiles after the pung, 10 after throwing 4m, 11 with the drawn 5p, 10 once
        // that joins the meld, and 11 again with 8m.
        Assert.Equal((0, 1, 11), (table.Seat(1).CountOf(T("5p")), table.Seat(1).CountOf(T("8m")), table.Seat(1).HandCount));
        Assert.True(table.KongReplacement);
        Assert.Equal(108, table.TileCount());
    }

    [Fact]
    public void The_lacking_suit_is_discarded_first_never_melded_and_bars_a_win()
    {
        // Seat 0 is complete but holds 55m of its lacking suit; seat 1 holds 55m of its own lacking suit.
        var table = StackedWall.Table(
        [
            "123s 456s 789s 123p 55m",
            "55m 111p 222p 333p 44s",
            "456p 789p 456s 789s 9s",
            "999m 888m 777m 666m 1s",
        ], "", Suit.Characters, Suit.Characters, Suit.Bamboos, Suit.Dots);

        Assert.Equal(Refusal.HoldsLackingSuit, table.WinSelfDrawn(0).Refusal);
        Assert.Equal(Refusal.LackingSuitFirst, table.DiscardTile(0, T("1s")).Refusal);
        Ok(table.DiscardTile(0, T("5m")));

        // 5m would give seat 1 a pung and even complete its hand, but a tile of its lacking suit
        // cannot be claimed, so no Claims phase opens.
        Assert.Equal(ClaimOptions.None, table.ClaimOptionsFor(1));
        Assert.Equal((TablePhase.Turn, 1), (table.Phase, table.CurrentSeat));
        Assert.Equal(Refusal.LackingSuitFirst, table.DiscardTile(1, T("1p")).Refusal);
        Assert.True(table.Seat(1).HoldsLacking);
        Assert.Empty(table.Seat(1).Waits());
    }

    /// <summary>
    /// A row names a stage, a move and the refusal expected; the move is a function so that it can
    /// run on a table built for that row. The tiles matter: seat 1 does hold 6p, so throwing it
    /// fails for the turn alone, and seat 0 holds one 1s but no 1m, hence NoKong for the first and
    /// TileNotHeld for the second.
    /// </summary>
    public static TheoryData<string, Func<MahjongTable, MoveResult>, Refusal> IllegalMoves => new()
    {
        { "turn", t => t.DiscardTile(1, T("6p")), Refusal.NotYourTurn },
        { "turn", t => t.DiscardTile(0, T("1m")), Refusal.TileNotHeld },
        { "turn", t => t.DiscardTile(4, T("1s")), Refusal.NoSuchSeat },
        { "turn", t => t.DiscardTile(-1, T("1s")), Refusal.NoSuchSeat },
        { "turn", t => t.WinSelfDrawn(0), Refusal.NotComplete },
        { "turn", t => t.WinSelfDrawn(2), Refusal.NotYourTurn },
        { "turn", t => t.DeclareKong(0, T("1s")), Refusal.NoKong },
        { "turn", t => t.DeclareKong(0, T("1m")), Refusal.TileNotHeld },
        { "turn", t => t.DeclareKong(1, T("5p")), Refusal.NotYourTurn },
        { "turn", t => t.ClaimDiscard(1, Claim.Pung), Refusal.WrongPhase },
        { "turn", t => t.ChooseLacking(0, Suit.Dots), Refusal.WrongPhase },
        { "claims", t => t.ClaimDiscard(3, Claim.Pung), Refusal.NoClaimOwed },
        { "claims", t => t.ClaimDiscard(0, Claim.Win), Refusal.NoClaimOwed },
        { "claims", t => t.ClaimDiscard(2, Claim.Pung), Refusal.ClaimNotPossible },
        { "claims", t => t.ClaimDiscard(1, Claim.Win), Refusal.ClaimNotPossible },
        { "claims", t => t.ClaimDiscard(1, (Claim)9), Refusal.ClaimNotPossible },
        { "claims", t => t.ClaimDiscard(7, Claim.Pass), Refusal.NoSuchSeat },
        { "claims", t => t.DiscardTile(1, T("6p")), Refusal.WrongPhase },
        { "claims", t => t.WinSelfDrawn(0), Refusal.WrongPhase },
        { "claims", t => t.DeclareKong(1, T("5p")), Refusal.WrongPhase },
        { "answered", t => t.ClaimDiscard(1, Claim.Pung), Refusal.NoClaimOwed },
        { "lacking", t => t.ChooseLacking(0, (Suit)3), Refusal.NoSuchSuit },
        { "lacking", t => t.ChooseLacking(9, Suit.Dots), Refusal.NoSuchSeat },
        { "lacking", t => t.ClaimDiscard(1, Claim.Pass), Refusal.WrongPhase },
    };

    [Theory]
    [MemberData(nameof(IllegalMoves))]
    public void An_illegal_move_is_refused_with_its_reason_and_changes_nothing(string stage, Func<MahjongTable, MoveResult> move, Refusal refusal)
    {
        var table = new MahjongTable(StackedWall.Build(KongOrWin));
        // The stages build on each other: lacking stops before any choice, turn after the four
        // choices, claims after the discard of 5p, and answered after seat 1 has passed.
        if (stage != "lacking")
        {
            for (var seat = 0; seat < 4; seat++) Ok(table.ChooseLacking(seat, KongOrWinLacking[seat]));
            if (stage != "turn") Ok(table.DiscardTile(0, T("5p")));
            if (stage == "answered") Ok(table.ClaimDiscard(1, Claim.Pass));
        }
        // Taken only now, since the moves that set the stage change the table themselves.
        var before = Snapshot(table);

        var result = move(table);

        Assert.Equal(refusal, result.Refusal);
        Assert.False(result.Ok);
        Assert.NotEmpty(result.Reason);
        Assert.Equal(before, Snapshot(table));
    }

    /// <summary>
    /// Finds the lowest kind the seat holds, for a shuffled deal whose hands the test does not
    /// spell out.
    /// </summary>
    static Tile FirstHeld(SeatState seat)
    {
        for (var kind = 0; kind < Tile.Kinds; kind++)
            if (seat.Hand[kind] > 0) return new Tile((byte)kind);
        throw new InvalidOperationException("empty hand");
    }
}
