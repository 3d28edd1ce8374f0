namespace Zendrel.Server.Mahjong;

/// <summary>
/// Shapes of a concealed hand given as counts per tile kind (27 entries) beside a number of laid melds:
/// complete hands (four sets and a pair, or seven pairs), all-pung hands and the distance to ready.
/// </summary>
public static class HandShape
{
    /// <summary>Sets and a pair: the concealed tiles make 4 - melds sets (pungs or runs) and one pair.</summary>
    public static bool IsStandardWin(ReadOnlySpan<int> counts, int melds)
    {
        if (Total(counts) != 14 - 3 * melds) return false;
        Span<int> work = stackalloc int[Tile.Kinds];
        for (var pair = 0; pair < Tile.Kinds; pair++)
        {
            if (counts[pair] < 2) continue;
            counts.CopyTo(work);
            work[pair] -= 2;
            if (AllSets(work)) return true;
        }
        return false;
    }

    /// <summary>Seven pairs: no melds and fourteen tiles in pairs (four of a kind counts as two pairs).</summary>
    public static bool IsSevenPairs(ReadOnlySpan<int> counts, int melds)
    {
        if (melds != 0 || Total(counts) != 14) return false;
        foreach (var count in counts)
            if (count % 2 != 0) return false;
        return true;
    }

    public static bool IsWinning(ReadOnlySpan<int> counts, int melds) => IsSevenPairs(counts, melds) || IsStandardWin(counts, melds);

    /// <summary>A standard win whose concealed sets are all pungs (no runs).</summary>
    public static bool IsAllPungs(ReadOnlySpan<int> counts, int melds)
    {
        if (Total(counts) != 14 - 3 * melds) return false;
        var pairs = 0;
        foreach (var count in counts)
        {
            if (count == 2) pairs++;
            else if (count != 0 && count != 3) return false;
        }
        return pairs == 1;
    }

    /// <summary>
    /// Tiles still missing to be ready, minus one: -1 for a complete hand, 0 for a ready hand. Counts any tile
    /// as usable; callers handle the lacking suit.
    /// </summary>
    public static int Shanten(ReadOnlySpan<int> counts, int melds)
    {
        var setsNeeded = 4 - melds;
        // Per suit, the most partial sets found beside each number of whole sets, with and without the pair.
        Span<int> partials = stackalloc int[3 * SuitOptions];
        partials.Fill(-1);
        Span<int> work = stackalloc int[9];
        for (var suit = 0; suit < 3; suit++)
        {
            counts.Slice(suit * 9, 9).CopyTo(work);
            SearchSuit(work, 0, 0, 0, false, setsNeeded, partials.Slice(suit * SuitOptions, SuitOptions));
        }
        var best = 2 * setsNeeded;
        for (var a = 0; a < SuitOptions; a++)
        {
            if (partials[a] < 0) continue;
            for (var b = 0; b < SuitOptions; b++)
            {
                if (partials[SuitOptions + b] < 0) continue;
                for (var c = 0; c < SuitOptions; c++)
                {
                    if (partials[2 * SuitOptions + c] < 0) continue;
                    var pairs = a / 5 + b / 5 + c / 5;
                    var sets = a % 5 + b % 5 + c % 5;
                    if (pairs > 1 || sets > setsNeeded) continue;
                    var usable = Math.Min(partials[a] + partials[SuitOptions + b] + partials[2 * SuitOptions + c], setsNeeded - sets);
                    best = Math.Min(best, 2 * (setsNeeded - sets) - usable - pairs);
                }
            }
        }
        if (melds == 0)
        {
            var pairCount = 0;
            foreach (var count in counts) pairCount += count / 2;
            best = Math.Min(best, 6 - pairCount);
        }
        return best;
    }

    /// <summary>Tile kinds that complete a hand one tile short, leaving out kinds whose four copies the player already holds.</summary>
    public static List<Tile> Waits(ReadOnlySpan<int> counts, int melds, ReadOnlySpan<int> held)
    {
        var waits = new List<Tile>();
        Span<int> work = stackalloc int[Tile.Kinds];
        counts.CopyTo(work);
        for (var kind = 0; kind < Tile.Kinds; kind++)
        {
            if (held[kind] >= Tile.CopiesPerKind) continue;
            work[kind]++;
            if (IsWinning(work, melds)) waits.Add(new Tile((byte)kind));
            work[kind]--;
        }
        return waits;
    }

    public static int Total(ReadOnlySpan<int> counts)
    {
        var total = 0;
        foreach (var count in counts) total += count;
        return total;
    }

    // The lowest tile left must open a pung or a run: taking the pung first never loses a decomposition.
    static bool AllSets(Span<int> counts)
    {
        for (var kind = 0; kind < Tile.Kinds; kind++)
        {
            if (counts[kind] == 0) continue;
            if (counts[kind] >= 3)
            {
                counts[kind] -= 3;
                kind--;
                continue;
            }
            var rank = kind % 9;
            if (rank > 6 || counts[kind + 1] == 0 || counts[kind + 2] == 0) return false;
            counts[kind]--;
            counts[kind + 1]--;
            counts[kind + 2]--;
            kind--;
        }
        return true;
    }

    // Options of one suit: index pair * 5 + sets, holding the most partial sets seen.
    const int SuitOptions = 10;

    static void SearchSuit(Span<int> counts, int rank, int sets, int partials, bool pair, int setsNeeded, Span<int> best)
    {
        while (rank < 9 && counts[rank] == 0) rank++;
        if (rank == 9)
        {
            ref var slot = ref best[(pair ? 5 : 0) + sets];
            slot = Math.Max(slot, partials);
            return;
        }
        if (counts[rank] >= 3 && sets < setsNeeded)
        {
            counts[rank] -= 3;
            SearchSuit(counts, rank, sets + 1, partials, pair, setsNeeded, best);
            counts[rank] += 3;
        }
        if (rank <= 6 && sets < setsNeeded && counts[rank + 1] > 0 && counts[rank + 2] > 0)
        {
            counts[rank]--; counts[rank + 1]--; counts[rank + 2]--;
            SearchSuit(counts, rank, sets + 1, partials, pair, setsNeeded, best);
            counts[rank]++; counts[rank + 1]++; counts[rank + 2]++;
        }
        var roomForPartial = sets + partials < setsNeeded;
        if (counts[rank] >= 2)
        {
            counts[rank] -= 2;
            if (!pair) SearchSuit(counts, rank, sets, partials, true, setsNeeded, best);
            if (roomForPartial) SearchSuit(counts, rank, sets, partials + 1, pair, setsNeeded, best);
            counts[rank] += 2;
        }
        if (roomForPartial && rank <= 7 && counts[rank + 1] > 0)
        {
            counts[rank]--; counts[rank + 1]--;
            SearchSuit(counts, rank, sets, partials + 1, pair, setsNeeded, best);
            counts[rank]++; counts[rank + 1]++;
        }
        if (roomForPartial && rank <= 6 && counts[rank + 2] > 0)
        {
            counts[rank]--; counts[rank + 2]--;
            SearchSuit(counts, rank, sets, partials + 1, pair, setsNeeded, best);
            counts[rank]++; counts[rank + 2]++;
        }
        counts[rank]--;
        SearchSuit(counts, rank, sets, partials, pair, setsNeeded, best);
        counts[rank]++;
    }
}
