using System.Numerics;

namespace Zendrel.Server.Landlord;

/// <summary>How many cards of each of the 15 ranks a set holds, four bits a rank in one word.</summary>
public readonly record struct RankCounts(ulong Bits)
{
    const ulong LowNibbles = 0x0F0F0F0F0F0F0F0FUL;
    const ulong NibbleOnes = 0x1111111111111111UL & ((1UL << (4 * LandlordCards.Ranks)) - 1);

    public static RankCounts Empty => default;

    public int this[int rank] => (int)(Bits >> (rank * 4)) & 0xF;

    public bool IsEmpty => Bits == 0;

    public int Total
    {
        get
        {
            var bytes = (Bits & LowNibbles) + ((Bits >> 4) & LowNibbles);
            return (int)((bytes * 0x0101010101010101UL) >> 56);
        }
    }

    /// <summary>How many ranks are present at all.</summary>
    public int Distinct
    {
        get
        {
            var any = Bits | (Bits >> 1) | (Bits >> 2) | (Bits >> 3);
            return BitOperations.PopCount(any & NibbleOnes);
        }
    }

    public RankCounts With(int rank, int count) =>
        new((Bits & ~(0xFUL << (rank * 4))) | ((ulong)count << (rank * 4)));

    public RankCounts Add(int rank, int count) => new(Bits + ((ulong)count << (rank * 4)));

    /// <summary>Every rank holds at least as many cards as in <paramref name="other"/>.</summary>
    public bool Contains(RankCounts other)
    {
        for (var rank = 0; rank < LandlordCards.Ranks; rank++)
            if (this[rank] < other[rank]) return false;
        return true;
    }

    /// <summary>Removes <paramref name="other"/>; it must be contained.</summary>
    public RankCounts Minus(RankCounts other) => new(Bits - other.Bits);

    public static RankCounts Of(ReadOnlySpan<byte> cards)
    {
        var counts = Empty;
        foreach (var card in cards) counts = counts.Add(LandlordCards.Rank(card), 1);
        return counts;
    }

    public static RankCounts Of(IReadOnlyList<byte> cards)
    {
        var counts = Empty;
        for (var i = 0; i < cards.Count; i++) counts = counts.Add(LandlordCards.Rank(cards[i]), 1);
        return counts;
    }

    /// <summary>Ranks written by name with spaces between: "3 3 10 J 小王".</summary>
    public static RankCounts Parse(string ranks)
    {
        var counts = Empty;
        foreach (var name in ranks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rank = LandlordCards.RankOf(name);
            if (rank < 0) throw new FormatException($"'{name}' is not a rank");
            counts = counts.Add(rank, 1);
        }
        return counts;
    }

    /// <summary>A run of <paramref name="length"/> ranks from <paramref name="rank"/>, <paramref name="each"/> cards each.</summary>
    public static RankCounts Run(int rank, int length, int each)
    {
        var counts = Empty;
        for (var r = rank; r < rank + length; r++) counts = counts.Add(r, each);
        return counts;
    }

    public override string ToString()
    {
        var parts = new List<string>();
        for (var rank = 0; rank < LandlordCards.Ranks; rank++)
            for (var i = 0; i < this[rank]; i++) parts.Add(LandlordCards.RankName(rank));
        return string.Join(" ", parts);
    }
}
