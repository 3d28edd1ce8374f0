using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;
using Zendrel.Engine.Tweens;
using Zendrel.Engine.UI;

namespace Zendrel.Bench.Tweens;

/// <summary>
/// One headless 30 fps frame with 1,000 objects under a UI root. <c>Tweens</c>: 1,000 running tweens (local
/// moves, world moves, turns, scales, widget fades and value callbacks, each eased and ping-ponging for ever).
/// Anchors in the same run: <c>None</c>, the same objects with nothing moving (the frame itself), and
/// <c>Handwritten</c>, one behaviour that writes the same eased values straight into the same objects.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    public enum Load { None, Handwritten, Tweens }

    const int Count = 1_000;
    EngineHost _host = null!;

    [Params(Load.None, Load.Handwritten, Load.Tweens)]
    public Load Work { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock() });
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var objects = new SceneObject[Count];
        for (int i = 0; i < Count; i++)
        {
            var obj = objects[i] = new SceneObject("o" + i);
            obj.Transform.SetParent(root.Transform, false);
            obj.Transform.LocalPosition = new Vector3(i % 40 * 30 - 600, i / 40 * 28 - 350, 0);
            obj.AddComponent<UITexture>();
        }
        if (Work == Load.Handwritten) root.AddComponent<Handwritten>().Objects = objects;
        if (Work == Load.Tweens)
        {
            float sum = 0;
            for (int i = 0; i < Count; i++)
            {
                var obj = objects[i];
                float time = 0.5f + i % 7 * 0.25f;
                var handle = (i % 6) switch
                {
                    0 => Tween.MoveLocal(obj, obj.Transform.LocalPosition + new Vector3(40, 20, 0), time),
                    1 => Tween.Move(obj, obj.Transform.Position + new Vector3(0, 30, 0), time),
                    2 => Tween.RotateLocal(obj, new Vector3(0, 0, 360), time),
                    3 => Tween.Scale(obj, new Vector3(1.5f, 1.5f, 1), time),
                    4 => Tween.Alpha(obj, 0.2f, time),
                    _ => Tween.Value(obj, v => sum += v, 0, 1, time),
                };
                handle.SetEase((Ease)(1 + i % 31)).SetLoops(0, TweenLoop.PingPong);
            }
        }
        _host.Step(30, 1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1, 1f / 30f);

    /// <summary>The least a frame must do to move the same objects the same way: direct writes, no bookkeeping.</summary>
    public sealed class Handwritten : Engine.Behaviour
    {
        public SceneObject[] Objects = [];
        UITexture?[] _widgets = [];
        float _time;
        float _sum;

        protected override void Start() => _widgets = [.. Objects.Select(o => o.GetComponent<UITexture>())];

        protected override void Update()
        {
            _time += Time.DeltaTime;
            for (int i = 0; i < Objects.Length; i++)
            {
                var t = Objects[i].Transform;
                float e = Easing.Evaluate((Ease)(1 + i % 31), _time % 1);
                switch (i % 6)
                {
                    case 0: t.LocalPosition = new Vector3(e * 40, e * 20, 0); break;
                    case 1: t.Position = new Vector3(0, e * 30, 0); break;
                    case 2: t.LocalRotation = Rotations.FromEuler(0, 0, e * 360); break;
                    case 3: t.LocalScale = new Vector3(1 + e / 2, 1 + e / 2, 1); break;
                    case 4: _widgets[i]!.Alpha = 1 - e * 0.8f; break;
                    default: _sum += e; break;
                }
            }
        }
    }
}
