/*
 * Turns a hand's rank counts into moves. FindAll fixes the lowest rank and the chain lengths
 * allowed, AddKind picks a generator for the kind, and the generators write into the caller's
 * list; kinds with wings finish in AddWings, which recurses over the ranks left. Nothing is
 * remembered between calls. The result is grouped by kind rather than by merit, with bombs and
 * then the rocket last, and LandlordHint sorts it afterwards.
 */
namespace Zendrel.Server.Landlord;

/// <summary>
/// Lists the legal plays of a hand: every play when leading, or every play that beats the play on the table.
/// Wings are listed by rank (which suits are taken is left to <see cref="LandlordCards.TryTake"/>).
/// Adds to a list the caller keeps, so a search allocates nothing once the list has grown.
/// </summary>
public static class LandlordSearch
{
    /// <summary>
    /// Lengths count ranks, not cards. 3 to A is twelve ranks; the others follow from the
    /// landlord's 20 cards (17 dealt plus 3): 20/2 = 10, 20/3 = 6, 20/(3+1) = 5 and 20/(3+2) = 4.
    /// </summary>
    const int LongestStraight = 12;
    const int LongestPairStraight = 10;
    const int LongestAirplane = 6;
    const int LongestAirplaneWithSingles = 5;
    const int LongestAirplaneWithPairs = 4;

    public static void FindAll(RankCounts hand, LandlordMove? toBeat, List<LandlordMove> into)
    {
        into.Clear();
        if (toBeat is { } target)
        {
            // The list is already cleared, so against a rocket the caller gets no moves instead of
            // the previous search's.
            if (target.Kind == LandlordKind.Rocket) return;
            // An ordinary play is matched only by its own kind and chain length, so the length
            // serves as both bounds and the search starts one rank up: a straight of five from
            // rank 0 is answered from rank 1. A hand with fewer cards than the target cannot match
            // it.
            if (target.Kind != LandlordKind.Bomb && target.CardCount <= hand.Total)
                AddKind(hand, target.Kind, target.Length, target.Length, target.Rank + 1, into);
            AddBombs(hand, target.Kind == LandlordKind.Bomb ? target.Rank + 1 : 0, into);
        }
        else
        {
            // Relies on the enum numbering Bomb and Rocket after the other kinds. The same cards
            // can be listed as several moves: 333444555666 is an airplane of four and also, twice,
            // three triples with single wings (333 or 666).
            for (var kind = LandlordKind.Single; kind < LandlordKind.Bomb; kind++)
                AddKind(hand, kind, 1, LongestStraight, 0, into);
            AddBombs(hand, 0, into);
        }
        if (hand[LandlordCards.RankSmallJoker] > 0 && hand[LandlordCards.RankBigJoker] > 0)
            into.Add(new(LandlordKind.Rocket, LandlordCards.RankSmallJoker, 1,
                RankCounts.Empty.With(LandlordCards.RankSmallJoker, 1).With(LandlordCards.RankBigJoker, 1)));
    }

    /// <summary>
    /// Only the chain kinds use the length bounds, and they narrow them: leading passes 1 to 12,
    /// which becomes 3 to 10 for a pair straight.
    /// </summary>
    static void AddKind(RankCounts hand, LandlordKind kind, int minLength, int maxLength, int minRank, List<LandlordMove> into)
    {
        switch (kind)
        {
            case LandlordKind.Single:
                AddSets(hand, kind, 1, LandlordCards.RankBigJoker, minRank, into);
                break;
            case LandlordKind.Pair:
                AddSets(hand, kind, 2, LandlordCards.RankTwo, minRank, into);
                break;
            case LandlordKind.Triple:
                AddSets(hand, kind, 3, LandlordCards.RankTwo, minRank, into);
                break;
            case LandlordKind.TripleWithSingle:
                AddWithWings(hand, kind, 3, 1, 1, minRank, into);
                break;
            case LandlordKind.TripleWithPair:
                AddWithWings(hand, kind, 3, 1, 2, minRank, into);
                break;
            case LandlordKind.FourWithTwoSingles:
                AddWithWings(hand, kind, 4, 2, 1, minRank, into);
                break;
            case LandlordKind.FourWithTwoPairs:
                AddWithWings(hand, kind, 4, 2, 2, minRank, into);
                break;
            case LandlordKind.Straight:
                AddChains(hand, kind, 1, Math.Max(minLength, 5), Math.Min(maxLength, LongestStraight), 0, minRank, into);
                break;
            case LandlordKind.PairStraight:
                AddChains(hand, kind, 2, Math.Max(minLength, 3), Math.Min(maxLength, LongestPairStraight), 0, minRank, into);
                break;
            case LandlordKind.Airplane:
                AddChains(hand, kind, 3, Math.Max(minLength, 2), Math.Min(maxLength, LongestAirplane), 0, minRank, into);
                break;
            case LandlordKind.AirplaneWithSingles:
                AddChains(hand, kind, 3, Math.Max(minLength, 2), Math.Min(maxLength, LongestAirplaneWithSingles), 1, minRank, into);
                break;
            case LandlordKind.AirplaneWithPairs:
                AddChains(hand, kind, 3, Math.Max(minLength, 2), Math.Min(maxLength, LongestAirplaneWithPairs), 2, minRank, into);
                break;
        }
    }

