/*
 * Tests the high card game at two levels: HighCardCards for comparing and dealing cards, and
 * HighCardTable for one round from bet to reveal. A round opens with an accepted bet, which fixes
 * the player's card, and closes with Reveal, which pays out once. Random is seeded, so a given
 * runtime repeats the same cards.
 */
using Zendrel.Server.HighCard;

namespace Zendrel.Server.Tests;

/// <summary>
/// Worked numbers: A is the twelfth rank from 3, so the ace of spades is 11 * 4 + 0 = 44, and the
/// two of spades is 12 * 4 + 0 = 48. The two has the larger number but the lowest rank here, so
/// card numbers cannot be compared directly.
/// </summary>
public class HighCardTableTests
{
    // Cards numbered as in 斗地主: (rank from 3 up to 2) * 4 + suit.
    const byte TwoOfSpades = 48, TwoOfDiamonds = 51, ThreeOfClubs = 2, SevenOfHearts = 17, AceOfSpades = 44, AceOfClubs = 46, KingOfDiamonds = 43;

    [Theory]
    [InlineData(AceOfSpades, KingOfDiamonds, HighCardOutcome.Win)]
    [InlineData(KingOfDiamonds, AceOfSpades, HighCardOutcome.Lose)]
    [InlineData(SevenOfHearts, TwoOfSpades, HighCardOutcome.Win)]
    [InlineData(TwoOfSpades, SevenOfHearts, HighCardOutcome.Lose)]
    // 2 is the lowest rank, below 3; A the highest.
    [InlineData(TwoOfDiamonds, ThreeOfClubs, HighCardOutcome.Lose)]
    [InlineData(ThreeOfClubs, TwoOfSpades, HighCardOutcome.Win)]
    // Suits do not rank: the same rank is a tie.
    [InlineData(AceOfSpades, AceOfClubs, HighCardOutcome.Tie)]
    [InlineData(TwoOfDiamonds, TwoOfSpades, HighCardOutcome.Tie)]
    public void The_higher_rank_wins_and_equal_ranks_tie(byte player, byte dealer, HighCardOutcome outcome)
    {
        Assert.Equal(outcome, HighCardCards.Compare(player, dealer));
    }

    [Fact]
    public void A_deal_gives_two_different_cards_of_the_deck_and_every_card_comes()
    {
        var random = new Random(5);
        var seen = new HashSet<byte>();
        // 2000 deals draw 4000 cards, enough that a card still unseen points to a fault in dealing
        // and not to chance.
        for (int i = 0; i < 2000; i++)
        {
            var (player, dealer) = HighCardCards.Deal(random);
            Assert.NotEqual(player, dealer);
            Assert.True(HighCardCards.IsCard(player) && HighCardCards.IsCard(dealer));
            seen.Add(player);
            seen.Add(dealer);
        }
        Assert.Equal(HighCardCards.Count, seen.Count);
    }

    [Theory]
    [InlineData(0u, 10000, HighCardRefusal.NotAChip)]
    [InlineData(250u, 10000, HighCardRefusal.NotAChip)]
    [InlineData(10000u, 10000, HighCardRefusal.NotAChip)]
    [InlineData(5000u, 4999, HighCardRefusal.NotEnoughCoins)]
    [InlineData(100u, 0, HighCardRefusal.NotEnoughCoins)]
    [InlineData(100u, 100, HighCardRefusal.None)]
    [InlineData(5000u, 5000, HighCardRefusal.None)]
    public void A_bet_must_be_a_chip_the_player_can_pay(uint amount, long coins, HighCardRefusal refusal)
    {
        // The amount is judged apart from the coins: 10000 is refused as no chip although the
        // player has 10000, while 5000 against 4999 is one coin short.
        var table = new HighCardTable(new Random(1));

        Assert.Equal(refusal, table.Bet(amount, coins));
        // A refused bet leaves the stake at 0.
        Assert.Equal(refusal == HighCardRefusal.None ? amount : 0, table.Stake);
    }

    [Fact]
    public void A_round_takes_one_bet_and_settles_once()
    {
        var table = new HighCardTable(new Random(3));
        // With no bet placed there is nothing to reveal, so the result is null.
        Assert.Null(table.Reveal());
        Assert.Equal(HighCardRefusal.None, table.Bet(500, 10000));
        var card = table.PlayerCard;

        // The amount is a chip and affordable, so only the open round can be the reason for
        // refusal.
        Assert.Equal(HighCardRefusal.RoundOpen, table.Bet(100, 10000));
        var result = table.Reveal()!.Value;

        Assert.Equal(card, result.PlayerCard);
        Assert.Equal(HighCardCards.Compare(result.PlayerCard, result.DealerCard), result.Outcome);
        // PaidBack includes the stake and Change is the net result: with 500 staked, a win pays
        // 1000 for +500, a tie returns 500 for 0, and a loss pays 0 for -500.
        Assert.Equal(result.Outcome switch { HighCardOutcome.Win => 1000u, HighCardOutcome.Tie => 500u, _ => 0u }, result.PaidBack);
        Assert.Equal(result.Outcome switch { HighCardOutcome.Win => 500, HighCardOutcome.Tie => 0, _ => -500 }, result.Change);
        Assert.Null(table.Reveal());
        Assert.False(table.RoundOpen);
    }
}
