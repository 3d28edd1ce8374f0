/*
 * Plays whole games through LandlordTable, from bidding through play to settlement. Most tests
 * start from a deck in card order, so the hands are known and cards can be named by rank with
 * Ranks.Pick. Calls must follow the table's turn order: bids come first, then the landlord leads,
 * and each seat plays or passes in turn. Accept stops a test at the first unexpected refusal, and
 * the last theory calls LandlordSettlement directly, without a table.
 */
using Zendrel.Server.Landlord;

namespace Zendrel.Server.Tests.Landlord;

public class LandlordTableTests
{
    /// <summary>
    /// The deck in card order: seat 0 holds 3333 4444 5555 6666 7, seat 1 777 8888 9999 10101010 JJ,
    /// seat 2 JJ QQQQ KKKK AAAA 222, and the three set aside are 2 小王 大王.
    /// </summary>
    static readonly byte[] OrderedDeck = [.. Enumerable.Range(0, LandlordCards.DeckSize).Select(c => (byte)c)];

    /// <summary>
    /// The stacked deck fixes the first deal only; when nobody calls, the next deal gives other
    /// hands.
    /// </summary>
    static LandlordTable Ordered(int firstBidder = 0) => new(new Random(1), firstBidder: firstBidder, stackedDeck: OrderedDeck);

    /// <summary>
    /// Flattens the state into one string, so "nothing changed" is a single comparison. Only what
    /// is listed here is guarded, so new table state has to be added to be covered. A null LastPlay
    /// becomes an empty piece.
    /// </summary>
    static string Snapshot(LandlordTable table) => string.Join(" / ",
        table.Phase, table.Turn, table.Landlord, table.Deals, table.Bombs, table.Multiplier,
        table.Bidding.Turn, table.Bidding.Candidate, table.Bidding.Robs,
        LandlordCards.Names(table.Hand(0)), LandlordCards.Names(table.Hand(1)), LandlordCards.Names(table.Hand(2)),
        LandlordCards.Names(table.PlayedCards), table.LastPlay);

    static void Accept(LandlordOutcome outcome) => Assert.True(outcome.Accepted, outcome.Reason);

    /// <summary>Seat 0 calls and the others let it be landlord.</summary>
    static void Seat0CallsAlone(LandlordTable table)
    {
        // This needs a table on which seat 0 bids first. It ends with seat 0 holding twenty cards,
        // among them the 2 and both jokers that were set aside, and with a multiplier of 1.
        Accept(table.Bid(0, true));
        Accept(table.Bid(1, false));
        Accept(table.Bid(2, false));
    }

    [Theory]
    // seat:decision in the order they are asked; the landlord and the robs that follow.
    [InlineData("0:叫 1:不 2:不", 0, 0)]
    [InlineData("0:叫 1:抢 2:不 0:不", 1, 1)]
    [InlineData("0:叫 1:抢 2:抢 0:抢", 0, 3)]
    [InlineData("0:叫 1:抢 2:抢 0:不", 2, 2)]
    [InlineData("0:叫 1:不 2:抢 0:抢", 0, 2)]
    [InlineData("0:不 1:叫 2:不", 1, 0)]
    [InlineData("0:不 1:叫 2:抢 1:不", 2, 1)]
    [InlineData("0:不 1:叫 2:抢 1:抢", 1, 2)]
    [InlineData("0:不 1:不 2:叫", 2, 0)]
    [InlineData("1:叫 2:抢 0:抢 1:抢", 1, 3)]
    public void Bidding_calls_and_robs_in_turn(string decisions, int landlord, int robs)
    {
        // Each step is a seat digit, a colon and a word. Only 不 means no; 叫 and 抢 both become
        // true, and the table decides whether a yes is the first call or a rob.
        var steps = decisions.Split(' ').Select(d => (Seat: d[0] - '0', Take: d[2..] != "不")).ToArray();
        var table = Ordered(firstBidder: steps[0].Seat);

        foreach (var (seat, take) in steps)
        {
            Assert.Equal(LandlordPhase.Bidding, table.Phase);
            // Before each step the following seat tries to bid out of turn. The refusal must leave
            // the bidding intact, or the proper bid after it would fail.
            Assert.Equal(LandlordRefusal.NotYourTurn, table.Bid(LandlordTable.Next(seat), take).Refusal);
            Accept(table.Bid(seat, take));
        }

        // Each rob doubles the multiplier: a call followed by three robs gives 1 << 3 = 8.
        Assert.Equal((LandlordPhase.Playing, landlord, robs, 1 << robs), (table.Phase, table.Landlord, table.Bidding.Robs, table.Multiplier));
        Assert.Equal(landlord, table.Turn);
        Assert.Equal(20, table.Hand(landlord).Count);
        Assert.All(table.BottomCards, card => Assert.Contains(card, table.Hand(landlord)));
    }

