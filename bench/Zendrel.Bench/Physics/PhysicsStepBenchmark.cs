using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;
using Zendrel.Engine.Physics;

namespace Zendrel.Bench.Physics;

/// <summary>
/// One headless frame with one physics step (the fixed step set to the frame's 1/30 s): N spheres on moving bodies
/// in a 40 m box, bouncing off its walls and off each other, beside 10,000 objects without colliders.
/// With 0 colliders the frame is the anchor: what the loop costs without physics work.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private EngineHost _host = null!;

    [Params(0, 500)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock() });
        Time.FixedDeltaTime = 1f / 30f;
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        for (int i = 0; i < 10_000; i++) new SceneObject("plain" + i);
        const float Half = 20;
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                var wall = new SceneObject("wall");
                var box = wall.AddComponent<BoxCollider>();
                var size = new Vector3(2 * Half + 2);
                size[axis] = 1;
                box.Size = size;
                var at = Vector3.Zero;
                at[axis] = side * (Half + 0.5f);
                wall.Transform.Position = at;
            }
        var random = new Random(14);
        for (int i = 0; i < Colliders; i++)
        {
            var ball = new SceneObject("ball" + i);
            ball.Transform.Position = new Vector3(Next(random, Half - 1), Next(random, Half - 1), Next(random, Half - 1));
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var body = ball.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(Next(random, 4), Next(random, 4), Next(random, 4));
        }
        _host.Step(30, 1f / 30f);
    }

    private static float Next(Random random, float reach) => (float)(random.NextDouble() * 2 - 1) * reach;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1, 1f / 30f);
}