    static void AddSets(RankCounts hand, LandlordKind kind, int size, int topRank, int minRank, List<LandlordMove> into)
    {
        // A larger group may be split, so three 7s also give a pair. A start above the top rank,
        // as after a big joker, adds nothing.
        for (var rank = minRank; rank <= topRank; rank++)
            if (hand[rank] >= size) into.Add(new(kind, (byte)rank, 1, RankCounts.Empty.With(rank, size)));
    }

    static void AddBombs(RankCounts hand, int minRank, List<LandlordMove> into)
    {
        for (var rank = minRank; rank <= LandlordCards.RankTwo; rank++)
            if (hand[rank] == 4) into.Add(new(LandlordKind.Bomb, (byte)rank, 1, RankCounts.Empty.With(rank, 4)));
    }

    /// <summary>A triple or four of one rank with <paramref name="wings"/> single or pair wings of other ranks.</summary>
    static void AddWithWings(RankCounts hand, LandlordKind kind, int size, int wings, int unit, int minRank, List<LandlordMove> into)
    {
        if (hand.Total < size + wings * unit) return;
        for (var rank = minRank; rank <= LandlordCards.RankTwo; rank++)
        {
            if (hand[rank] < size) continue;
            var body = RankCounts.Empty.With(rank, size);
            // The body's rank is emptied from the pool, so 3333 is never listed as a triple with a
            // single.
            AddWings(kind, (byte)rank, 1, body, hand.With(rank, 0), 0, wings, unit, into);
        }
    }

    /// <summary>Runs of <paramref name="each"/> cards a rank, with <paramref name="unit"/>-card wings a rank of the run (0: none).</summary>
    static void AddChains(RankCounts hand, LandlordKind kind, int each, int minLength, int maxLength, int unit,
        int minRank, List<LandlordMove> into)
    {
        for (var length = minLength; length <= maxLength; length++)
        {
            // Longer runs need still more cards, so no later length can fit either.
            if (length * (each + unit) > hand.Total) break;
            // The run's last rank stops at the ace, keeping 2 and the jokers out of chains.
            for (var low = minRank; low + length - 1 <= LandlordCards.RankAce; low++)
            {
                var body = RankCounts.Run(low, length, each);
                if (!hand.Contains(body)) continue;
                // Unlike a lone triple, a run leaves its spare fourth cards in the pool: 33334445
                // gives 333444 with wings 3 and 5.
                if (unit == 0) into.Add(new(kind, (byte)low, (byte)length, body));
                else AddWings(kind, (byte)low, (byte)length, body, hand.Minus(body), 0, length, unit, into);
            }
        }
    }

    /// <summary>Every way of taking <paramref name="need"/> wings from <paramref name="pool"/>, ranks ascending.</summary>
    static void AddWings(LandlordKind kind, byte rank, byte length, RankCounts chosen, RankCounts pool, int fromRank,
        int need, int unit, List<LandlordMove> into)
    {
        if (need == 0)
        {
            into.Add(new(kind, rank, length, chosen));
            return;
        }
        // Each joker is a single card, so pair wings stop at 2.
        var topRank = unit == 2 ? LandlordCards.RankTwo : LandlordCards.RankBigJoker;
        for (var wing = fromRank; wing <= topRank; wing++)
        {
            // One rank may supply several wings: four 9s count as two pairs when two are needed.
            var most = Math.Min(pool[wing] / unit, need);
            if (most == 0) continue;
            // Ranks ascend, so a small joker wing is already in the chosen cards here; skipping
            // keeps a rocket out of the wings.
            if (wing == LandlordCards.RankBigJoker && chosen[LandlordCards.RankSmallJoker] > 0) continue;
            // Recursing from the next rank yields each set of wings once and lets the pool pass on
            // unreduced. A branch that runs out of ranks before its need is met adds nothing.
            for (var take = 1; take <= most; take++)
                AddWings(kind, rank, length, chosen.Add(wing, take * unit), pool, wing + 1, need - take, unit, into);
        }
    }
}
