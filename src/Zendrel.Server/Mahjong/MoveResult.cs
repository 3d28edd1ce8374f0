/*
 * Answers a move with one stored refusal code, from which both the success flag and the readable
 * sentence are computed, so the two cannot disagree. Being a record struct, two answers with the
 * same code compare equal.
 */
namespace Zendrel.Server.Mahjong;

/// <summary>Why a move was refused; <see cref="None"/> when it was applied.</summary>
public enum Refusal : byte
{
    /// <summary>
    /// Stays first, at value zero, so a default MoveResult counts as applied.
    /// </summary>
    None,
    NoSuchSeat,
    NoSuchSuit,
    WrongPhase,
    NotYourTurn,
    AlreadyWon,
    LackingAlreadyChosen,
    TileNotHeld,
    LackingSuitFirst,
    LackingSuitTile,
    NoDrawThisTurn,
    HoldsLackingSuit,
    NotComplete,
    NoKong,
    WallEmpty,
    NoClaimOwed,
    ClaimNotPossible,
    NoSuchTile,
    NoHand,
}

/// <summary>The answer to a move: applied, or refused with a reason and nothing changed.</summary>
public readonly record struct MoveResult(Refusal Refusal)
{
    /// <summary>
    /// An applied move carries no data of its own, so one shared value is enough.
    /// </summary>
    public static readonly MoveResult Applied = new(Refusal.None);

    public bool Ok => Refusal == Refusal.None;

    /// <summary>
    /// The last arm serves NoHand and also any value without an arm of its own: a Refusal member
    /// added without one here compiles, but reads as "no hand is being played".
    /// </summary>
    public string Reason => Refusal switch
    {
        Refusal.None => "",
        Refusal.NoSuchSeat => "no such seat",
        Refusal.NoSuchSuit => "no such suit",
        Refusal.WrongPhase => "that move does not fit this stage of the hand",
        Refusal.NotYourTurn => "it is not this seat's turn",
        Refusal.AlreadyWon => "this seat has already won",
        Refusal.LackingAlreadyChosen => "the lacking suit is already chosen",
        Refusal.TileNotHeld => "the hand does not hold that tile",
        Refusal.LackingSuitFirst => "tiles of the lacking suit must be discarded first",
        Refusal.LackingSuitTile => "tiles of the lacking suit cannot be melded",
        Refusal.NoDrawThisTurn => "a self-drawn win needs a tile drawn this turn",
        Refusal.HoldsLackingSuit => "a hand holding its lacking suit cannot win",
        Refusal.NotComplete => "the hand is not complete",
        Refusal.NoKong => "no four of that tile and no pung of it to add to",
        Refusal.WallEmpty => "the wall has no tile left to replace a kong",
        Refusal.NoClaimOwed => "this seat has no claim to answer",
        Refusal.ClaimNotPossible => "that claim does not fit the hand",
        Refusal.NoSuchTile => "no such tile",
        _ => "no hand is being played: sit down first",
    };
}
