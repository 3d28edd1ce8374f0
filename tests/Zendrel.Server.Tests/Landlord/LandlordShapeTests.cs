/*
 * Checks how a set of cards is classified and how two plays compare. LandlordShapes.Read lists the
 * readings of a set, and Choose settles on one of them, guided by the play on the table and a
 * declared kind, either of which may be null. Choose answers with a refusal code and hands the
 * move back through its out parameter, which these tests inspect only when the code is None. Cards
 * are written as rank names and reduced to counts, so suits and writing order play no part.
 */
using Zendrel.Server.Landlord;

namespace Zendrel.Server.Tests.Landlord;

public class LandlordShapeTests
{
    /// <summary>
    /// The rank is that of the main group, or the lowest one in a run, and the length counts the
    /// groups in the run, so 3 3 4 4 5 5 is rank 3, length 3. Wings affect neither. In the last row
    /// twenty cards make five triples plus five singles: 3 to 7 or 4 to 8 both fit, and the higher
    /// start, 4, is chosen.
    /// </summary>
    [Theory]
    [InlineData("5", LandlordKind.Single, "5", 1)]
    [InlineData("大王", LandlordKind.Single, "大王", 1)]
    [InlineData("7 7", LandlordKind.Pair, "7", 1)]
    [InlineData("2 2", LandlordKind.Pair, "2", 1)]
    [InlineData("小王 大王", LandlordKind.Rocket, "小王", 1)]
    [InlineData("9 9 9", LandlordKind.Triple, "9", 1)]
    [InlineData("3 9 9 9", LandlordKind.TripleWithSingle, "9", 1)]
    [InlineData("9 9 9 小王", LandlordKind.TripleWithSingle, "9", 1)]
    [InlineData("9 9 9 K K", LandlordKind.TripleWithPair, "9", 1)]
    [InlineData("3 4 5 6 7", LandlordKind.Straight, "3", 5)]
    [InlineData("7 3 5 4 6", LandlordKind.Straight, "3", 5)]
    [InlineData("10 J Q K A", LandlordKind.Straight, "10", 5)]
    [InlineData("3 4 5 6 7 8 9 10 J Q K A", LandlordKind.Straight, "3", 12)]
    [InlineData("3 3 4 4 5 5", LandlordKind.PairStraight, "3", 3)]
    [InlineData("Q Q K K A A", LandlordKind.PairStraight, "Q", 3)]
    [InlineData("3 3 4 4 5 5 6 6 7 7 8 8 9 9 10 10 J J Q Q", LandlordKind.PairStraight, "3", 10)]
    [InlineData("3 3 3 4 4 4", LandlordKind.Airplane, "3", 2)]
    [InlineData("Q Q Q K K K A A A", LandlordKind.Airplane, "Q", 3)]
    [InlineData("3 3 3 4 4 4 5 9", LandlordKind.AirplaneWithSingles, "3", 2)]
    [InlineData("3 3 3 4 4 4 9 9", LandlordKind.AirplaneWithSingles, "3", 2)]
    [InlineData("K K K A A A 3 大王", LandlordKind.AirplaneWithSingles, "K", 2)]
    [InlineData("3 3 3 4 4 4 9 9 J J", LandlordKind.AirplaneWithPairs, "3", 2)]
    [InlineData("5 5 5 6 6 6 7 7 7 8 8 8 9 9 10 10 J J Q Q", LandlordKind.AirplaneWithPairs, "5", 4)]
    [InlineData("5 5 5 5 3 8", LandlordKind.FourWithTwoSingles, "5", 1)]
    [InlineData("5 5 5 5 3 3", LandlordKind.FourWithTwoSingles, "5", 1)]
    [InlineData("5 5 5 5 3 3 8 8", LandlordKind.FourWithTwoPairs, "5", 1)]
    [InlineData("5 5 5 5", LandlordKind.Bomb, "5", 1)]
    [InlineData("2 2 2 2", LandlordKind.Bomb, "2", 1)]
    // Sets with more than one reading lead as the first of the preference, then the longest, then the highest.
    [InlineData("3 3 3 4 4 4 5 5 5 6 6 6", LandlordKind.Airplane, "3", 4)]
    [InlineData("3 3 3 3 4 4 4 4", LandlordKind.FourWithTwoPairs, "4", 1)]
    [InlineData("3 3 3 4 4 4 5 5 5 6 6 6 7 7 7 8 8 8 9 10", LandlordKind.AirplaneWithSingles, "4", 5)]
    public void Every_combination_is_recognised(string ranks, LandlordKind kind, string rank, int length)
    {
        // Ranks.Lead itself asserts that Choose accepts the cards, so a set that is refused fails
        // here, before the comparison.
        var move = Ranks.Lead(ranks);

        Assert.Equal((kind, Ranks.Of(rank), length), (move.Kind, (int)move.Rank, (int)move.Length));
        // The move must carry the whole set, wings included, not just the main group.
        Assert.Equal(Ranks.Counts(ranks), move.Cards);
    }

