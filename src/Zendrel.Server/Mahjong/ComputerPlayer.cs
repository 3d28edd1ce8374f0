namespace Zendrel.Server.Mahjong;

/// <summary>
/// A computer seat: lacks its shortest suit, always wins when it can, kongs and pungs when that brings the hand
/// no further from ready, and discards the tile whose loss leaves the hand nearest to ready with the most
/// tiles to improve it. It sees only its own hand.
/// </summary>
public static class ComputerPlayer
{
    /// <summary>Makes the seat's move when it owes one; false when it owes none.</summary>
    public static bool Act(MahjongTable table, int seat)
    {
        var state = table.Seat(seat);
        MoveResult result;
        switch (table.Phase)
        {
            case TablePhase.ChoosingLacking when state.Lacking is null:
                result = table.ChooseLacking(seat, ShortestSuit(state));
                break;
            case TablePhase.Claims when table.ClaimOptionsFor(seat) is var options and not ClaimOptions.None:
                result = table.ClaimDiscard(seat, ChooseClaim(state, table.Discard!.Value, options));
                break;
            case TablePhase.Turn when table.CurrentSeat == seat && !state.HasWon:
                result = PlayTurn(table, seat, state);
                break;
            default:
                return false;
        }
        if (!result.Ok) throw new InvalidOperationException($"computer seat {seat} made a refused move: {result.Reason}");
        return true;
    }

    static Suit ShortestSuit(SeatState state)
    {
        var best = Suit.Characters;
        var fewest = int.MaxValue;
        foreach (var suit in Enum.GetValues<Suit>())
        {
            var count = 0;
            for (var rank = 1; rank <= 9; rank++) count += state.CountOf(Tile.Of(suit, rank));
            if (count < fewest) (best, fewest) = (suit, count);
        }
        return best;
    }

    static Claim ChooseClaim(SeatState state, Tile tile, ClaimOptions options)
    {
        if (options.HasFlag(ClaimOptions.Win)) return Claim.Win;
        Span<int> counts = stackalloc int[Tile.Kinds];
        UsableCounts(state, counts);
        var now = HandShape.Shanten(counts, state.Melds.Count);
        counts[tile.Index] -= 2;
        if (options.HasFlag(ClaimOptions.Kong))
        {
            counts[tile.Index]--;
            var afterKong = HandShape.Shanten(counts, state.Melds.Count + 1);
            counts[tile.Index]++;
            if (afterKong <= now) return Claim.Kong;
        }
        if (!options.HasFlag(ClaimOptions.Pung)) return Claim.Pass;
        // A hand holding its lacking suit discards from it after the pung, so its usable tiles stay as they are.
        var afterPung = state.HoldsLacking
            ? HandShape.Shanten(counts, state.Melds.Count + 1)
            : BestDiscard(counts, state.Melds.Count + 1, state.Lacking).Shanten;
        if (afterPung < now) return Claim.Pung;
        return Claim.Pass;
    }

    static MoveResult PlayTurn(MahjongTable table, int seat, SeatState state)
    {
        if (table.DrewThisTurn && !state.HoldsLacking && HandShape.IsWinning(state.Hand, state.Melds.Count)) return table.WinSelfDrawn(seat);

        if (state.HoldsLacking) return table.DiscardTile(seat, LackingDiscard(state));

        Span<int> counts = stackalloc int[Tile.Kinds];
        UsableCounts(state, counts);
        var (discard, now) = BestDiscard(counts, state.Melds.Count, state.Lacking);
        if (table.Wall.Remaining > 0)
            for (var kind = 0; kind < Tile.Kinds; kind++)
            {
                var tile = new Tile((byte)kind);
                var copies = counts[kind];
                var addsToPung = copies > 0 && state.Melds.Any(m => m.Kind == MeldKind.Pung && m.Tile == tile);
                if (copies < Tile.CopiesPerKind && !addsToPung) continue;
                var taken = copies == Tile.CopiesPerKind ? Tile.CopiesPerKind : 1;
                counts[kind] -= taken;
                var after = HandShape.Shanten(counts, state.Melds.Count + (taken == 1 ? 0 : 1));
                counts[kind] += taken;
                if (after <= now) return table.DeclareKong(seat, tile);
            }
        return table.DiscardTile(seat, discard);
    }

    // The lacking suit goes first, lonely tiles before pairs.
    static Tile LackingDiscard(SeatState state)
    {
        var lacking = state.Lacking!.Value;
        Tile? best = null;
        for (var rank = 1; rank <= 9; rank++)
        {
            var tile = Tile.Of(lacking, rank);
            if (state.CountOf(tile) > 0 && (best is null || state.CountOf(tile) < state.CountOf(best.Value))) best = tile;
        }
        return best!.Value;
    }

    /// <summary>The discard leaving the lowest distance to ready, then the most live tiles that lower it, then an edge tile.</summary>
    static (Tile Tile, int Shanten) BestDiscard(Span<int> counts, int melds, Suit? lacking)
    {
        var bestTile = default(Tile);
        int bestShanten = int.MaxValue, bestAccepted = -1, bestEdge = -1;
        for (var kind = 0; kind < Tile.Kinds; kind++)
        {
            if (counts[kind] == 0) continue;
            counts[kind]--;
            var shanten = HandShape.Shanten(counts, melds);
            var accepted = shanten <= bestShanten ? Accepted(counts, melds, shanten, lacking) : 0;
            counts[kind]++;
            var edge = Math.Abs(kind % 9 - 4);
            if (shanten < bestShanten || (shanten == bestShanten && (accepted > bestAccepted || (accepted == bestAccepted && edge > bestEdge))))
                (bestTile, bestShanten, bestAccepted, bestEdge) = (new Tile((byte)kind), shanten, accepted, edge);
        }
        return (bestTile, bestShanten);
    }

    // Copies not in this hand of every kind that would bring the hand nearer to ready.
    static int Accepted(Span<int> counts, int melds, int shanten, Suit? lacking)
    {
        var accepted = 0;
        for (var kind = 0; kind < Tile.Kinds; kind++)
        {
            if ((Suit)(kind / 9) == lacking || counts[kind] >= Tile.CopiesPerKind || !Near(counts, kind)) continue;
            counts[kind]++;
            if (HandShape.Shanten(counts, melds) < shanten) accepted += Tile.CopiesPerKind - counts[kind] + 1;
            counts[kind]--;
        }
        return accepted;
    }

    // Only a tile within two ranks of one held can join a set.
    static bool Near(Span<int> counts, int kind)
    {
        var rank = kind % 9;
        for (var other = Math.Max(0, rank - 2); other <= Math.Min(8, rank + 2); other++)
            if (counts[kind - rank + other] > 0) return true;
        return false;
    }

    // The hand without its lacking suit, which can never join a set.
    static void UsableCounts(SeatState state, Span<int> counts)
    {
        state.Hand.CopyTo(counts);
        if (state.Lacking is { } lacking) counts.Slice((int)lacking * 9, 9).Clear();
    }
}
