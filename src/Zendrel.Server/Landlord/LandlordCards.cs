namespace Zendrel.Server.Landlord;

/// <summary>
/// The 54 cards as numbers 0 to 53: card / 4 is the rank index of 3 up to 2 (0 to 12) and card % 4 the suit
/// (spades, hearts, clubs, diamonds); 52 is the small joker, 53 the big one. Rank indexes 13 and 14 are the jokers.
/// </summary>
public static class LandlordCards
{
    public const int DeckSize = 54;
    public const int Ranks = 15;
    public const int SmallJoker = 52;
    public const int BigJoker = 53;
    public const int RankTwo = 12;
    public const int RankAce = 11;
    public const int RankSmallJoker = 13;
    public const int RankBigJoker = 14;

    static readonly string[] RankNames = ["3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A", "2", "小王", "大王"];
    static readonly string[] SuitSigns = ["♠", "♥", "♣", "♦"];

    public static bool IsCard(int card) => (uint)card < DeckSize;

    public static int Rank(int card) => card < SmallJoker ? card >> 2 : card - SmallJoker + RankSmallJoker;

    public static string RankName(int rank) => RankNames[rank];

    /// <summary>The rank index of a name ("3" to "2", "小王", "大王"); -1 for none.</summary>
    public static int RankOf(string name) => Array.IndexOf(RankNames, name);

    /// <summary>"♠3", "♦10", "小王".</summary>
    public static string Name(int card) => card < SmallJoker ? SuitSigns[card & 3] + RankNames[card >> 2] : RankNames[Rank(card)];

    public static string Names(IEnumerable<byte> cards) => string.Join(" ", cards.Select(c => Name(c)));

    /// <summary>
    /// Writes into <paramref name="into"/> cards of <paramref name="hand"/> that make up <paramref name="counts"/>,
    /// lowest suits first; false (and nothing meaningful written) when the hand lacks them.
    /// </summary>
    public static bool TryTake(IReadOnlyList<byte> hand, RankCounts counts, Span<byte> into, out int written)
    {
        written = 0;
        var left = counts;
        for (var i = 0; i < hand.Count; i++)
        {
            var rank = Rank(hand[i]);
            if (left[rank] == 0) continue;
            if (written == into.Length) return false;
            into[written++] = hand[i];
            left = left.With(rank, left[rank] - 1);
        }
        return left.IsEmpty;
    }
}
