/*
 * Lets computer players play seeded games of Landlord and checks the rules of the table and the
 * choices of the bot. PlayOut runs one game to its end and checks after every action that no card
 * is lost or doubled. PlayUntil instead stops a game at the first position that meets a condition,
 * so a test can ask a new bot what it would do there. Legal lists the moves open to the seat whose
 * turn it is, which lets a condition make sure that the bot has a real choice.
 */
using Zendrel.Server.Landlord;

namespace Zendrel.Server.Tests.Landlord;

public class LandlordBotGameTests
{
    /// <summary>
    /// Serves both as the number of full games played and as the number of seeds PlayUntil tries
    /// before giving up.
    /// </summary>
    const int Games = 300;
    /// <summary>
    /// Stops a game that never ends; the caller then fails on the phase instead of hanging.
    /// </summary>
    const int MostActions = 400;

    /// <summary>
    /// The bottom cards are added only while there is no landlord. After that they belong to the
    /// landlord's hand or the played cards and would be counted twice.
    /// </summary>
    static int CardsOnTable(LandlordTable table) =>
        Enumerable.Range(0, LandlordTable.Seats).Sum(seat => table.Hand(seat).Count)
        + table.PlayedCards.Count + (table.Landlord < 0 ? table.BottomCards.Count : 0);

    static LandlordTable PlayOut(int seed)
    {
        // The seed fixes the deal, and its remainder passes the first bid round the seats from
        // game to game.
        var table = new LandlordTable(new Random(seed), firstBidder: seed % LandlordTable.Seats);
        var bot = new LandlordBot();
        for (var action = 0; action < MostActions && table.Phase != LandlordPhase.Finished; action++)
        {
            var seat = table.Turn;
            var outcome = bot.Act(table, seat);
            Assert.True(outcome.Accepted, $"seed {seed}: seat {seat} was refused: {outcome.Reason}");
            Assert.Equal(LandlordCards.DeckSize, CardsOnTable(table));
            var all = Enumerable.Range(0, LandlordTable.Seats).SelectMany(table.Hand).Concat(table.PlayedCards);
            if (table.Landlord < 0) all = all.Concat(table.BottomCards);
            // The count alone would miss one card lost while another is doubled; comparing
            // distinct cards catches that.
            Assert.Equal(LandlordCards.DeckSize, all.Distinct().Count());
        }
        return table;
    }

    [Fact]
    public void Computer_players_play_whole_games_to_the_end_with_every_card_kept()
    {
        var landlordWins = 0;
        var springs = 0;
        var bombs = 0;
        for (var seed = 0; seed < Games; seed++)
        {
            var table = PlayOut(seed);

            Assert.Equal(LandlordPhase.Finished, table.Phase);
            var result = table.Result!;
            Assert.Empty(table.Hand(result.Winner));
            Assert.Equal(result.LandlordWon, result.Winner == table.Landlord);
            Assert.Equal(0, result.Scores.Sum());
            // Every rob and every bomb doubles the stake, and a spring of either kind doubles it
            // once more. One rob, two bombs and a spring give 1 << 4, which is 16.
            Assert.Equal(1 << (result.Robs + result.Bombs + (result.Spring || result.ReverseSpring ? 1 : 0)), result.Multiplier);
            // The landlord wins or loses twice what each farmer does, with the opposite sign:
            // farmers at 6 each mean a landlord at -12.
            for (var seat = 0; seat < LandlordTable.Seats; seat++)
                if (seat != table.Landlord) Assert.Equal(-result.Scores[table.Landlord], 2 * result.Scores[seat]);
            landlordWins += result.LandlordWon ? 1 : 0;
            springs += result.Spring || result.ReverseSpring ? 1 : 0;
            bombs += result.Bombs;
        }

        // Both sides win games, and bombs get played: the players neither give up nor hoard.
        Assert.InRange(landlordWins, Games / 5, Games * 4 / 5);
        Assert.True(bombs > 0);
        // Fewer than 75 of the 300 games may end in a spring, since more would suggest that one
        // side hardly gets to play.
        Assert.True(springs < Games / 4, $"{springs} springs in {Games} games");
    }

    [Fact]
    public void Computer_players_bid_on_strong_hands_and_pass_weak_ones()
    {
        // All four hands have 17 cards. The strong ones hold two 2s together with both jokers or
        // with two fours of a kind. The weak ones have no 2 and no joker, or just one of each,
        // which is still too little to rob on.
        Assert.True(LandlordBot.WantsToBid(Ranks.Counts("3 4 5 6 7 8 9 9 J Q K A 2 2 小王 大王 4"), robbing: false));
        Assert.True(LandlordBot.WantsToBid(Ranks.Counts("3 3 3 3 5 5 5 5 7 8 9 10 J Q 2 2 K"), robbing: true));
        Assert.False(LandlordBot.WantsToBid(Ranks.Counts("3 3 4 5 6 7 8 9 10 10 J J Q K K A 4"), robbing: false));
        Assert.False(LandlordBot.WantsToBid(Ranks.Counts("3 3 4 5 6 7 8 9 10 10 J J Q K A 2 大王"), robbing: true));
    }

