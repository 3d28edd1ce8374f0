namespace Zendrel.Server.Mahjong;

public enum MeldKind : byte
{
    Pung,
    ExposedKong,
    ConcealedKong,
    AddedKong,
}

/// <summary>A pung or kong laid on the table; <see cref="FromSeat"/> is the discarder, or the owner for concealed and added kongs.</summary>
public readonly record struct Meld(MeldKind Kind, Tile Tile, int FromSeat)
{
    public int TileCount => Kind == MeldKind.Pung ? 3 : 4;
    public bool IsKong => Kind != MeldKind.Pung;
}
