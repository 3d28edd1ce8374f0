namespace Zendrel.Server.Landlord;

/// <summary>
/// A quick estimate of how hard a hand is to play out: the number of plays a greedy split of it needs, less the
/// plays that should win their round (bombs, the rocket, 2s and jokers played alone). Lower is better.
/// </summary>
public static class LandlordHandValue
{
    public const int Play = 16;

    public static int Of(RankCounts hand)
    {
        var plays = 0;
        var controls = 0;
        if (hand[LandlordCards.RankSmallJoker] > 0 && hand[LandlordCards.RankBigJoker] > 0)
        {
            hand = hand.With(LandlordCards.RankSmallJoker, 0).With(LandlordCards.RankBigJoker, 0);
            controls += 2;
            plays++;
        }
        for (var rank = 0; rank <= LandlordCards.RankTwo; rank++)
        {
            if (hand[rank] != 4) continue;
            hand = hand.With(rank, 0);
            controls += 2;
            plays++;
        }

        var wingSlots = 0;
        (hand, plays, wingSlots) = TakeRuns(hand, 3, 2, plays, wingSlots);
        (hand, plays, _) = TakeRuns(hand, 2, 3, plays, 0);
        (hand, plays) = TakeStraights(hand, plays);

        var singles = 0;
        var pairs = 0;
        for (var rank = 0; rank < LandlordCards.Ranks; rank++)
        {
            switch (hand[rank])
            {
                case 3:
                    plays++;
                    wingSlots++;
                    break;
                case 2:
                    pairs++;
                    if (rank == LandlordCards.RankTwo) controls++;
                    break;
                case 1:
                    singles++;
                    if (rank >= LandlordCards.RankTwo) controls++;
                    break;
            }
        }
        var absorbed = Math.Min(wingSlots, singles + pairs);
        plays += singles + pairs - absorbed;
        return (plays - controls) * Play + Math.Min(singles, 8);
    }

    /// <summary>Takes runs of at least <paramref name="minLength"/> ranks holding <paramref name="each"/> or more cards.</summary>
    static (RankCounts, int, int) TakeRuns(RankCounts hand, int each, int minLength, int plays, int wingSlots)
    {
        var low = 0;
        while (low <= LandlordCards.RankAce)
        {
            var length = 0;
            while (low + length <= LandlordCards.RankAce && hand[low + length] >= each) length++;
            if (length >= minLength)
            {
                for (var rank = low; rank < low + length; rank++) hand = hand.With(rank, hand[rank] - each);
                plays++;
                wingSlots += length;
            }
            low += Math.Max(length, 1);
        }
        return (hand, plays, wingSlots);
    }

    /// <summary>Takes straights that use up mostly lone cards, longest first from the low end.</summary>
    static (RankCounts, int) TakeStraights(RankCounts hand, int plays)
    {
        var low = 0;
        while (low + 4 <= LandlordCards.RankAce)
        {
            var length = 0;
            var lone = 0;
            while (low + length <= LandlordCards.RankAce && hand[low + length] >= 1)
            {
                if (hand[low + length] == 1) lone++;
                length++;
            }
            if (length >= 5 && lone * 2 >= length)
            {
                for (var rank = low; rank < low + length; rank++) hand = hand.With(rank, hand[rank] - 1);
                plays++;
            }
            low += Math.Max(length, 1);
        }
        return (hand, plays);
    }
}
