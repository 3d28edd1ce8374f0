using Zendrel.Server.Landlord;

namespace Zendrel.Server.Tests.Landlord;

/// <summary>Hands written as rank names: "3 3 10 J 2 小王 大王".</summary>
static class Ranks
{
    static readonly string[] Names = ["3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A", "2", "小王", "大王"];

    public static int Of(string name)
    {
        var rank = Array.IndexOf(Names, name);
        if (rank < 0) throw new ArgumentException("no rank " + name);
        return rank;
    }

    public static RankCounts Counts(string ranks)
    {
        var counts = RankCounts.Empty;
        foreach (var name in ranks.Split(' ', StringSplitOptions.RemoveEmptyEntries)) counts = counts.Add(Of(name), 1);
        return counts;
    }

    /// <summary>Cards of the given ranks taken from a hand, lowest suits first.</summary>
    public static byte[] Pick(IReadOnlyList<byte> hand, string ranks)
    {
        var into = new byte[20];
        Assert.True(LandlordCards.TryTake(hand, Counts(ranks), into, out var count), $"the hand lacks {ranks}");
        return into[..count];
    }

    public static LandlordMove Lead(string ranks)
    {
        Assert.Equal(LandlordRefusal.None, LandlordShapes.Choose(Counts(ranks), null, null, out var move));
        return move;
    }
}
