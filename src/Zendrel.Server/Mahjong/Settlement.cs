namespace Zendrel.Server.Mahjong;

public enum PaymentReason : byte
{
    /// <summary>点炮: the discarder pays the winner the hand's points.</summary>
    DiscardWin,
    /// <summary>自摸: every seat still playing pays the hand's points plus one.</summary>
    SelfDrawnWin,
    /// <summary>查花猪: at the wall's end a seat holding its lacking suit pays the cap to each other seat still playing that does not.</summary>
    HoldsLackingSuit,
    /// <summary>查大叫: at the wall's end a seat not ready pays each ready seat the best hand it waits on.</summary>
    NotReady,
}

public sealed record Payment(int From, int To, int Points, PaymentReason Reason);

/// <summary>The end of a hand: every payment in order and each seat's total.</summary>
public sealed record Settlement(IReadOnlyList<Payment> Payments, IReadOnlyList<int> Totals, bool WallEmptied);