    static List<LandlordMove> Legal(LandlordTable table)
    {
        var moves = new List<LandlordMove>();
        LandlordSearch.FindAll(table.HandCounts(table.Turn), table.LastPlay?.Move, moves);
        return moves;
    }

    [Fact]
    public void A_computer_player_goes_out_when_it_can()
    {
        // Looks for a hand of several cards that one legal move would empty, so going out is more
        // than playing the last single.
        var table = PlayUntil(t => t.Phase == LandlordPhase.Playing && t.Hand(t.Turn).Count > 1
            && Legal(t).Any(m => m.CardCount == t.Hand(t.Turn).Count));

        Assert.Equal(table.Hand(table.Turn).Count, new LandlordBot().ChoosePlay(table, table.Turn)?.CardCount);
    }

    [Fact]
    public void A_computer_farmer_lets_the_other_farmers_play_stand()
    {
        // Both the last player and the seat to act are farmers. The seat could beat the play, so
        // passing is a choice, and it could not go out, which would be a good reason to play over
        // a partner.
        var table = PlayUntil(t => t.Phase == LandlordPhase.Playing && t.LastPlay is { } last
            && last.Seat != t.Landlord && t.Turn != t.Landlord && Legal(t).Count > 0
            && !Legal(t).Any(m => m.CardCount == t.Hand(t.Turn).Count));

        // A null choice means to pass.
        Assert.Null(new LandlordBot().ChoosePlay(table, table.Turn));
    }

    [Fact]
    public void A_computer_player_spends_its_highest_single_when_an_opponent_holds_one_card()
    {
        // The inequality holds when exactly one of the two seats is the landlord, which makes them
        // opponents. At least two singles must be legal, or the highest would be the only one to
        // choose.
        var table = PlayUntil(t => t.Phase == LandlordPhase.Playing && t.LastPlay is { Move.Kind: LandlordKind.Single } last
            && (t.Turn == t.Landlord) != (last.Seat == t.Landlord) && t.Hand(last.Seat).Count == 1
            && Legal(t).Count(m => m.Kind == LandlordKind.Single) > 1);

        var highest = Legal(table).Where(m => m.Kind == LandlordKind.Single).Max(m => m.Rank);
        Assert.Equal(highest, new LandlordBot().ChoosePlay(table, table.Turn)?.Rank);
    }

    [Theory]
    // Whether the seat leads; the choice handed to the bot: a pair of 3s it does not hold, or two cards it holds
    // named a pair though they are not one.
    [InlineData(true, "not held")]
    [InlineData(false, "not held")]
    [InlineData(true, "not that shape")]
    [InlineData(false, "not that shape")]
    public void A_computer_players_refused_choice_becomes_the_move_always_allowed(bool leading, string choice)
    {
        // Count index 0 belongs to the 3s, so fewer than two there means the pair of 3s is not
        // held. The first and last cards differ in rank, so together they make no pair.
        var table = PlayUntil(t => t.Phase == LandlordPhase.Playing && (t.LastPlay is null) == leading
            && t.HandCounts(t.Turn)[0] < 2 && LandlordCards.Rank(t.Hand(t.Turn)[0]) != LandlordCards.Rank(t.Hand(t.Turn)[^1]));
        var seat = table.Turn;
        // A copy taken before the play, needed for comparing the hand afterwards.
        var hand = table.Hand(seat).ToList();
        var cards = choice == "not held" ? Ranks.Counts("3 3") : RankCounts.Of([hand[0], hand[^1]]);
        var bot = new LandlordBot();

        var outcome = bot.Play(table, seat, new LandlordMove(LandlordKind.Pair, 0, 1, cards));

        Assert.True(outcome.Accepted, outcome.Reason);
        Assert.True(bot.FellBack);
        Assert.NotEqual(seat, table.Turn);
        // The fallback depends on the position: a leading seat may not pass, so it plays its first
        // card alone, while a following seat passes and keeps its hand.
        if (leading) Assert.Equal((hand[0], hand.Count - 1), (table.LastPlay!.Cards.Single(), table.Hand(seat).Count));
        else Assert.Equal(hand, table.Hand(seat));
    }

    [Fact]
    public void A_computer_players_own_choice_is_taken_as_it_is()
    {
        var table = PlayUntil(t => t.Phase == LandlordPhase.Playing && t.LastPlay is null);
        var bot = new LandlordBot();

        Assert.True(bot.Act(table, table.Turn).Accepted);
        // Act being accepted is not enough, because the fallback is accepted too; this shows that
        // the bot's own move was the one played.
        Assert.False(bot.FellBack);
    }

    /// <summary>
    /// Tests the condition before each action, so the returned table still waits for the seat that
    /// the caller wants to ask. Bidding positions are tested as well, which is why the conditions
    /// check the phase first. It throws when no seed leads to the position, so a test cannot pass
    /// without having checked anything.
    /// </summary>
    static LandlordTable PlayUntil(Func<LandlordTable, bool> reached)
    {
        for (var seed = 0; seed < Games; seed++)
        {
            var table = new LandlordTable(new Random(seed));
            var bot = new LandlordBot();
            while (table.Phase != LandlordPhase.Finished)
            {
                if (reached(table)) return table;
                bot.Act(table, table.Turn);
            }
        }
        throw new InvalidOperationException("no game reached the position");
    }
}