    [Fact]
    public void When_nobody_calls_the_cards_are_dealt_again_and_the_next_seat_bids_first()
    {
        var table = Ordered();
        var first = LandlordCards.Names(table.Hand(0));

        for (var seat = 0; seat < LandlordTable.Seats; seat++) Accept(table.Bid(seat, false));

        Assert.Equal((LandlordPhase.Bidding, 2, 1, -1), (table.Phase, table.Deals, table.Turn, table.Landlord));
        Assert.NotEqual(first, LandlordCards.Names(table.Hand(0)));
        // Three hands of 17 and the three set aside make 54 distinct cards, so the new deal
        // neither loses nor repeats one.
        Assert.Equal(LandlordCards.DeckSize, Enumerable.Range(0, 3).SelectMany(table.Hand).Concat(table.BottomCards).Distinct().Count());
    }

    [Fact]
    public void Illegal_moves_are_refused_with_a_reason_and_change_nothing()
    {
        var table = Ordered();

        // The move is passed as a function so that the snapshot is taken before it runs.
        void Refused(LandlordRefusal expected, Func<LandlordOutcome> move)
        {
            var before = Snapshot(table);
            var outcome = move();
            Assert.Equal(expected, outcome.Refusal);
            Assert.False(string.IsNullOrEmpty(outcome.Reason));
            Assert.Equal(before, Snapshot(table));
        }

        Refused(LandlordRefusal.UnknownSeat, () => table.Bid(3, true));
        Refused(LandlordRefusal.UnknownSeat, () => table.Bid(-1, true));
        Refused(LandlordRefusal.NotYourTurn, () => table.Bid(1, true));
        Refused(LandlordRefusal.NotPlaying, () => table.Play(0, [0]));
        Refused(LandlordRefusal.NotPlaying, () => table.Pass(0));
        Seat0CallsAlone(table);

        var landlord = table.Hand(0);
        Refused(LandlordRefusal.NotBidding, () => table.Bid(0, true));
        Refused(LandlordRefusal.NotYourTurn, () => table.Play(1, Ranks.Pick(table.Hand(1), "7")));
        Refused(LandlordRefusal.MustLead, () => table.Pass(0));
        Refused(LandlordRefusal.NoCards, () => table.Play(0, []));
        Refused(LandlordRefusal.CardsNotInHand, () => table.Play(0, [40]));
        Refused(LandlordRefusal.CardsNotInHand, () => table.Play(0, [0, 99]));
        Refused(LandlordRefusal.DuplicateCards, () => table.Play(0, [0, 0]));
        Refused(LandlordRefusal.InvalidShape, () => table.Play(0, Ranks.Pick(landlord, "3 4")));
        Refused(LandlordRefusal.NotDeclaredKind, () => table.Play(0, Ranks.Pick(landlord, "3 3"), LandlordKind.Single));

        Accept(table.Play(0, Ranks.Pick(landlord, "2")));
        Refused(LandlordRefusal.TooLow, () => table.Play(1, Ranks.Pick(table.Hand(1), "J")));
        Refused(LandlordRefusal.ShapeMismatch, () => table.Play(1, Ranks.Pick(table.Hand(1), "J J")));
        Refused(LandlordRefusal.NotYourTurn, () => table.Pass(2));
        Accept(table.Play(1, Ranks.Pick(table.Hand(1), "8 8 8 8")));
        Refused(LandlordRefusal.TooLow, () => table.Play(2, Ranks.Pick(table.Hand(2), "2 2")));
        Accept(table.Play(2, Ranks.Pick(table.Hand(2), "K K K K")));
        // Bidding without robs leaves the multiplier at 1, and the eights and the kings each
        // double it: 1 x 2 x 2 = 4.
        Assert.Equal((2, 4), (table.Bombs, table.Multiplier));
    }

    [Fact]
    public void After_two_passes_the_last_player_leads_freely()
    {
        var table = Ordered();
        Seat0CallsAlone(table);

        Accept(table.Play(0, Ranks.Pick(table.Hand(0), "7")));
        Accept(table.Play(1, Ranks.Pick(table.Hand(1), "J")));
        Accept(table.Pass(2));
        // One pass is not enough: the jack still has to be beaten until the second pass clears it.
        Assert.NotNull(table.LastPlay);
        Accept(table.Pass(0));

        Assert.Null(table.LastPlay);
        Assert.Equal(1, table.Turn);
        Assert.Equal(LandlordRefusal.MustLead, table.Pass(1).Refusal);
        // A pair after a single jack would be a shape mismatch, so accepting it shows that the
        // lead is free.
        Accept(table.Play(1, Ranks.Pick(table.Hand(1), "7 7")));
    }

