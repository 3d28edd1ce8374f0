namespace Zendrel.Server.Landlord;

/// <summary>
/// Recognises the combinations a set of cards makes. A set can make more than one (333444555666 is an airplane of
/// four, or one of three with three wings), so recognition lists every reading and the caller chooses.
/// Wings are any other cards, except that single wings never hold both jokers and pair wings are real pairs.
/// </summary>
public static class LandlordShapes
{
    /// <summary>Room enough for every reading of one set of at most 20 cards.</summary>
    public const int MaxReadings = 16;

    /// <summary>Per kind, its place when leading with an ambiguous set (lower first).</summary>
    static readonly byte[] LeadPreference = MakeLeadPreference(
        LandlordKind.Rocket, LandlordKind.Bomb, LandlordKind.FourWithTwoPairs, LandlordKind.FourWithTwoSingles,
        LandlordKind.Airplane, LandlordKind.AirplaneWithPairs, LandlordKind.AirplaneWithSingles,
        LandlordKind.PairStraight, LandlordKind.Straight, LandlordKind.TripleWithPair, LandlordKind.TripleWithSingle,
        LandlordKind.Triple, LandlordKind.Pair, LandlordKind.Single);

    static byte[] MakeLeadPreference(params LandlordKind[] order)
    {
        var places = new byte[order.Length];
        for (var i = 0; i < order.Length; i++) places[(int)order[i]] = (byte)i;
        return places;
    }

    /// <summary>Writes every reading of <paramref name="cards"/> into <paramref name="into"/>; returns how many.</summary>
    public static int Read(RankCounts cards, Span<LandlordMove> into)
    {
        var n = cards.Total;
        var found = 0;
        switch (n)
        {
            case 0:
                return 0;
            case 1:
                into[found++] = new(LandlordKind.Single, (byte)Highest(cards), 1, cards);
                return found;
            case 2:
                if (cards[LandlordCards.RankSmallJoker] == 1 && cards[LandlordCards.RankBigJoker] == 1)
                    into[found++] = new(LandlordKind.Rocket, LandlordCards.RankSmallJoker, 1, cards);
                else if (cards.Distinct == 1)
                    into[found++] = new(LandlordKind.Pair, (byte)Highest(cards), 1, cards);
                return found;
            case 3:
                if (cards.Distinct == 1) into[found++] = new(LandlordKind.Triple, (byte)Highest(cards), 1, cards);
                return found;
        }

        for (var rank = 0; rank <= LandlordCards.RankTwo; rank++)
        {
            var count = cards[rank];
            if (count == 4)
            {
                var rest = cards.With(rank, 0);
                if (n == 4) into[found++] = new(LandlordKind.Bomb, (byte)rank, 1, cards);
                else if (n == 6 && !HasRocket(rest)) into[found++] = new(LandlordKind.FourWithTwoSingles, (byte)rank, 1, cards);
                else if (n == 8 && AllPairs(rest)) into[found++] = new(LandlordKind.FourWithTwoPairs, (byte)rank, 1, cards);
            }
            else if (count == 3)
            {
                var rest = cards.With(rank, 0);
                if (n == 4) into[found++] = new(LandlordKind.TripleWithSingle, (byte)rank, 1, cards);
                else if (n == 5 && rest.Distinct == 1 && AllPairs(rest)) into[found++] = new(LandlordKind.TripleWithPair, (byte)rank, 1, cards);
            }
        }

        found = ReadChain(cards, n, 1, LandlordKind.Straight, 5, found, into);
        found = ReadChain(cards, n, 2, LandlordKind.PairStraight, 3, found, into);
        found = ReadChain(cards, n, 3, LandlordKind.Airplane, 2, found, into);

        if (n % 4 == 0) found = ReadAirplanes(cards, n / 4, LandlordKind.AirplaneWithSingles, found, into);
        if (n % 5 == 0) found = ReadAirplanes(cards, n / 5, LandlordKind.AirplaneWithPairs, found, into);
        return found;
    }

