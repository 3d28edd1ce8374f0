using BenchmarkDotNet.Attributes;

namespace Zendrel.Bench.Table;

/// <summary>
/// One headless frame (1/30 s on a stepped clock, no drawing) of the demo table mid-hand: 108 tiles placed and four
/// hands, idle or with the own seat's hand playing a discard over and over; the empty scene is the anchor. Drawn,
/// the frame also goes through the scene renderer onto a 160x90 headless screen, so the draw path's own work and
/// allocations show without the software rasteriser's pixels weighing much.
/// </summary>
[MemoryDiagnoser]
public class MahjongTableBenchmark
{
    MahjongTableScene _scene = null!;

    [Params("empty", "idle", "discarding")]
    public string Table { get; set; } = "";

    [Params(false, true)]
    public bool Draw { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var screen = Draw ? new Zendrel.Engine.Rendering.HeadlessBackend(160, 90) : null;
        _scene = new MahjongTableScene(screen, screen == null ? null : new Zendrel.Engine.Rendering.SceneRenderer(screen), withTable: Table != "empty");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Table == "discarding") _scene.KeepDiscarding();
        _scene.Host.Step(1, 1f / 30);
    }
}