    [Fact]
    public void A_landlord_who_plays_out_before_any_farmer_plays_wins_a_spring()
    {
        var table = Ordered();
        Seat0CallsAlone(table);

        Accept(table.Play(0, Ranks.Pick(table.Hand(0), "3 3 3 3")));
        // After the bomb the landlord has sixteen cards left and plays them singly while both
        // farmers pass. The last card ends the game at once, so the loop stops before asking for
        // another pass.
        while (table.Phase == LandlordPhase.Playing)
        {
            Accept(table.Pass(1));
            Accept(table.Pass(2));
            Accept(table.Play(0, [table.Hand(0)[0]]));
        }

        var result = table.Result!;
        // One bomb and the spring double twice, giving 4. Each farmer pays 4 and the landlord
        // collects 8.
        Assert.Equal((0, true, true, false, 1, 4), (result.Winner, result.LandlordWon, result.Spring, result.ReverseSpring, result.Bombs, result.Multiplier));
        Assert.Equal([8, -4, -4], result.Scores);
        Assert.Equal(LandlordRefusal.GameOver, table.Play(1, [table.Hand(1)[0]]).Refusal);
        Assert.Equal(LandlordRefusal.GameOver, table.Bid(1, true).Refusal);
    }

    [Fact]
    public void Farmers_who_play_out_after_the_landlords_first_lead_win_a_reverse_spring()
    {
        var table = new LandlordTable(new Random(1), baseScore: 5, stackedDeck: OrderedDeck);
        Accept(table.Bid(0, false));
        Accept(table.Bid(1, true));
        Accept(table.Bid(2, false));

        Accept(table.Play(1, Ranks.Pick(table.Hand(1), "7")));
        Accept(table.Play(2, Ranks.Pick(table.Hand(2), "J")));
        Accept(table.Pass(0));
        Accept(table.Pass(1));
        // With the jack already played, these use up seat 2's seventeen cards: 1 + 1 + 4 + 4 + 4 +
        // 3. Both others pass each time, so every play is a new lead.
        foreach (var play in new[] { "J", "Q Q Q Q", "K K K K", "A A A A", "2 2 2" })
        {
            Accept(table.Play(2, Ranks.Pick(table.Hand(2), play)));
            // The final play ends the game, after which the passes below would be refused.
            if (table.Phase != LandlordPhase.Playing) break;
            Accept(table.Pass(0));
            Accept(table.Pass(1));
        }

        var result = table.Result!;
        // Three bombs and the reverse spring give 2 to the fourth, 16. With a base score of 5 each
        // farmer gains 80 and the landlord loses 160.
        Assert.Equal((2, false, false, true, 3, 16), (result.Winner, result.LandlordWon, result.Spring, result.ReverseSpring, result.Bombs, result.Multiplier));
        Assert.Equal([80, -160, 80], result.Scores);
    }

    /// <summary>
    /// The plays array counts plays per seat. A spring needs both farmers at zero, a reverse spring
    /// a losing landlord with just one play. Robs, bombs and either spring each double: 3 robs, 2
    /// bombs and a spring give 2 to the sixth, 64.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 5, 2, 0 }, 0, 0, false, false, 1, new[] { 2, -1, -1 })]
    [InlineData(0, 0, new[] { 5, 1, 0 }, 2, 1, false, false, 8, new[] { 16, -8, -8 })]
    [InlineData(1, 0, new[] { 3, 4, 2 }, 1, 0, false, false, 2, new[] { -4, 2, 2 })]
    [InlineData(2, 1, new[] { 2, 1, 3 }, 0, 1, false, true, 4, new[] { 4, -8, 4 })]
    [InlineData(1, 1, new[] { 0, 7, 0 }, 3, 2, true, false, 64, new[] { -64, 128, -64 })]
    public void Settlement_doubles_for_robs_bombs_and_springs(int winner, int landlord, int[] plays, int robs, int bombs,
        bool spring, bool reverseSpring, int multiplier, int[] scores)
    {
        var result = LandlordSettlement.Settle(winner, landlord, plays, robs, bombs, baseScore: 1);

        Assert.Equal((spring, reverseSpring, multiplier), (result.Spring, result.ReverseSpring, result.Multiplier));
        Assert.Equal(scores, result.Scores);
    }
}