    /// <summary>
    /// Chooses the reading to play: of the <paramref name="declared"/> kind when one is named; when following, one
    /// that beats <paramref name="toBeat"/>; when leading, the first kind of a fixed preference, the longest and highest.
    /// </summary>
    public static LandlordRefusal Choose(RankCounts cards, LandlordMove? toBeat, LandlordKind? declared, out LandlordMove move)
    {
        move = default;
        Span<LandlordMove> readings = stackalloc LandlordMove[MaxReadings];
        var count = Read(cards, readings);
        if (count == 0) return LandlordRefusal.InvalidShape;

        if (declared is { } kind)
        {
            var kept = 0;
            for (var i = 0; i < count; i++)
                if (readings[i].Kind == kind) readings[kept++] = readings[i];
            if (kept == 0) return LandlordRefusal.NotDeclaredKind;
            count = kept;
        }

        if (toBeat is { } target)
        {
            var comparable = target.IsBombOrRocket;
            var found = false;
            for (var i = 0; i < count; i++)
            {
                var reading = readings[i];
                comparable |= reading.IsBombOrRocket || (reading.Kind == target.Kind && reading.Length == target.Length);
                if (reading.Beats(target) && (!found || reading.Rank > move.Rank))
                {
                    move = reading;
                    found = true;
                }
            }
            if (found) return LandlordRefusal.None;
            return comparable ? LandlordRefusal.TooLow : LandlordRefusal.ShapeMismatch;
        }

        move = readings[0];
        for (var i = 1; i < count; i++)
            if (IsPreferred(readings[i], move)) move = readings[i];
        return LandlordRefusal.None;
    }

    static bool IsPreferred(LandlordMove a, LandlordMove b)
    {
        var pa = LeadPreference[(int)a.Kind];
        var pb = LeadPreference[(int)b.Kind];
        if (pa != pb) return pa < pb;
        if (a.Length != b.Length) return a.Length > b.Length;
        return a.Rank > b.Rank;
    }

    /// <summary>A chain where every present rank holds exactly <paramref name="each"/> cards.</summary>
    static int ReadChain(RankCounts cards, int n, int each, LandlordKind kind, int minLength, int found, Span<LandlordMove> into)
    {
        if (n % each != 0) return found;
        var length = n / each;
        if (length < minLength || cards.Distinct != length) return found;
        var low = Lowest(cards);
        if (low + length - 1 > LandlordCards.RankAce) return found;
        if (cards != RankCounts.Run(low, length, each)) return found;
        into[found++] = new(kind, (byte)low, (byte)length, cards);
        return found;
    }

    static int ReadAirplanes(RankCounts cards, int length, LandlordKind kind, int found, Span<LandlordMove> into)
    {
        if (length < 2) return found;
        for (var low = 0; low + length - 1 <= LandlordCards.RankAce; low++)
        {
            var body = RankCounts.Run(low, length, 3);
            if (!cards.Contains(body)) continue;
            var wings = cards.Minus(body);
            var fits = kind == LandlordKind.AirplaneWithSingles ? !HasRocket(wings) : AllPairs(wings);
            if (fits) into[found++] = new(kind, (byte)low, (byte)length, cards);
        }
        return found;
    }

    internal static bool HasRocket(RankCounts cards) =>
        cards[LandlordCards.RankSmallJoker] > 0 && cards[LandlordCards.RankBigJoker] > 0;

    /// <summary>Every rank present holds an even count and no joker is present.</summary>
    static bool AllPairs(RankCounts cards)
    {
        if (cards[LandlordCards.RankSmallJoker] > 0 || cards[LandlordCards.RankBigJoker] > 0) return false;
        for (var rank = 0; rank <= LandlordCards.RankTwo; rank++)
            if ((cards[rank] & 1) != 0) return false;
        return true;
    }

    static int Lowest(RankCounts cards)
    {
        for (var rank = 0; rank < LandlordCards.Ranks; rank++)
            if (cards[rank] > 0) return rank;
        return -1;
    }

    static int Highest(RankCounts cards)
    {
        for (var rank = LandlordCards.Ranks - 1; rank >= 0; rank--)
            if (cards[rank] > 0) return rank;
        return -1;
    }
}
