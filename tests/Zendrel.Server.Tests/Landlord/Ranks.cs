using Zendrel.Server.Landlord;

namespace Zendrel.Server.Tests.Landlord;

/// <summary>Hands written as rank names: "3 3 10 J 2 小王 大王".</summary>
static class Ranks
{
    public static int Of(string name) => LandlordCards.RankOf(name);

    public static RankCounts Counts(string ranks) => RankCounts.Parse(ranks);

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
