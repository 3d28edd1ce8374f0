using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;
using Zendrel.Engine.Animation;

namespace Zendrel.Bench.Tweens;

/// <summary>
/// One headless 30 fps frame of four animated hands (24 nodes each, position and rotation keys on every node,
/// a looping 2 s clip with two events). <c>Play</c> plays one clip per hand, <c>CrossFade</c> keeps every hand
/// blending two clips; the anchor <c>Idle</c> is the same hands standing still.
/// </summary>
[MemoryDiagnoser]
public class ClipBenchmark
{
    public enum Playing { Idle, Play, CrossFade }

    const int Hands = 4, Nodes = 24;
    EngineHost _host = null!;
    Zendrel.Engine.Animation.Animation[] _players = [];
    int _frame;

    [Params(Playing.Idle, Playing.Play, Playing.CrossFade)]
    public Playing Work { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock() });
        var swing = Clip("swing", 1);
        var wave = Clip("wave", -1);
        _players = new Zendrel.Engine.Animation.Animation[Hands];
        for (int h = 0; h < Hands; h++)
        {
            var hand = new SceneObject("hand" + h);
            hand.AddComponent<Receiver>();
            var parent = hand.Transform;
            for (int n = 0; n < Nodes; n++)
            {
                var node = new SceneObject("n" + n);
                node.Transform.SetParent(n % 6 == 0 ? hand.Transform : parent, false);
                parent = node.Transform;
            }
            var player = _players[h] = hand.AddComponent<Zendrel.Engine.Animation.Animation>();
            player.PlayAutomatically = false;
            player.Clips = [swing, wave];
            if (Work != Playing.Idle) player.Play("swing");
        }
        _host.Step(30, 1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Every 15th frame each hand cross-fades to the other clip, so two clips blend most of the time.
        if (Work == Playing.CrossFade && ++_frame % 15 == 0)
            foreach (var player in _players) player.CrossFade(player.IsPlayingClip("wave") && player["wave"]!.Weight >= 1 ? "swing" : "wave", 0.4f);
        _host.Step(1, 1f / 30f);
    }

    static AnimationClip Clip(string name, float sign)
    {
        var clip = new AnimationClip(name, 2, WrapMode.Loop);
        string path = "";
        for (int n = 0; n < Nodes; n++)
        {
            path = n % 6 == 0 ? "n" + n : path + "/n" + n;
            var keys = Enumerable.Range(0, 9).Select(k => new ClipKey(k * 0.25f, new Vector3(0, sign * MathF.Sin(k + n) * 30, k * 10)));
            clip.AddCurve(new ClipCurve(path, ClipProperty.Rotation, keys));
            clip.AddCurve(new ClipCurve(path, ClipProperty.Position, keys.Select(k => k with { Value = k.Value / 100 })));
        }
        clip.AddEvent(new AnimationEvent(0.5f, "Attach"));
        clip.AddEvent(new AnimationEvent(1.5f, "Detach"));
        return clip;
    }

    public sealed class Receiver : Engine.Behaviour
    {
        public int Calls;
        public void Attach() => Calls++;
        public void Detach() => Calls--;
    }
}
