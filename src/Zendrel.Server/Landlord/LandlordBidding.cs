namespace Zendrel.Server.Landlord;

/// <summary>
/// 叫地主 / 抢地主. From the first bidder on, each seat may call (叫) once. After the first call each seat that has
/// not yet declined, in turn after the caller, may rob (抢) once; if anyone robbed, the caller has the last word and
/// may rob back. The landlord is the last to call or rob; each rob doubles the stake, so at most three doublings.
/// When all three decline to call the cards are dealt again.
/// </summary>
public sealed class LandlordBidding
{
    readonly int[] _order = new int[LandlordTable.Seats + 1];
    int _orderCount;
    int _next;
    readonly bool[] _declined = new bool[LandlordTable.Seats];
    bool _callerHadLastWord;

    public LandlordBidding(int firstBidder)
    {
        for (var i = 0; i < LandlordTable.Seats; i++) _order[_orderCount++] = (firstBidder + i) % LandlordTable.Seats;
        Turn = firstBidder;
    }

    /// <summary>The seat to decide now; -1 once bidding is over.</summary>
    public int Turn { get; private set; }

    /// <summary>The seat that called first; -1 while nobody has.</summary>
    public int Caller { get; private set; } = -1;

    /// <summary>The seat that would be landlord if bidding ended now; -1 while nobody has called.</summary>
    public int Candidate { get; private set; } = -1;

    public int Robs { get; private set; }

    public bool IsRobbing => Caller >= 0;

    public bool IsOver => Turn < 0;

    public bool AllDeclined => IsOver && Caller < 0;

    /// <summary>The seat whose turn it is calls or robs (<paramref name="take"/>) or declines.</summary>
    internal void Decide(bool take)
    {
        var seat = Turn;
        _next++;
        if (Caller < 0)
        {
            if (take) StartRobbing(seat);
            else _declined[seat] = true;
        }
        else if (take)
        {
            Candidate = seat;
            Robs++;
        }

        if (_next == _orderCount && Robs > 0 && !_callerHadLastWord)
        {
            _callerHadLastWord = true;
            _order[_orderCount++] = Caller;
        }
        Turn = _next < _orderCount ? _order[_next] : -1;
    }

    /// <summary>The seats after the caller that have not declined may now rob, in turn.</summary>
    void StartRobbing(int caller)
    {
        Caller = Candidate = caller;
        _orderCount = 0;
        _next = 0;
        for (var i = 1; i < LandlordTable.Seats; i++)
        {
            var other = (caller + i) % LandlordTable.Seats;
            if (!_declined[other]) _order[_orderCount++] = other;
        }
    }
}
