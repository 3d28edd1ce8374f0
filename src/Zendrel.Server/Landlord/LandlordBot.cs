namespace Zendrel.Server.Landlord;

/// <summary>
/// A computer player. It bids on high cards and bombs; it leads the play that leaves its hand easiest to finish,
/// follows when that costs little, lets a fellow farmer's play stand, spends bombs and high cards when an opponent
/// is about to go out, and goes out whenever it can.
/// </summary>
public sealed class LandlordBot
{
    const int CallStrength = 7;
    const int RobStrength = 9;

    readonly LandlordHint _hint = new();

    /// <summary>Plays the seat's turn, whatever the phase.</summary>
    public LandlordOutcome Act(LandlordTable table, int seat)
    {
        if (table.Phase == LandlordPhase.Bidding)
            return table.Bid(seat, WantsToBid(table.HandCounts(seat), table.Bidding.IsRobbing));

        if (ChoosePlay(table, seat) is not { } move) return table.Pass(seat);
        Span<byte> cards = stackalloc byte[LandlordTable.HandSize + LandlordTable.BottomSize];
        LandlordCards.TryTake(table.Hand(seat), move.Cards, cards, out var count);
        return table.Play(seat, cards[..count], move.Kind);
    }

    public static bool WantsToBid(RankCounts hand, bool robbing) => Strength(hand) >= (robbing ? RobStrength : CallStrength);

    /// <summary>Jokers, 2s, aces and bombs, weighted.</summary>
    static int Strength(RankCounts hand)
    {
        var strength = 4 * hand[LandlordCards.RankBigJoker] + 3 * hand[LandlordCards.RankSmallJoker]
            + 2 * hand[LandlordCards.RankTwo] + hand[LandlordCards.RankAce] / 2;
        for (var rank = 0; rank < LandlordCards.RankTwo; rank++)
            if (hand[rank] == 4) strength += 4;
        return strength;
    }

    /// <summary>The play the seat should make now; null to pass.</summary>
    public LandlordMove? ChoosePlay(LandlordTable table, int seat)
    {
        var hand = table.HandCounts(seat);
        var last = table.LastPlay;
        var count = _hint.Suggest(hand, last?.Move);
        if (count == 0) return null;
        var moves = _hint.Moves;
        var best = moves[0];
        if (best.CardCount == hand.Total) return best;

        var fewest = FewestOpponentCards(table, seat);
        if (last is null)
        {
            if (fewest > 1) return best;
            for (var i = 0; i < count; i++)
                if (moves[i].Kind != LandlordKind.Single) return moves[i];
            return HighestSingle(moves, count);
        }

        var landlord = table.Landlord;
        if (seat != landlord && last.Seat != landlord) return null;
        if (fewest <= 2) return fewest == 1 && last.Move.Kind == LandlordKind.Single ? HighestSingle(moves, count) : best;
        var passCost = LandlordHandValue.Of(hand) + LandlordHandValue.Play / 2;
        return LandlordHint.CostOf(hand, best) <= passCost ? best : null;
    }

    /// <summary>The highest single on the list, else its first play.</summary>
    static LandlordMove HighestSingle(IReadOnlyList<LandlordMove> moves, int count)
    {
        var highest = moves[0];
        var found = false;
        for (var i = 0; i < count; i++)
        {
            if (moves[i].Kind != LandlordKind.Single || found && moves[i].Rank <= highest.Rank) continue;
            highest = moves[i];
            found = true;
        }
        return highest;
    }

    static int FewestOpponentCards(LandlordTable table, int seat)
    {
        var fewest = int.MaxValue;
        for (var other = 0; other < LandlordTable.Seats; other++)
        {
            var opponent = other != seat && (seat == table.Landlord || other == table.Landlord);
            if (opponent) fewest = Math.Min(fewest, table.Hand(other).Count);
        }
        return fewest;
    }
}
