namespace Zendrel.Server.HighCard;

/// <summary>
/// The 52 cards of 翻牌比大小 as numbers 0 to 51, numbered as in 斗地主: card / 4 from 3 (0) up to 2 (12), card % 4
/// the suit (♠ ♥ ♣ ♦). Here 2 is the lowest rank and A the highest; suits do not rank.
/// </summary>
public static class HighCardCards
{
    public const int Count = 52;

    /// <summary>The card's rank from 2 (0) up to A (12).</summary>
    public static int Rank(byte card) => (card / 4 + 1) % 13;

    public static bool IsCard(byte card) => card < Count;

    /// <summary>The outcome for the player: the higher rank wins, equal ranks tie.</summary>
    public static HighCardOutcome Compare(byte player, byte dealer)
    {
        int difference = Rank(player) - Rank(dealer);
        return difference > 0 ? HighCardOutcome.Win : difference < 0 ? HighCardOutcome.Lose : HighCardOutcome.Tie;
    }

    /// <summary>Two different cards drawn from a shuffled deck: the player's, then the dealer's.</summary>
    public static (byte Player, byte Dealer) Deal(Random random)
    {
        var player = (byte)random.Next(Count);
        var dealer = (byte)random.Next(Count - 1);
        if (dealer >= player) dealer++;
        return (player, dealer);
    }
}