    /// <summary>
    /// Each row breaks a rule of the shapes: straights need five ranks and pair straights three,
    /// runs have no gaps and stop at A, and wings must match the number of triples, all singles or
    /// all pairs. So 3 3 3 4 4 4 5 5 6 fails because two triples take two or four wing cards, not
    /// three. The two jokers together are refused as wings.
    /// </summary>
    [Theory]
    [InlineData("3 4")]
    [InlineData("3 3 4")]
    [InlineData("3 4 5 6")]
    [InlineData("2 3 4 5 6")]
    [InlineData("J Q K A 2")]
    [InlineData("10 J Q K A 2")]
    [InlineData("3 4 5 6 8")]
    [InlineData("3 3 4 4")]
    [InlineData("3 3 4 4 6 6")]
    [InlineData("K K A A 2 2")]
    [InlineData("3 3 4 4 5 5 6")]
    [InlineData("3 3 3 5 5 5")]
    [InlineData("A A A 2 2 2")]
    [InlineData("9 9 9 Q K")]
    [InlineData("9 9 9 小王 大王")]
    [InlineData("3 3 3 4 4 4 小王 大王")]
    [InlineData("3 3 3 4 4 4 5 5 6")]
    [InlineData("3 3 3 4 4 4 9 9 J 小王")]
    [InlineData("5 5 5 5 小王 大王")]
    [InlineData("5 5 5 5 3")]
    [InlineData("5 5 5 5 3 3 8 9")]
    [InlineData("5 5 5 5 3 3 8 8 9")]
    public void Invalid_shapes_are_refused(string ranks)
    {
        Span<LandlordMove> readings = stackalloc LandlordMove[LandlordShapes.MaxReadings];

        // Both entry points are checked: Read must find nothing, and Choose must report that as
        // InvalidShape even with no play to beat and no declared kind.
        Assert.Equal(0, LandlordShapes.Read(Ranks.Counts(ranks), readings));
        Assert.Equal(LandlordRefusal.InvalidShape, LandlordShapes.Choose(Ranks.Counts(ranks), null, null, out _));
    }

