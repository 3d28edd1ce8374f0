/*
 * Checks clip sampling, wrap modes, event firing and the two players, Animation and Animator, on a
 * simulated clock. Make builds an object with an EventLog and an Animation, the test starts a
 * clip, and _test.Step advances a number of frames of fixed length. What happened is then read
 * from the log's calls, the state times and the object's position. xUnit creates the class anew
 * for each test, so each has a TestHost of its own, which Dispose releases.
 */
using System.Numerics;
using Zendrel.Engine.Animation;

namespace Zendrel.Engine.Tests;

public sealed class AnimationTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>Notes every animation event it receives with the state time it arrived at.</summary>
    public sealed class EventLog : Behaviour
    {
        public List<string> Calls = [];
        public Zendrel.Engine.Animation.Animation? Player;

        /// <summary>
        /// Takes the time of the first enabled state, rounded to one decimal, so 0.125 is noted as
        /// 0.1. The result is a dash when no Player is set or no state is enabled.
        /// </summary>
        string At() => Player?.States.FirstOrDefault(s => s.Enabled)?.Time.ToString("0.0") ?? "-";
        /// <summary>
        /// Clips name these methods by text, so renaming one means changing the strings in the
        /// tests too.
        /// </summary>
        public void Hit(string text) => Calls.Add($"Hit {text} @{At()}");
        public void Tick() => Calls.Add($"Tick @{At()}");
        public void Count(int n) => Calls.Add($"Count {n}");
    }

    static AnimationClip Clip(string name, float length, WrapMode mode, params (float Time, string Function)[] events)
    {
        var clip = new AnimationClip(name, length, mode);
        // The empty path is the animated object itself. It moves from X 0 to X 10 over the clip,
        // so its X tells how far the clip has come: 5 is halfway.
        clip.AddCurve(new ClipCurve("", ClipProperty.Position, [new(0, Vector3.Zero), new(length, new Vector3(10, 0, 0))]));
        foreach (var (time, function) in events) clip.AddEvent(new AnimationEvent(time, function));
        return clip;
    }

    (SceneObject Obj, Zendrel.Engine.Animation.Animation Player, EventLog Log) Make(params AnimationClip[] clips)
    {
        var obj = new SceneObject("actor");
        var log = obj.AddComponent<EventLog>();
        var player = obj.AddComponent<Zendrel.Engine.Animation.Animation>();
        // Off, so that nothing moves until a test calls Play.
        player.PlayAutomatically = false;
        foreach (var clip in clips) player.AddClip(clip, clip.Name);
        log.Player = player;
        return (obj, player, log);
    }

    [Fact]
    public void Sampling_poses_child_paths_for_every_property()
    {
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        var clip = new AnimationClip("pose", 2);
        clip.AddCurve(new ClipCurve("arm", ClipProperty.Position, [new(0, Vector3.Zero), new(2, new Vector3(4, 2, 0))]));
        clip.AddCurve(new ClipCurve("arm", ClipProperty.Rotation, [new(0, Vector3.Zero), new(2, new Vector3(0, 90, 0))]));
        clip.AddCurve(new ClipCurve("arm/hand", ClipProperty.Scale, [new(1, Vector3.One), new(2, new Vector3(3, 3, 3))]));
        clip.AddCurve(new ClipCurve("arm/hand", ClipProperty.Active, [new(0, Vector3.UnitX), new(1.5f, Vector3.Zero)]));
        // A path without a matching child has to be passed over without stopping the other curves.
        clip.AddCurve(new ClipCurve("no/such/child", ClipProperty.Position, [new(0, Vector3.One)]));

        // Time 1 is halfway between the keys at 0 and 2, giving half of (4, 2, 0) and of 90
        // degrees, while the scale curve is just at its first key.
        clip.SampleAnimation(root, 1);
        Assert.Equal(new Vector3(2, 1, 0), arm.Transform.LocalPosition);
        Assert.Equal(45, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        Assert.True(hand.ActiveSelf);

        // 1.75 lies three quarters of the way from key 1 to key 2, so the scale is 1 + 2 * 0.75 =
        // 2.5. The active curve is past its last key at 1.5 and holds that value, 0, which
        // switches the hand off.
        clip.SampleAnimation(root, 1.75f);
        Assert.Equal(2.5f, hand.Transform.LocalScale.X, 4);
        Assert.False(hand.ActiveSelf);

        // Beyond the clip's length of 2 the last key holds.
        clip.SampleAnimation(root, 5);
        Assert.Equal(new Vector3(4, 2, 0), arm.Transform.LocalPosition);
    }

    /// <summary>
    /// The clip is 2 long. Loop wraps both ways, so -0.5 becomes 1.5; PingPong runs back after 2,
    /// so 2.5 becomes 1.5, and it starts over after 4, so 4.5 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 2.5f, 2f)]
    [InlineData(WrapMode.Default, 2.5f, 2f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    public void Wrap_modes_map_state_time_into_the_clip(WrapMode mode, float time, float expected) =>
        Assert.Equal(expected, new AnimationClip("c", 2).LocalTime(time, mode), 4);

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_pass_including_time_zero()
    {
        var (_, player, log) = Make(Clip("spin", 1, WrapMode.Loop, (0, "Tick"), (0.5f, "Tick"), (1, "Tick")));
        player.Play("spin");
        // 20 steps of 0.125 make 2.5 s, and binary floats hold these times exactly, so steps land
        // right on the events. The event at zero fires in the first step, when the state already
        // stands at 0.125. State time runs on past the length, which is why 2.5 appears and not
        // 0.5.
        _test.Step(20, 0.125f);
        // The end of one pass and the start of the next share a moment, so both of their events fire then.
        Assert.Equal(["Tick @0.1", "Tick @0.5", "Tick @1.0", "Tick @1.0", "Tick @1.5", "Tick @2.0", "Tick @2.0", "Tick @2.5"], log.Calls);
    }

    [Fact]
    public void A_clip_that_plays_once_stops_at_its_end_after_its_last_event()
    {
        var (obj, player, log) = Make(Clip("drop", 1, WrapMode.Once, (1, "Tick")));
        player.Play("drop");
        // 1.2 s runs past the end of the 1 s clip. The state must still be enabled when the last
        // event fires, or the log would show a dash; afterwards its time is back at 0, yet the
        // object keeps the end pose at X 10.
        _test.Step(12, 0.1f);
        Assert.Equal(["Tick @1.0"], log.Calls);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player["drop"]!.Time);
        Assert.Equal(10, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Playing_backwards_from_the_end_fires_events_in_reverse()
    {
        var (obj, player, log) = Make(Clip("open", 1, WrapMode.ClampForever, (0.2f, "Tick"), (0.8f, "Tick")));
        var state = player["open"]!;
        // Time and speed are set before Play, which has to start from them and not rewind. From 1
        // downwards the event at 0.8 is met before the one at 0.2.
        state.Time = state.Length;
        state.Speed = -1;
        player.Play("open");
        _test.Step(12, 0.1f);
        Assert.Equal(["Tick @0.8", "Tick @0.2"], log.Calls);
        Assert.Equal(0, obj.Transform.LocalPosition.X, 3);
        // ClampForever holds the pose at the clip's start, and the state goes on playing although
        // 1.2 s have passed.
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Event_parameters_reach_handlers_that_take_them()
    {
        var clip = new AnimationClip("talk", 1);
        // Hit takes a string and Count an int, so each handler must be given the parameter that
        // matches its signature.
        clip.AddEvent(new AnimationEvent(0.3f, "Hit") { StringParameter = "boom" });
        clip.AddEvent(new AnimationEvent(0.6f, "Count") { IntParameter = 7 });
        var (_, player, log) = Make(clip);
        player.Play("talk");
        _test.Step(10, 0.1f);
        Assert.Equal(["Hit boom @0.3", "Count 7"], log.Calls);
    }

    [Fact]
    public void Play_by_name_stops_and_rewinds_the_others()
    {
        var (_, player, _) = Make(Clip("a", 2, WrapMode.Loop), Clip("b", 2, WrapMode.Loop));
        player.Play("a");
        _test.Step(5, 0.1f);
        Assert.True(player.Play("b"));
        Assert.False(player.IsPlayingClip("a"));
        // Stopped clips go back to 0, although this one had run for 0.5 s.
        Assert.Equal(0, player["a"]!.Time);
        Assert.True(player.IsPlayingClip("b"));
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void A_copied_player_has_states_of_its_own()
    {
        // Made without clips, because this test fills Clip and Clips directly; the copy has to
        // build states from both, hence the count of 2.
        var (obj, player, _) = Make();
        player.Clip = Clip("walk", 1, WrapMode.Loop);
        player.Clips = [Clip("run", 1, WrapMode.Loop)];
        var copy = EngineObject.Instantiate(obj).GetComponent<Zendrel.Engine.Animation.Animation>()!;
        copy.Play("run");
        _test.Step(3, 0.1f);
        Assert.Equal(2, copy.GetClipCount());
        // Only the copy was started, so a state shared between the two would show up here as a
        // playing original or a time other than 0.
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player["run"]!.Time);
    }

    [Fact]
    public void An_animator_plays_its_first_clip_and_switches_state_by_name()
    {
        var obj = new SceneObject("dealer");
        var log = obj.AddComponent<EventLog>();
        var animator = obj.AddComponent<Animator>();
        animator.Clips = [Clip("idle", 1, WrapMode.Loop, (0.5f, "Tick")), Clip("deal", 1, WrapMode.Once, (0.5f, "Hit"))];
        // No Play call is made: the animator starts the first clip by itself, and 0.8 s passes its
        // event at 0.5 once.
        _test.Step(8, 0.1f);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(["idle", "deal"], animator.Controller!.AnimationClips.Select(c => c.Name));

        Assert.True(animator.Play("deal"));
        _test.Step(8, 0.1f);
        // One Tick from idle and one Hit from deal. Had idle gone on, it would have ticked again
        // at 1.5 s, within the 1.6 s stepped in all, and the count would be 3.
        Assert.Equal(2, log.Calls.Count);
        Assert.StartsWith("Hit", log.Calls[1]);
        Assert.False(animator.Play("nope"));
    }
}
