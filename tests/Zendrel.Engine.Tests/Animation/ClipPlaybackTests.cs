/*
 * Plays animation clips frame by frame and compares poses, weights and event calls with values
 * worked out by hand. Most clips are built in code and put on an Actor, whose EventNotes logs the
 * events by name; the last test loads its hand and clip from a bundle, and TileCarrier acts on the
 * events. xUnit constructs the class anew for each test, so each gets its own TestHost. Playback
 * advances with _test.Step, so an assert reads the state left by the steps before it.
 */
using System.Numerics;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Bundles;

namespace Zendrel.Engine.Tests;

/// <summary>Hangs a tile on a named point of its hand when a clip says so and lays it back on the table later.</summary>
public sealed class TileCarrier : Behaviour
{
    public string Point = "";
    public Transform? Tile, Table;
    public Vector3 Slot;
    public List<string> Calls = [];
    readonly Dictionary<string, Transform> _points = [];

    /// <summary>
    /// Called by name from the clip's event at time 0, so Tile must be set before the first step.
    /// The points are collected anew on every call, and a Point that matches no node throws at the
    /// lookup.
    /// </summary>
    public void GuaZai()
    {
        Calls.Add("GuaZai");
        _points.Clear();
        AttachPoints.Collect(Transform, _points);
        AttachPoints.Attach(Tile!, _points[Point], Quaternion.Identity);
    }

    /// <summary>
    /// Called by name from the event at time 1. The tile changes parent with its world pose kept,
    /// then only its position is replaced by Slot.
    /// </summary>
    public void XieZai()
    {
        Calls.Add("XieZai");
        Tile!.SetParent(Table, worldPositionStays: true);
        Tile.Position = Slot;
    }
}

