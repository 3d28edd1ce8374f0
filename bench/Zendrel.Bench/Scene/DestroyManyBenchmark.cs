using BenchmarkDotNet.Attributes;
using Zendrel.Engine;

namespace Zendrel.Bench.Scene;

/// <summary>
/// The frame that destroys N objects at once, each a root with a behaviour that has a per-frame hook and a
/// delayed call pending, plus N children under one parent: twice the objects should take twice the time.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class DestroyManyBenchmark
{
    private EngineHost _host = null!;
    private readonly List<SceneObject> _doomed = [];

    [Params(10_000, 20_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup() => _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock() });

    [IterationSetup]
    public void Build()
    {
        _doomed.Clear();
        var parent = new SceneObject("parent");
        for (int i = 0; i < Objects; i++)
        {
            var root = new SceneObject("root" + i);
            root.AddComponent<Pending>();
            _doomed.Add(root);
            var child = new SceneObject("child" + i);
            child.Transform.SetParent(parent.Transform, false);
            child.AddComponent<Pending>();
            _doomed.Add(child);
        }
        _host.Step(1, 1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DestroyAll()
    {
        foreach (var obj in _doomed) EngineObject.Destroy(obj);
        _host.Step(1, 1f / 30f);
    }

    public sealed class Pending : Behaviour
    {
        protected override void Start() => Invoke(static () => { }, 60);
        protected override void Update() { }
    }
}
