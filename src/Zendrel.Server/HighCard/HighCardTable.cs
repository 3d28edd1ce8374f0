namespace Zendrel.Server.HighCard;

/// <summary>What a settled round gives: both cards, the outcome, and the coins paid back to the player (stake included).</summary>
public readonly record struct HighCardResult(byte PlayerCard, byte DealerCard, HighCardOutcome Outcome, uint Stake, uint PaidBack)
{
    /// <summary>What the round made or cost the player.</summary>
    public long Change => (long)PaidBack - Stake;
}

/// <summary>
/// One player's table of 翻牌比大小 against the dealer: a bet in chips deals one face-down card to each; when the
/// player has turned theirs the round is settled: the higher rank wins even money, equal ranks give the stake back.
/// Each move is checked against the table and a refused one changes nothing. No coins are kept here: the caller
/// takes the stake when a bet is accepted and pays <see cref="HighCardResult.PaidBack"/> once.
/// </summary>
public sealed class HighCardTable(Random random)
{
    /// <summary>The chips a bet may be.</summary>
    public static readonly uint[] Chips = [100, 500, 1000, 5000];

    byte _player, _dealer;

    /// <summary>The stake of the open round, 0 when none is open.</summary>
    public uint Stake { get; private set; }

    public bool RoundOpen => Stake > 0;

    /// <summary>The player's card of the open round (the dealer's stays hidden until the reveal).</summary>
    public byte PlayerCard => RoundOpen ? _player : throw new InvalidOperationException("no round is open");

    /// <summary>Opens a round with <paramref name="amount"/> staked, given the player holds <paramref name="coins"/>.</summary>
    public HighCardRefusal Bet(uint amount, long coins)
    {
        if (RoundOpen) return HighCardRefusal.RoundOpen;
        if (Array.IndexOf(Chips, amount) < 0) return HighCardRefusal.NotAChip;
        if (amount > coins) return HighCardRefusal.NotEnoughCoins;
        (_player, _dealer) = HighCardCards.Deal(random);
        Stake = amount;
        return HighCardRefusal.None;
    }

    /// <summary>Closes the open round unplayed, when its stake could not be taken after all.</summary>
    public void Withdraw() => Stake = 0;

    /// <summary>Turns both cards and closes the round; null when no round is open.</summary>
    public HighCardResult? Reveal()
    {
        if (!RoundOpen) return null;
        var outcome = HighCardCards.Compare(_player, _dealer);
        uint paid = outcome switch { HighCardOutcome.Win => 2 * Stake, HighCardOutcome.Tie => Stake, _ => 0 };
        var result = new HighCardResult(_player, _dealer, outcome, Stake, paid);
        Stake = 0;
        return result;
    }
}