public sealed class ClipPlaybackTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    public sealed class EventNotes : Behaviour
    {
        public List<string> Calls = [];
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
        public void Out() => Calls.Add("Out");
    }

    /// <summary>
    /// One key at time 0 gives the same value at every time, so a blended pose depends on the clip
    /// weights alone.
    /// </summary>
    static ClipCurve Held(string path, ClipProperty property, Vector3 value) => new(path, property, [new(0, value)]);

    /// <summary>
    /// The log sits on the player's own object, where clip events find their methods. Automatic
    /// play is off so that time starts at the caller's Play, and each clip's name serves as its
    /// key.
    /// </summary>
    static (SceneObject Obj, Zendrel.Engine.Animation.Animation Player, EventNotes Log) Actor(params AnimationClip[] clips)
    {
        var obj = new SceneObject("actor");
        var log = obj.AddComponent<EventNotes>();
        var player = obj.AddComponent<Zendrel.Engine.Animation.Animation>();
        player.PlayAutomatically = false;
        foreach (var clip in clips) player.AddClip(clip, clip.Name);
        return (obj, player, log);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2f)]
    [InlineData(1f, 8f)]
    [InlineData(1.5f, 6f)]
    [InlineData(3f, 0f)]
    [InlineData(3.5f, 5f)]
    [InlineData(4f, 10f)]
    [InlineData(9f, 10f)]
    public void Keys_interpolate_linearly_between_neighbours_and_hold_outside(float time, float x)
    {
        // The keys come out of order, so they must be sorted by time before use. Time 1.5 lies
        // half way between 8 at 1 and 4 at 2, which gives 6.
        var curve = new ClipCurve("", ClipProperty.Position,
            [new(3, Vector3.Zero), new(0, Vector3.Zero), new(1, new Vector3(8, 0, 0)), new(4, new Vector3(10, 0, 0)), new(2, new Vector3(4, 0, 0))]);
        Assert.Equal(x, curve.Evaluate(time).X, 4);
    }

    [Fact]
    public void Rotation_keys_slerp_the_short_way_round()
    {
        // From 10 to 350 degrees the short way is 20 back through 0. Half way is therefore 0, not
        // 180, and at 0.75 it is 10 - 15 = -5, or 355.
        var curve = new ClipCurve("", ClipProperty.Rotation, [new(0, new Vector3(0, 10, 0)), new(1, new Vector3(0, 350, 0)), new(2, new Vector3(0, 350, 90))]);
        PoseAssert.SameTurn(Quaternion.Identity, curve.EvaluateRotation(0.5f));
        PoseAssert.SameTurn(Rotations.FromEuler(0, 355, 0), curve.EvaluateRotation(0.75f));
        PoseAssert.SameTurn(Rotations.FromEuler(0, 350, 45), curve.EvaluateRotation(1.5f));
        Assert.Throws<InvalidOperationException>(() => Held("", ClipProperty.Scale, Vector3.One).EvaluateRotation(0));
    }

    [Fact]
    public void A_cross_fade_blends_the_poses_by_weight_and_stops_the_clip_it_leaves()
    {
        var arm = new SceneObject("arm");
        var a = new AnimationClip("a", 1, WrapMode.Loop);
        a.AddCurve(Held("arm", ClipProperty.Position, Vector3.Zero));
        a.AddCurve(Held("arm", ClipProperty.Rotation, Vector3.Zero));
        a.AddCurve(Held("arm", ClipProperty.Scale, new Vector3(2, 2, 2)));
        a.AddEvent(new AnimationEvent(0.5f, "Out"));
        var b = new AnimationClip("b", 1, WrapMode.Loop);
        b.AddCurve(Held("arm", ClipProperty.Position, new Vector3(10, 0, 0)));
        b.AddCurve(Held("arm", ClipProperty.Rotation, new Vector3(0, 90, 0)));
        var (actor, player, log) = Actor(a, b);
        arm.Transform.SetParent(actor.Transform, false);

        // Each step adds 0.25 s to a fade of 1 s, so b gains 0.25 of weight per step and a loses
        // as much: X is 10 * 0.25 = 2.5, then 5. Clip a passes its event at 0.5 while it is still
        // fading out.
        player.Play("a");
        _test.Step(1, 0.25f);
        Assert.True(player.CrossFade("b", 1));
        _test.Step(1, 0.25f);
        Assert.Equal((0.75f, 0.25f), (player["a"]!.Weight, player["b"]!.Weight));
        Assert.Equal(2.5f, arm.Transform.LocalPosition.X, 4);
        _test.Step(1, 0.25f);
        Assert.Equal(5, arm.Transform.LocalPosition.X, 4);
        Assert.Equal(45, arm.Transform.LocalEulerAngles.Y, 3);
        // Clip b has no scale curve, so the value of a counts in full although its weight is 0.5.
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale);
        Assert.Equal(["Out"], log.Calls);
        _test.Step(2, 0.25f);
        Assert.Equal(10, arm.Transform.LocalPosition.X, 4);
        Assert.False(player.IsPlayingClip("a"));
        // The clip that was left is rewound to 0 with weight 1, and being stopped it adds no
        // second Out in the steps below.
        Assert.Equal((0f, 1f), (player["a"]!.Time, player["a"]!.Weight));
        _test.Step(8, 0.25f);
        Assert.Equal(["Out"], log.Calls);

        Assert.False(player.CrossFade("missing", 1));
        Assert.True(player.CrossFade("a", 0));
        Assert.False(player.IsPlayingClip("b"));
    }

    [Fact]
    public void A_replaced_node_is_found_again_and_a_node_added_later_at_the_next_start()
    {
        var clip = new AnimationClip("pose", 1, WrapMode.Loop);
        clip.AddCurve(Held("arm", ClipProperty.Position, new Vector3(1, 2, 3)));
        clip.AddCurve(Held("late", ClipProperty.Position, new Vector3(4, 5, 6)));
        var (actor, player, _) = Actor(clip);
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(actor.Transform, false);
        player.Play("pose");
        _test.Step();
        Assert.Equal(new Vector3(1, 2, 3), arm.Transform.LocalPosition);

        EngineObject.Destroy(arm);
        _test.Step();
        // The bound arm is gone, so its path is looked up again while the clip runs. The node late
        // was missing at Play and stays at zero until Stop and Play bind the paths anew.
        var second = new SceneObject("arm");
        second.Transform.SetParent(actor.Transform, false);
        var late = new SceneObject("late");
        late.Transform.SetParent(actor.Transform, false);
        _test.Step();
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, late.Transform.LocalPosition);

        player.Stop();
        player.Play("pose");
        _test.Step();
        Assert.Equal(new Vector3(4, 5, 6), late.Transform.LocalPosition);
    }

    // A frame is at most 1/3 s long; speed stretches one frame over several passes.
    public static TheoryData<WrapMode, float, int, string> EventOrders => new()
    {
        { WrapMode.Once, 1, 8, "A B C" },
        { WrapMode.Loop, 1, 8, "A B C A B C A" },
        { WrapMode.Loop, 10, 1, "A B C A B C A B" },
        { WrapMode.PingPong, 1, 8, "A B C C B A A" },
        { WrapMode.ClampForever, 1, 12, "A B C" },
    };

    /// <summary>
    /// Eight frames of 0.25 s make two passes, and the end of one is the start of the next: looping
    /// gives C and A together at 1 and at 2. Ping-pong turns back at 1, so C fires twice there and
    /// A twice at 2. At speed 10 one frame spans 2.5 s and fires all eight events it crosses.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventOrders))]
    public void Events_at_the_start_the_middle_and_the_end_fire_once_per_pass_in_order(WrapMode mode, float speed, int frames, string expected)
    {
        var clip = new AnimationClip("clip", 1, mode);
        clip.AddEvent(new AnimationEvent(1, "C"));
        clip.AddEvent(new AnimationEvent(0, "A"));
        clip.AddEvent(new AnimationEvent(0.5f, "B"));
        var (_, player, log) = Actor(clip);
        player["clip"]!.Speed = speed;
        player.Play("clip");
        _test.Step(frames, 0.25f);
        Assert.Equal(expected, string.Join(" ", log.Calls));
    }

    /// <summary>
    /// Two nodes are called putcard01, and the one under the inactive thumb comes first in the
    /// tree. The tile must land on the active one under arm/palm.
    /// </summary>
    const string HandTemplate = """
        { "name": "Hand",
          "components": [
            { "type": "Zendrel.Engine.Animation.Animation", "clips": ["putcard01"], "playAutomatically": false },
            { "type": "TileCarrier", "point": "putcard01" } ],
          "children": [
            { "name": "thumb", "active": false, "children": [ { "name": "putcard01" } ] },
            { "name": "arm", "children": [
              { "name": "palm", "position": [0, -2, 0], "children": [ { "name": "putcard01", "position": [0, 0, 3] } ] } ] } ] }
        """;

    const string PutCardClip = """
        { "length": 1,
          "curves": [
            { "path": "arm", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0, 20] }, { "time": 1, "value": [0, -10, 40] } ] },
            { "path": "arm", "property": "rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 90, 0] } ] } ],
          "events": [ { "time": 1, "function": "XieZai" }, { "time": 0, "function": "GuaZai" } ] }
        """;

    [Fact]
    public void A_hand_authored_as_content_carries_a_tile_from_its_attach_event_to_its_detach_event()
    {
        var bytes = new BundleWriter("Hand")
            .Add("Hand", AssetKind.Template, "Hand.json", HandTemplate)
            .Add("putcard01", AssetKind.Clip, "putcard01.clip.json", PutCardClip)
            .ToArray();
        var hand = AssetBundle.LoadFromMemory(bytes, "hand test").LoadAsset<Template>("Hand")!.Instantiate();
        hand.Transform.Position = new Vector3(0, 12.5f, -50);
        var table = new SceneObject("SelfOutParent").Transform;
        var tile = new SceneObject("tile").Transform;
        tile.SetParent(table);
        var carrier = hand.GetComponent<TileCarrier>()!;
        (carrier.Tile, carrier.Table, carrier.Slot) = (tile, table, new Vector3(-5, 0, -7.8f));
        var point = hand.Transform.Find("arm/palm/putcard01")!;

        Assert.True(hand.GetComponent<Zendrel.Engine.Animation.Animation>()!.Play("putcard01"));
        _test.Step(1, 0.25f);
        Assert.Equal(["GuaZai"], carrier.Calls);
        Assert.Same(point, tile.Parent);
        _test.Step(1, 0.25f);
        // Half way the arm is 20 forward and turned 45 degrees, the point 2 below and 3 ahead of it.
        float side = 3 * MathF.Sin(MathF.PI / 4);
        // The point's offset (0, -2, 3) turned by 45 degrees is (2.12, -2, 2.12). Added to the arm
        // at (0, 12.5, -50 + 20) it gives about (2.12, 10.5, -27.88).
        PoseAssert.Near(new Vector3(side, 10.5f, -30 + side), tile.Position);
        PoseAssert.Near(point.Position, tile.Position);
        _test.Step(2, 0.25f);
        Assert.Equal(["GuaZai", "XieZai"], carrier.Calls);
        Assert.Same(table, tile.Parent);
        Assert.Equal(new Vector3(-5, 0, -7.8f), tile.Position);
        _test.Step(4, 0.25f);
        Assert.Equal(["GuaZai", "XieZai"], carrier.Calls);
        Assert.Equal(new Vector3(0, -10, 40), hand.Transform.Find("arm")!.LocalPosition);
    }
}
