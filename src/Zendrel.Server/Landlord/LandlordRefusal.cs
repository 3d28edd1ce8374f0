namespace Zendrel.Server.Landlord;

/// <summary>Why a move was refused; <see cref="None"/> when it was taken. The numbers go over the game link.</summary>
public enum LandlordRefusal : byte
{
    None = 0,
    UnknownSeat = 1,
    NotBidding = 2,
    NotPlaying = 3,
    GameOver = 4,
    NotYourTurn = 5,
    NoCards = 6,
    DuplicateCards = 7,
    CardsNotInHand = 8,
    InvalidShape = 9,
    NotDeclaredKind = 10,
    ShapeMismatch = 11,
    TooLow = 12,
    MustLead = 13,
    /// <summary>A move sent to a game server before any game was started there.</summary>
    NoGame = 14,
}

/// <summary>The texts shown to a player whose move was refused.</summary>
public static class LandlordRefusalText
{
    public static string For(LandlordRefusal refusal) => refusal switch
    {
        LandlordRefusal.None => "",
        LandlordRefusal.UnknownSeat => "没有这个座位",
        LandlordRefusal.NotBidding => "现在不是叫地主的时候",
        LandlordRefusal.NotPlaying => "现在还不能出牌",
        LandlordRefusal.GameOver => "本局已经结束",
        LandlordRefusal.NotYourTurn => "还没轮到你",
        LandlordRefusal.NoCards => "请先选牌",
        LandlordRefusal.DuplicateCards => "同一张牌不能出两次",
        LandlordRefusal.CardsNotInHand => "手里没有这些牌",
        LandlordRefusal.InvalidShape => "不是合法的牌型",
        LandlordRefusal.NotDeclaredKind => "这些牌不是所选的牌型",
        LandlordRefusal.ShapeMismatch => "牌型与上家不同",
        LandlordRefusal.TooLow => "管不上上家的牌",
        LandlordRefusal.MustLead => "轮到你首出，不能不出",
        LandlordRefusal.NoGame => "还没有开始牌局",
        _ => refusal.ToString(),
    };
}
