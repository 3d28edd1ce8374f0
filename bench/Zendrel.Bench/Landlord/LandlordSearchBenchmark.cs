using BenchmarkDotNet.Attributes;
using Zendrel.Server.Landlord;

namespace Zendrel.Bench.Landlord;

/// <summary>
/// The legal-play search over a full 20-card landlord hand: leading (every play of the hand), following a play,
/// and the hint (the search, each play valued and sorted). The anchor is reading one play's cards.
/// </summary>
[MemoryDiagnoser]
public class LandlordSearchBenchmark
{
    readonly List<LandlordMove> _moves = new(4096);
    readonly LandlordHint _hint = new();
    RankCounts _hand;
    LandlordMove _single;
    LandlordMove _airplane;

    /// <summary>A dealt landlord hand, and one rich in triples (the most wing choices).</summary>
    [Params("dealt", "triples")]
    public string Hand { get; set; } = "dealt";

    [GlobalSetup]
    public void Setup()
    {
        _hand = Hand == "dealt" ? DealtLandlordHand() : RankCounts.Parse("3 3 3 4 4 4 5 5 5 6 6 6 7 7 8 9 10 J 小王 大王");
        _single = Lead("6");
        _airplane = Lead("3 3 3 4 4 4 9 J");
        LandlordSearch.FindAll(_hand, null, _moves);
        Console.WriteLine($"// {Hand}: {_hand}: {_moves.Count} plays when leading");
        _hint.Suggest(_hand, null);
    }

    static RankCounts DealtLandlordHand()
    {
        var table = new LandlordTable(new Random(7));
        table.Bid(0, true);
        table.Bid(1, false);
        table.Bid(2, false);
        return table.HandCounts(0);
    }

    static LandlordMove Lead(string ranks)
    {
        LandlordShapes.Choose(RankCounts.Parse(ranks), null, null, out var move);
        return move;
    }

    [Benchmark(Baseline = true)]
    public LandlordRefusal ReadOnePlay() => LandlordShapes.Choose(_hand, null, null, out _);

    [Benchmark]
    public int SearchLeading()
    {
        LandlordSearch.FindAll(_hand, null, _moves);
        return _moves.Count;
    }

    [Benchmark]
    public int SearchAgainstSingle()
    {
        LandlordSearch.FindAll(_hand, _single, _moves);
        return _moves.Count;
    }

    [Benchmark]
    public int SearchAgainstAirplaneWithWings()
    {
        LandlordSearch.FindAll(_hand, _airplane, _moves);
        return _moves.Count;
    }

    [Benchmark]
    public int HintLeading() => _hint.Suggest(_hand, null);
}