    /// <summary>
    /// ShapeMismatch means that the kind or length differs, and TooLow that the shape fits but the
    /// rank is not higher; equal ranks are TooLow. Falling short of a bomb or the rocket is also
    /// TooLow, whatever the shape: 2 2 against the rocket, for example. A four with wings is no
    /// bomb, so 3 3 3 3 beats 6 6 6 6 3 4.
    /// </summary>
    [Theory]
    [InlineData("4", "3", LandlordRefusal.None)]
    [InlineData("3", "4", LandlordRefusal.TooLow)]
    [InlineData("4", "4", LandlordRefusal.TooLow)]
    [InlineData("2", "A", LandlordRefusal.None)]
    [InlineData("小王", "2", LandlordRefusal.None)]
    [InlineData("大王", "小王", LandlordRefusal.None)]
    [InlineData("4 4", "3", LandlordRefusal.ShapeMismatch)]
    [InlineData("2 2", "A A", LandlordRefusal.None)]
    [InlineData("4 5 6 7 8", "3 4 5 6 7", LandlordRefusal.None)]
    [InlineData("4 5 6 7 8 9", "3 4 5 6 7", LandlordRefusal.ShapeMismatch)]
    [InlineData("3 4 5 6 7 8", "4 5 6 7 8 9", LandlordRefusal.TooLow)]
    [InlineData("4 4 5 5 6 6", "3 3 4 4 5 5", LandlordRefusal.None)]
    [InlineData("5 5 5 3", "4 4 4 K", LandlordRefusal.None)]
    [InlineData("5 5 5 3", "4 4 4 K K", LandlordRefusal.ShapeMismatch)]
    [InlineData("5 5 5 3 3", "4 4 4 K K", LandlordRefusal.None)]
    [InlineData("4 4 4 5 5 5 3 3", "3 3 3 4 4 4 9 J", LandlordRefusal.None)]
    [InlineData("4 4 4 5 5 5 6 6 6 3 7 8", "3 3 3 4 4 4 9 J", LandlordRefusal.ShapeMismatch)]
    [InlineData("6 6 6 6 3 4", "5 5 5 5 K A", LandlordRefusal.None)]
    [InlineData("6 6 6 6 3 4", "5 5 5 5", LandlordRefusal.TooLow)]
    [InlineData("6 6 6 6 3 3 4 4", "5 5 5 5 K A", LandlordRefusal.ShapeMismatch)]
    // Bombs beat every other combination and lower bombs; the rocket beats everything.
    [InlineData("3 3 3 3", "2 2", LandlordRefusal.None)]
    [InlineData("3 3 3 3", "10 J Q K A", LandlordRefusal.None)]
    [InlineData("3 3 3 3", "6 6 6 6 3 4", LandlordRefusal.None)]
    [InlineData("3 3 3 3", "大王", LandlordRefusal.None)]
    [InlineData("4 4 4 4", "3 3 3 3", LandlordRefusal.None)]
    [InlineData("3 3 3 3", "4 4 4 4", LandlordRefusal.TooLow)]
    [InlineData("2 2 2 2", "A A A A", LandlordRefusal.None)]
    [InlineData("小王 大王", "2 2 2 2", LandlordRefusal.None)]
    [InlineData("小王 大王", "3 4 5 6 7 8 9 10 J Q K A", LandlordRefusal.None)]
    [InlineData("2 2 2 2", "小王 大王", LandlordRefusal.TooLow)]
    [InlineData("2 2", "小王 大王", LandlordRefusal.TooLow)]
    // A set with several readings follows with the reading that beats.
    [InlineData("4 4 4 5 5 5 6 6 6 7 7 7", "3 3 3 4 4 4 5 5 5 9 J Q", LandlordRefusal.None)]
    [InlineData("4 4 4 5 5 5 6 6 6 7 7 7", "3 3 3 4 4 4 5 5 5 6 6 6", LandlordRefusal.None)]
    public void What_beats_what(string play, string onTable, LandlordRefusal expected)
    {
        // Choose must look past the preferred reading. Against 3 3 3 4 4 4 5 5 5 9 J Q, the set
        // 444 555 666 777 is too long as a bare airplane, but three triples carrying the fourth as
        // singles do beat it.
        var refusal = LandlordShapes.Choose(Ranks.Counts(play), Ranks.Lead(onTable), null, out var move);

        Assert.Equal(expected, refusal);
        if (expected == LandlordRefusal.None) Assert.True(move.Beats(Ranks.Lead(onTable)));
    }

    /// <summary>
    /// A declaration overrides the usual preference: 333 444 555 666 declared with singles becomes
    /// 444 555 666 carrying 3 3 3, hence rank 4, while undeclared it is a bare airplane of rank 3.
    /// In the rows that expect a refusal the rank is not checked.
    /// </summary>
    [Theory]
    [InlineData("3 3 3 4 4 4 5 5 5 6 6 6", LandlordKind.AirplaneWithSingles, LandlordRefusal.None, "4")]
    [InlineData("3 3 3 3 4 4 4 4", LandlordKind.AirplaneWithSingles, LandlordRefusal.None, "3")]
    [InlineData("3 3 3 3 4 4 4 4", LandlordKind.Bomb, LandlordRefusal.NotDeclaredKind, "3")]
    [InlineData("7 7", LandlordKind.Single, LandlordRefusal.NotDeclaredKind, "7")]
    public void A_declared_kind_picks_that_reading(string ranks, LandlordKind kind, LandlordRefusal expected, string rank)
    {
        var refusal = LandlordShapes.Choose(Ranks.Counts(ranks), null, kind, out var move);

        Assert.Equal(expected, refusal);
        if (expected == LandlordRefusal.None) Assert.Equal((kind, Ranks.Of(rank)), (move.Kind, (int)move.Rank));
    }
}
