namespace Zendrel.Server.Landlord;

/// <summary>What became of a move: taken, or refused with a reason the player can read.</summary>
public readonly record struct LandlordOutcome(LandlordRefusal Refusal)
{
    public bool Accepted => Refusal == LandlordRefusal.None;

    public string Reason => LandlordRefusalText.For(Refusal);

    public static implicit operator LandlordOutcome(LandlordRefusal refusal) => new(refusal);
}
