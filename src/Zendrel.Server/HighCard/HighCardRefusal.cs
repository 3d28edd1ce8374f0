namespace Zendrel.Server.HighCard;

/// <summary>Why a move was refused (the numbers and texts go over the link).</summary>
public enum HighCardRefusal : byte
{
    None = 0,
    /// <summary>A reveal with no bet placed.</summary>
    NoRound = 1,
    /// <summary>A bet while a round is open.</summary>
    RoundOpen = 2,
    /// <summary>A bet that is not one of the chips.</summary>
    NotAChip = 3,
    /// <summary>A bet above the player's coins.</summary>
    NotEnoughCoins = 4,
}

public static class HighCardRefusals
{
    public static string Text(this HighCardRefusal refusal) => refusal switch
    {
        HighCardRefusal.NoRound => "请先下注",
        HighCardRefusal.RoundOpen => "这一局还没有结束",
        HighCardRefusal.NotAChip => "只能按筹码下注",
        HighCardRefusal.NotEnoughCoins => "金币不足",
        _ => "",
    };
}
