/*
 * Checks LandlordSearch and LandlordHint against a slower, independent answer. RandomHand deals a
 * repeatable hand, Subsets walks the multisets below it, and LandlordShapes.Read turns those into
 * the moves that leading must list. The following test then trusts that list: it filters Lead's
 * result with Beats and expects FindAll to agree. Fixed hands pin down the cases that random deals
 * may miss.
 */
using Zendrel.Server.Landlord;

namespace Zendrel.Server.Tests.Landlord;

public class LandlordSearchTests
{
    static RankCounts RandomHand(Random random, int size)
    {
        var deck = Enumerable.Range(0, LandlordCards.DeckSize).Select(c => (byte)c).ToArray();
        random.Shuffle(deck);
        return RankCounts.Of(deck.AsSpan(0, size));
    }

    static HashSet<LandlordMove> Lead(RankCounts hand)
    {
        // Collecting into a set drops order and repeats, so comparisons built on this say nothing
        // about a move listed twice.
        var moves = new List<LandlordMove>();
        LandlordSearch.FindAll(hand, null, moves);
        return [.. moves];
    }

    /// <summary>Every rank-multiset below a hand.</summary>
    static IEnumerable<RankCounts> Subsets(RankCounts hand, int rank = 0)
    {
        if (rank == LandlordCards.Ranks)
        {
            yield return RankCounts.Empty;
            yield break;
        }
        // Each rank multiplies the results by its count plus one: 3 3 4 gives 3 x 2 = 6 parts, the
        // empty one included. This product sets the running time, so larger hands get costly
        // quickly.
        foreach (var rest in Subsets(hand, rank + 1))
            for (var take = 0; take <= hand[rank]; take++)
                yield return rest.With(rank, take);
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 20)]
    [InlineData(3, 17)]
    [InlineData(4, 17)]
    public void Leading_lists_exactly_every_reading_of_every_part_of_the_hand(int seed, int size)
    {
        var hand = RandomHand(new Random(seed), size);
        var found = Lead(hand);
        var readings = new LandlordMove[LandlordShapes.MaxReadings];
        var expected = new HashSet<LandlordMove>();

        foreach (var part in Subsets(hand))
        {
            var count = LandlordShapes.Read(part, readings);
            for (var i = 0; i < count; i++) expected.Add(readings[i]);
        }

        // Two one-way differences are checked so that a failure prints the missing moves or the
        // surplus ones.
        Assert.Empty(expected.Except(found));
        Assert.Empty(found.Except(expected));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Following_lists_exactly_the_plays_that_beat(int seed)
    {
        var random = new Random(seed);
        var moves = new List<LandlordMove>();
        for (var round = 0; round < 40; round++)
        {
            var hand = RandomHand(random, 20);
            // The target comes from a separate shuffle, so it may share cards with the hand. It is
            // picked by index, so a change in search order can change which targets a seed tests.
            var targets = Lead(RandomHand(random, 17)).ToArray();
            var target = targets[random.Next(targets.Length)];

            // The list is reused between rounds without clearing, so the comparison relies on
            // FindAll dropping earlier contents.
            LandlordSearch.FindAll(hand, target, moves);

            Assert.Equal(Lead(hand).Where(m => m.Beats(target)).ToHashSet(), moves.ToHashSet());
        }
    }

    [Theory]
    [InlineData("3 4 5 6 7 8 小王 大王", "2", "小王|大王|小王 大王")]
    [InlineData("3 3 3 3 K", "Q", "K|3 3 3 3")]
    [InlineData("4 4 4 4 5 5 5 5", "3 3 3 3", "4 4 4 4|5 5 5 5")]
    [InlineData("A A 2 2 小王 大王", "小王 大王", "")]
    [InlineData("4 5 6 7 8 9 10", "3 4 5 6 7 8", "4 5 6 7 8 9|5 6 7 8 9 10")]
    [InlineData("3 3 3 4 4 4 5 5 6 6", "3 3 3 4 4 4 K K A A", "")]
    [InlineData("5 5 5 6 6 6 3 3 7 7", "3 3 3 4 4 4 K K A A", "5 5 5 6 6 6 3 3 7 7")]
    [InlineData("9 9 9 3 小王 大王", "8 8 8 K", "9 9 9 3|9 9 9 小王|9 9 9 大王|小王 大王")]
    public void Plays_found_against_a_play(string hand, string onTable, string expected)
    {
        var moves = new List<LandlordMove>();

        LandlordSearch.FindAll(Ranks.Counts(hand), Ranks.Lead(onTable), moves);

        // Dropping empty entries turns an expected "" into an empty set, meaning that no play
        // beats the table. Only cards are compared, not kinds.
        var wanted = expected.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(Ranks.Counts).ToHashSet();
        Assert.Equal(wanted, moves.Select(m => m.Cards).ToHashSet());
    }

    [Fact]
    public void Single_wings_never_hold_the_rocket()
    {
        var moves = new List<LandlordMove>();

        LandlordSearch.FindAll(Ranks.Counts("3 3 3 3 4 4 4 小王 大王"), null, moves);

        Assert.DoesNotContain(moves, m => m.Kind != LandlordKind.Rocket
            && m.Cards[LandlordCards.RankSmallJoker] + m.Cards[LandlordCards.RankBigJoker] == 2);
        // These two prove that winged moves were found at all, and that one joker alone may be a
        // wing. In the second, the fourth 3 is itself a wing beside 3 3 3 4 4 4.
        Assert.Contains(moves, m => m.Kind == LandlordKind.FourWithTwoSingles && m.Cards == Ranks.Counts("3 3 3 3 4 大王"));
        Assert.Contains(moves, m => m.Kind == LandlordKind.AirplaneWithSingles && m.Cards == Ranks.Counts("3 3 3 4 4 4 3 小王"));
    }

    /// <summary>
    /// Only the first suggestion is fixed. Against 8, the hand 9 9 K 2 gives K, which neither
    /// splits the pair nor spends the 2.
    /// </summary>
    [Theory]
    [InlineData("3 4 5 6 7 9 9", null, "3 4 5 6 7")]
    [InlineData("9 9 K 2", "8", "K")]
    [InlineData("5 5 5 5 6 8", "4", "6")]
    [InlineData("6 6 6 J J", "5 5", "J J")]
    [InlineData("3 8 8 Q", "7", "Q")]
    [InlineData("3 3 4", "3", "4")]
    public void The_hint_proposes_the_sensible_play_first(string hand, string? onTable, string expected)
    {
        var hint = new LandlordHint();

        var count = hint.Suggest(Ranks.Counts(hand), onTable is null ? null : Ranks.Lead(onTable));

        Assert.True(count > 0);
        Assert.Equal(Ranks.Counts(expected), hint.Moves[0].Cards);
    }
}
