namespace Zendrel.Server.Mahjong;

/// <summary>The three suits of the 108-tile set.</summary>
public enum Suit : byte
{
    Characters = 0,
    Bamboos = 1,
    Dots = 2,
}

/// <summary>One tile kind: suit and rank 1 to 9, stored as an index 0 to 26 (suit * 9 + rank - 1).</summary>
public readonly record struct Tile
{
    public const int Kinds = 27;
    public const int CopiesPerKind = 4;
    public const int SetSize = Kinds * CopiesPerKind;

    public byte Index { get; }

    public Tile(byte index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Kinds);
        Index = index;
    }

    public static Tile Of(Suit suit, int rank)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rank, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rank, 9);
        return new Tile((byte)((int)suit * 9 + rank - 1));
    }

    public Suit Suit => (Suit)(Index / 9);
    public int Rank => Index % 9 + 1;

    public override string ToString() => Rank + SuitName(Suit);

    public static string SuitName(Suit suit) => suit switch
    {
        Suit.Characters => "万",
        Suit.Bamboos => "条",
        _ => "筒",
    };
}
