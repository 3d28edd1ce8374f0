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
        Span<int> work = stackalloc int[Tile.Kinds];
        counts.CopyTo(work);
        var best = 2 * (4 - melds);
        SearchSets(work, 0, 0, 0, false, 4 - melds, ref best);
        if (melds == 0)
        {
            var pairs = 0;
            foreach (var count in counts) pairs += count / 2;
            best = Math.Min(best, 6 - pairs);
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

    static void SearchSets(Span<int> counts, int kind, int sets, int partials, bool pair, int setsNeeded, ref int best)
    {
        while (kind < Tile.Kinds && counts[kind] == 0) kind++;
        if (kind == Tile.Kinds)
        {
            var usable = Math.Min(partials, setsNeeded - sets);
            best = Math.Min(best, 2 * (setsNeeded - sets) - usable - (pair ? 1 : 0));
            return;
        }
        var rank = kind % 9;
        if (counts[kind] >= 3 && sets < setsNeeded)
        {
            counts[kind] -= 3;
            SearchSets(counts, kind, sets + 1, partials, pair, setsNeeded, ref best);
            counts[kind] += 3;
        }
        if (rank <= 6 && sets < setsNeeded && counts[kind + 1] > 0 && counts[kind + 2] > 0)
        {
            counts[kind]--; counts[kind + 1]--; counts[kind + 2]--;
            SearchSets(counts, kind, sets + 1, partials, pair, setsNeeded, ref best);
            counts[kind]++; counts[kind + 1]++; counts[kind + 2]++;
        }
        var roomForPartial = sets + partials < setsNeeded;
        if (counts[kind] >= 2)
        {
            counts[kind] -= 2;
            if (!pair) SearchSets(counts, kind, sets, partials, true, setsNeeded, ref best);
            if (roomForPartial) SearchSets(counts, kind, sets, partials + 1, pair, setsNeeded, ref best);
            counts[kind] += 2;
        }
        if (roomForPartial && rank <= 7 && counts[kind + 1] > 0)
        {
            counts[kind]--; counts[kind + 1]--;
            SearchSets(counts, kind, sets, partials + 1, pair, setsNeeded, ref best);
            counts[kind]++; counts[kind + 1]++;
        }
        if (roomForPartial && rank <= 6 && counts[kind + 2] > 0)
        {
            counts[kind]--; counts[kind + 2]--;
            SearchSets(counts, kind, sets, partials + 1, pair, setsNeeded, ref best);
            counts[kind]++; counts[kind + 2]++;
        }
        counts[kind]--;
        SearchSets(counts, kind, sets, partials, pair, setsNeeded, ref best);
        counts[kind]++;
    }
}
