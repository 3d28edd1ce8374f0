using System.Runtime.InteropServices;

namespace Zendrel.Server.Landlord;

/// <summary>
/// The hint: every legal play of a hand, the most sensible first (the one leaving the hand easiest to play out,
/// then the lowest). Keeps its buffers, so asking again allocates nothing once they have grown.
/// </summary>
public sealed class LandlordHint
{
    readonly List<LandlordMove> _moves = new(256);
    int[] _costs = new int[256];

    public IReadOnlyList<LandlordMove> Moves => _moves;

    /// <summary>Lists the legal plays of <paramref name="hand"/> against <paramref name="toBeat"/>; returns how many.</summary>
    public int Suggest(RankCounts hand, LandlordMove? toBeat)
    {
        LandlordSearch.FindAll(hand, toBeat, _moves);
        if (_costs.Length < _moves.Count) _costs = new int[_moves.Count * 2];
        var moves = CollectionsMarshal.AsSpan(_moves);
        var costs = _costs.AsSpan(0, moves.Length);
        for (var i = 0; i < moves.Length; i++) costs[i] = CostOf(hand, moves[i]);
        costs.Sort(moves);
        return moves.Length;
    }

    /// <summary>What playing <paramref name="move"/> leaves: the rest's value, the move's rank to break ties; going out is best.</summary>
    public static int CostOf(RankCounts hand, LandlordMove move)
    {
        var rest = hand.Minus(move.Cards);
        return rest.IsEmpty ? int.MinValue : LandlordHandValue.Of(rest) + move.Rank;
    }
}
