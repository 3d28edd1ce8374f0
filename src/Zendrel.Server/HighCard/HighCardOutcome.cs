namespace Zendrel.Server.HighCard;

/// <summary>How a round ended for the player (the numbers go over the link).</summary>
public enum HighCardOutcome : byte
{
    Lose = 0,
    Win = 1,
    /// <summary>Equal ranks: the stake goes back.</summary>
    Tie = 2,
}
