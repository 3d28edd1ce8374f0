namespace Zendrel.Server.Mahjong;

/// <summary>A win: the winning tile, how it came and what the hand was worth.</summary>
public sealed record WinRecord(Tile Tile, bool SelfDrawn, int FromSeat, HandValue Value, int Order);

/// <summary>One seat's tiles and standing; changed only by <see cref="MahjongTable"/>.</summary>
public sealed class SeatState
{
    readonly int[] _hand = new int[Tile.Kinds];
    readonly List<Meld> _melds = [];
    readonly List<Tile> _discards = [];

    public ReadOnlySpan<int> Hand => _hand;
    public int HandCount => HandShape.Total(_hand);
    public IReadOnlyList<Meld> Melds => _melds;
    public IReadOnlyList<Tile> Discards => _discards;
    public Suit? Lacking { get; internal set; }
    public WinRecord? Win { get; internal set; }
    public bool HasWon => Win is not null;

    public int CountOf(Tile tile) => _hand[tile.Index];

    public bool HoldsSuit(Suit suit)
    {
        var first = (int)suit * 9;
        for (var kind = first; kind < first + 9; kind++)
            if (_hand[kind] > 0) return true;
        return false;
    }

    /// <summary>A 花猪: the hand still holds tiles of its lacking suit.</summary>
    public bool HoldsLacking => Lacking is { } suit && HoldsSuit(suit);

    /// <summary>Copies of each kind in the hand and the melds.</summary>
    public void CountHeld(Span<int> held)
    {
        _hand.CopyTo(held);
        foreach (var meld in _melds) held[meld.Tile.Index] += meld.TileCount;
    }

    /// <summary>Tiles in the hand, melds and discards.</summary>
    public int TilesOnTable()
    {
        var total = HandCount + _discards.Count;
        foreach (var meld in _melds) total += meld.TileCount;
        return total;
    }

    /// <summary>Kinds that would complete the hand; none for a hand holding its lacking suit.</summary>
    public List<Tile> Waits()
    {
        if (HoldsLacking) return [];
        Span<int> held = stackalloc int[Tile.Kinds];
        CountHeld(held);
        var waits = HandShape.Waits(_hand, _melds.Count, held);
        if (Lacking is { } lacking) waits.RemoveAll(tile => tile.Suit == lacking);
        return waits;
    }

    internal void Add(Tile tile) => _hand[tile.Index]++;
    internal void Remove(Tile tile, int copies = 1) => _hand[tile.Index] -= copies;
    internal void AddMeld(Meld meld) => _melds.Add(meld);
    internal void ReplaceMeld(int index, Meld meld) => _melds[index] = meld;
    internal void AddDiscard(Tile tile) => _discards.Add(tile);
    internal void TakeLastDiscard() => _discards.RemoveAt(_discards.Count - 1);
}
