namespace Zendrel.Server.Landlord;

/// <summary>
/// One play: its combination, the rank index of its body (the lowest rank of a chain), the number of ranks in the
/// body's chain (1 for what is not a chain) and the ranks of all its cards, wings included.
/// </summary>
public readonly record struct LandlordMove(LandlordKind Kind, byte Rank, byte Length, RankCounts Cards)
{
    public int CardCount => Cards.Total;

    /// <summary>
    /// The rocket beats everything; a bomb beats every other combination and a lower bomb; otherwise the same
    /// combination with the same chain length and a higher body beats.
    /// </summary>
    public bool Beats(LandlordMove other)
    {
        if (Kind == LandlordKind.Rocket) return true;
        if (other.Kind == LandlordKind.Rocket) return false;
        if (Kind == LandlordKind.Bomb) return other.Kind != LandlordKind.Bomb || Rank > other.Rank;
        if (other.Kind == LandlordKind.Bomb) return false;
        return Kind == other.Kind && Length == other.Length && Rank > other.Rank;
    }

    public bool IsBombOrRocket => Kind is LandlordKind.Bomb or LandlordKind.Rocket;

    public override string ToString() => $"{Kind} {Cards}";
}
