namespace Zendrel.Server.Mahjong;

/// <summary>The tiles not yet drawn, in drawing order.</summary>
public sealed class Wall
{
    readonly Tile[] _tiles;
    int _next;

    Wall(Tile[] tiles) => _tiles = tiles;

    public int Remaining => _tiles.Length - _next;

    /// <summary>The full 108-tile set shuffled by a seeded random source.</summary>
    public static Wall Shuffled(Random random)
    {
        var tiles = new Tile[Tile.SetSize];
        for (var i = 0; i < tiles.Length; i++) tiles[i] = new Tile((byte)(i / Tile.CopiesPerKind));
        random.Shuffle(tiles);
        return new Wall(tiles);
    }

    /// <summary>A wall in a given order; it must be the full set, each kind four times.</summary>
    public static Wall InOrder(IReadOnlyList<Tile> order)
    {
        if (order.Count != Tile.SetSize) throw new ArgumentException($"a wall holds {Tile.SetSize} tiles, not {order.Count}", nameof(order));
        Span<int> copies = stackalloc int[Tile.Kinds];
        foreach (var tile in order)
            if (++copies[tile.Index] > Tile.CopiesPerKind) throw new ArgumentException($"more than {Tile.CopiesPerKind} copies of {tile}", nameof(order));
        return new Wall([.. order]);
    }

    public Tile Draw()
    {
        if (_next == _tiles.Length) throw new InvalidOperationException("the wall is empty");
        return _tiles[_next++];
    }
}
