using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

/// <summary>Hands written as ranks before a suit letter: m 万, s 条, p 筒 ("123m 55p").</summary>
static class TileText
{
    public static List<Tile> Parse(string text)
    {
        var tiles = new List<Tile>();
        var ranks = new List<int>();
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            if (char.IsDigit(c)) { ranks.Add(c - '0'); continue; }
            var suit = c switch { 'm' => Suit.Characters, 's' => Suit.Bamboos, 'p' => Suit.Dots, _ => throw new FormatException($"bad suit letter {c}") };
            tiles.AddRange(ranks.Select(rank => Tile.Of(suit, rank)));
            ranks.Clear();
        }
        if (ranks.Count > 0) throw new FormatException("ranks without a suit letter");
        return tiles;
    }

    public static Tile One(string text) => Parse(text).Single();

    public static int[] Counts(string text)
    {
        var counts = new int[Tile.Kinds];
        foreach (var tile in Parse(text)) counts[tile.Index]++;
        return counts;
    }
}

/// <summary>A wall stacked so that the deal gives the hands wanted and the next draws come in the order wanted.</summary>
static class StackedWall
{
    /// <summary>Hands in seat order from the dealer (seat 0: 14 tiles, the others 13), then the draws; the rest of the set follows in kind order.</summary>
    public static Wall Build(string[] hands, string draws = "", Func<Tile, bool>? restFirst = null)
    {
        var order = new List<Tile>();
        for (var seat = 0; seat < hands.Length; seat++)
        {
            var hand = TileText.Parse(hands[seat]);
            Assert.Equal(seat == 0 ? 14 : 13, hand.Count);
            order.AddRange(hand);
        }
        order.AddRange(TileText.Parse(draws));
        var left = new int[Tile.Kinds];
        Array.Fill(left, Tile.CopiesPerKind);
        foreach (var tile in order) left[tile.Index]--;
        var rest = new List<Tile>();
        for (var kind = 0; kind < Tile.Kinds; kind++)
            for (var copy = 0; copy < left[kind]; copy++) rest.Add(new Tile((byte)kind));
        if (restFirst is not null) rest = [.. rest.Where(restFirst), .. rest.Where(t => !restFirst(t))];
        return Wall.InOrder([.. order, .. rest]);
    }

    public static MahjongTable Table(string[] hands, string draws = "", params Suit[] lacking)
    {
        var table = new MahjongTable(Build(hands, draws));
        for (var seat = 0; seat < lacking.Length; seat++) Assert.True(table.ChooseLacking(seat, lacking[seat]).Ok);
        return table;
    }
}
