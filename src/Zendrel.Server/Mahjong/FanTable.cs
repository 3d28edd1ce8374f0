namespace Zendrel.Server.Mahjong;

/// <summary>The patterns that score, each worth the fan given in <see cref="FanTable.FanOf"/>.</summary>
public enum Fan : byte
{
    PingHu,
    DuiDuiHu,
    QiDui,
    QingYiSe,
    Gen,
    GangShangKaiHua,
}

/// <summary>A winning hand's patterns (根 listed once per four of a kind), its fan and its points.</summary>
public sealed record HandValue(IReadOnlyList<Fan> Fans, int FanCount, int Points);

/// <summary>
/// The fan table: 平胡 0, 对对胡 1, 七对 2, 清一色 2, 根 1 for each four of a kind held, 杠上开花 1.
/// A hand is worth 2^fan points, capped at <see cref="CapFan"/> fan.
/// </summary>
public static class FanTable
{
    public const int CapFan = 4;
    public const int CapPoints = 1 << CapFan;

    public static int FanOf(Fan fan) => fan switch
    {
        Fan.PingHu => 0,
        Fan.DuiDuiHu => 1,
        Fan.QiDui => 2,
        Fan.QingYiSe => 2,
        Fan.Gen => 1,
        _ => 1,
    };

    public static string NameOf(Fan fan) => fan switch
    {
        Fan.PingHu => "平胡",
        Fan.DuiDuiHu => "对对胡",
        Fan.QiDui => "七对",
        Fan.QingYiSe => "清一色",
        Fan.Gen => "根",
        _ => "杠上开花",
    };

    /// <summary>Values a complete hand: concealed counts with the winning tile included, and the laid melds.</summary>
    public static HandValue Evaluate(ReadOnlySpan<int> concealed, IReadOnlyList<Meld> melds, bool kongReplacement)
    {
        var fans = new List<Fan>();
        if (HandShape.IsSevenPairs(concealed, melds.Count)) fans.Add(Fan.QiDui);
        else if (HandShape.IsAllPungs(concealed, melds.Count)) fans.Add(Fan.DuiDuiHu);
        else if (HandShape.IsStandardWin(concealed, melds.Count)) fans.Add(Fan.PingHu);
        else throw new ArgumentException("not a complete hand", nameof(concealed));

        Span<int> held = stackalloc int[Tile.Kinds];
        concealed.CopyTo(held);
        foreach (var meld in melds) held[meld.Tile.Index] += meld.TileCount;
        if (OneSuit(held)) fans.Add(Fan.QingYiSe);
        foreach (var count in held)
            if (count == Tile.CopiesPerKind) fans.Add(Fan.Gen);
        if (kongReplacement) fans.Add(Fan.GangShangKaiHua);

        var fanCount = 0;
        foreach (var fan in fans) fanCount += FanOf(fan);
        return new HandValue(fans, fanCount, 1 << Math.Min(fanCount, CapFan));
    }

    static bool OneSuit(ReadOnlySpan<int> held)
    {
        var suits = 0;
        for (var kind = 0; kind < Tile.Kinds; kind++)
            if (held[kind] > 0) suits |= 1 << (kind / 9);
        return suits is 1 or 2 or 4;
    }
}
