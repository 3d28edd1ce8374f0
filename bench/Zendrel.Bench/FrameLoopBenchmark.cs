/*
 * Measures what one engine frame costs in an empty scene and with 10,000 objects, comparing a
 * behaviour that overrides Update with one that overrides nothing. Setup fills one host, and each
 * benchmark call steps that same host a single frame further.
 */
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;

namespace Zendrel.Bench;

/// <summary>One headless frame with N scene objects, each carrying one behaviour.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public enum Load { EmptyUpdate, NoHooks }

    private EngineHost _host = null!;

    [Params(0, 10_000)]
    public int Objects { get; set; }

    [Params(Load.EmptyUpdate, Load.NoHooks)]
    public Load Behaviour { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock() });
        for (var i = 0; i < Objects; i++)
        {
            var obj = new SceneObject("o" + i);
            if (Behaviour == Load.EmptyUpdate) obj.AddComponent<EmptyUpdate>();
            else obj.AddComponent<NoHooks>();
        }
        // Two frames run here, so what the engine does on first meeting the objects stays out of
        // the figures.
        _host.Step(2, 1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1, 1f / 30f);

    public sealed class EmptyUpdate : Engine.Behaviour
    {
        protected override void Update() { }
    }

    public sealed class NoHooks : Engine.Behaviour;
}
