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

    /// <summary>The last <see cref="Act"/> or <see cref="Play"/> had its choice refused and made the move that is always legal.</summary>
    public bool FellBack { get; private set; }

    /// <summary>Plays the seat's turn, whatever the phase; refused only when it is not the seat's turn.</summary>
    public LandlordOutcome Act(LandlordTable table, int seat)
    {
        FellBack = false;
        if (table.Phase == LandlordPhase.Bidding)
            return table.Bid(seat, WantsToBid(table.HandCounts(seat), table.Bidding.IsRobbing));
        return Play(table, seat, ChoosePlay(table, seat));
    }

    /// <summary>
    /// Plays <paramref name="move"/> (null: passes). Should the table refuse it, the seat passes, or leads its lowest
    /// card when it may not pass, so a computer player never stalls the game.
    /// </summary>
    public LandlordOutcome Play(LandlordTable table, int seat, LandlordMove? move)
    {
        FellBack = false;
        LandlordOutcome outcome;
        if (move is not { } play) outcome = table.Pass(seat);
        else
        {
            Span<byte> cards = stackalloc byte[LandlordTable.HandSize + LandlordTable.BottomSize];
            outcome = LandlordCards.TryTake(table.Hand(seat), play.Cards, cards, out var count)
                ? table.Play(seat, cards[..count], play.Kind)
                : LandlordRefusal.CardsNotInHand;
        }
        if (outcome.Accepted || outcome.Refusal is LandlordRefusal.UnknownSeat or LandlordRefusal.NotYourTurn or LandlordRefusal.GameOver
            or LandlordRefusal.NotPlaying) return outcome;

        FellBack = true;
        return table.LastPlay is null ? table.Play(seat, [table.Hand(seat)[0]]) : table.Pass(seat);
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
