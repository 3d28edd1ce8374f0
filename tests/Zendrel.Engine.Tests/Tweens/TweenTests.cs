/*
 * Runs tweens frame by frame on a test host and checks positions, callbacks and bookkeeping at
 * exact frame numbers. A tween is created through a static Tween method, which returns a handle
 * for settings such as delay, ease and loops; the host's steps then advance it, and it leaves
 * Tween.Count when it completes, is cancelled or loses its target. Easing is also tested on its
 * own, without tweens. Time and the tween list are reached through static members, so each test
 * gets a new host and disposes of it.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Tweens;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    // 1/8 s frames keep the sums exact in binary, so frame counts can be asserted without tolerance.
    const float Dt = 0.125f;
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// In 1 s there are 8 frames, so a linear tween over 8 units moves 1 unit per frame; the
    /// expected positions rest on this.
    /// </summary>
    void Step(int frames = 1) => _test.Step(frames, Dt);

    static SceneObject Box(string name = "box", Transform? parent = null)
    {
        var obj = new SceneObject(name);
        // Passing false leaves the local values at their defaults, whatever pose the parent has.
        if (parent != null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Starts a tween from inside its Update on the given frame, as game code does.</summary>
    public sealed class StartsInUpdate : Behaviour
    {
        public int OnFrame;
        public Action? Begin;
        protected override void Update()
        {
            // Comparing for equality makes Begin run once, since a frame number does not come up
            // again.
            if (Time.FrameCount == OnFrame) Begin?.Invoke();
        }
    }

    [Fact]
    public void A_tween_counts_its_time_from_the_frame_it_was_started_in()
    {
        var between = Box("between");
        var inUpdate = Box("inUpdate");
        var done = new List<string>();
        // Created before frame 1, so that frame already counts as its first eighth and it
        // completes in frame 8.
        Tween.MoveLocal(between, new Vector3(8, 0, 0), 1).OnComplete(() => done.Add($"between@{Time.FrameCount}"));
        var starter = inUpdate.AddComponent<StartsInUpdate>();
        starter.OnFrame = 3;
        starter.Begin = () => Tween.MoveLocal(inUpdate, new Vector3(8, 0, 0), 1).OnComplete(() => done.Add($"inUpdate@{Time.FrameCount}"));

        Step();
        Assert.Equal(1, between.Transform.LocalPosition.X, 5);
        Step(2);
        // The tween began during Update of frame 3 and must not also advance in that frame. Its
        // first eighth falls in frame 4 and its last in frame 11.
        Assert.Equal(0, inUpdate.Transform.LocalPosition.X);
        Step();
        Assert.Equal(1, inUpdate.Transform.LocalPosition.X, 5);
        Step(4);
        Assert.Equal(["between@8"], done);
        Assert.Equal(new Vector3(8, 0, 0), between.Transform.LocalPosition);
        Step(2);
        Assert.Equal(7, inUpdate.Transform.LocalPosition.X, 5);
        Step();
        Assert.Equal(["between@8", "inUpdate@11"], done);
        Assert.Equal(8, inUpdate.Transform.LocalPosition.X);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_is_over()
    {
        var box = Box();
        // The delay takes two frames and the movement eight, so the tween ends in frame 10.
        var handle = Tween.MoveLocal(box, new Vector3(10, 0, 0), 1).SetDelay(0.25f);
        Step();
        // Moving the box during the delay shows when the start is read: from 2 to 10 in eight
        // frames is 1 per frame, hence 3 in the next frame but one. A start read at creation would
        // give 1.25.
        box.Transform.LocalPosition = new Vector3(2, 0, 0);
        Step();
        Assert.Equal(2, box.Transform.LocalPosition.X);
        Step();
        Assert.Equal(3, box.Transform.LocalPosition.X, 4);
        Step(6);
        Assert.True(handle.IsRunning);
        Step();
        Assert.False(handle.IsRunning);
        Assert.Equal(10, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Time_scale_slows_game_time_tweens_but_not_those_that_ignore_it()
    {
        var scaled = Box("scaled");
        var real = Box("real");
        Tween.MoveLocal(scaled, new Vector3(8, 0, 0), 1);
        Tween.MoveLocal(real, new Vector3(8, 0, 0), 1).SetIgnoreTimeScale();
        // Four frames are 0.5 s of real time but 0.25 s of game time, so the tweens stand at 4 and
        // 2 of their 8 units.
        Time.TimeScale = 0.5f;
        Step(4);
        Assert.Equal(2, scaled.Transform.LocalPosition.X, 4);
        Assert.Equal(4, real.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each entry is a curve, a time and the value there. InOut curves are sampled at 0.25, because
    /// at 0.5 they all give 0.5; their value there is half that of the In curve at 0.5, as 0.125 is
    /// half of 0.25 for Quad. Evaluate treats Unset like OutQuad, although tweens without SetEase
    /// move linearly in the tests here.
    /// </summary>
    public static TheoryData<Ease, float, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f, 0.5f }, { Ease.Unset, 0.5f, 0.75f },
        { Ease.InQuad, 0.5f, 0.25f }, { Ease.OutQuad, 0.5f, 0.75f }, { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InCubic, 0.5f, 0.125f }, { Ease.OutCubic, 0.5f, 0.875f }, { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f }, { Ease.OutQuart, 0.5f, 0.9375f }, { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InQuint, 0.5f, 0.03125f }, { Ease.OutQuint, 0.5f, 0.96875f }, { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InSine, 0.5f, 0.29289f }, { Ease.OutSine, 0.5f, 0.70711f }, { Ease.InOutSine, 0.25f, 0.14645f },
        { Ease.InExpo, 0.5f, 0.03125f }, { Ease.OutExpo, 0.5f, 0.96875f }, { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 0.13397f }, { Ease.OutCirc, 0.5f, 0.86603f }, { Ease.InOutCirc, 0.25f, 0.06699f },
        { Ease.InBack, 0.5f, -0.08770f }, { Ease.OutBack, 0.5f, 1.08770f },
        { Ease.InBounce, 0.5f, 0.234375f }, { Ease.OutBounce, 0.5f, 0.765625f }, { Ease.InOutBounce, 0.25f, 0.117188f },
        { Ease.OutElastic, 0.5f, 1.015625f }, { Ease.InElastic, 0.5f, -0.015625f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Easing_curves_pass_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_runs_smoothly_into_its_end_value_and_in_curves_mirror_out_curves()
    {
        // Walking through the enum brings newly added curves under these checks without a change
        // here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends are exact; just short of them each curve must already be there (no jump at the end).
            Assert.Equal(1, Easing.Evaluate(ease, 1));
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.999999f) - 1) < 0.01f, $"{ease} just before the end");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.000001f)) < 0.01f, $"{ease} just after the start");
            var name = ease.ToString();
            // InOut must be tested before In, because those names begin with "In" as well. For the
            // rest the partner's name is formed from the tail, InQuad to OutQuad, and a curve
            // without a partner is skipped. Mirrored means in(t) = 1 - out(1 - t).
            if (name.StartsWith("InOut")) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
            else if (name.StartsWith("In") && Enum.TryParse<Ease>("Out" + name[2..], out var outEase))
                foreach (var t in new[] { 0.1f, 0.3f, 0.6f, 0.85f })
                    Assert.True(MathF.Abs(Easing.Evaluate(ease, t) - (1 - Easing.Evaluate(outEase, 1 - t))) < 1e-4f, $"{ease} at {t}");
        }
        Assert.True(Easing.Evaluate(Ease.Spring, 0.6f) > 1, "the spring overshoots");
        // Unlike the eases, a punch starts and ends at 0, with its swing in between.
        Assert.Equal(0, Easing.Punch(0));
        Assert.Equal(0, Easing.Punch(1), 5);
        Assert.True(Easing.Punch(0.125f) > 0.8f);
    }

    [Fact]
    public void Every_curve_leaves_a_tween_exactly_at_its_target()
    {
        var boxes = Enum.GetValues<Ease>().Select(ease =>
        {
            var box = Box(ease.ToString());
            Tween.MoveLocal(box, new Vector3(3, -7, 11), 0.5f).SetEase(ease);
            return box;
        }).ToList();
        Step(3);
        // A look at three quarters of the way proves that the tweens are under way; otherwise the
        // final check could pass on boxes that had jumped there.
        Assert.Contains(boxes, b => b.Transform.LocalPosition != Vector3.Zero);
        Step();
        // The comparison has no tolerance, so the last frame has to set the target itself and not
        // a value computed through the curve.
        Assert.All(boxes, b => Assert.Equal(new Vector3(3, -7, 11), b.Transform.LocalPosition));
    }

    [Fact]
    public void Cancelling_by_id_or_by_object_stops_where_the_tween_stands_without_completion()
    {
        var a = Box("a");
        var b = Box("b");
        var log = new List<string>();
        var moveA = Tween.MoveLocal(a, new Vector3(8, 0, 0), 1).OnComplete(() => log.Add("a"));
        Tween.Scale(b, new Vector3(3, 3, 3), 1).OnComplete(() => log.Add("b scale"));
        Tween.MoveLocal(b, new Vector3(0, 8, 0), 1).OnComplete(() => log.Add("b move"));
        // With null as its target this tween belongs to no object, so cancelling by object does
        // not touch it.
        var other = Tween.Value(null, _ => { }, 0, 1, 1).OnComplete(() => log.Add("value"));
        Step(2);

        Assert.True(Tween.Cancel(moveA.Id));
        // The id is spent after the first cancel, and false reports that nothing was stopped.
        Assert.False(Tween.Cancel(moveA.Id));
        // Cancelling by object ends both of its tweens and returns how many there were.
        Assert.Equal(2, Tween.Cancel(b));
        Assert.True(Tween.IsTweening(other.Id));
        Assert.False(Tween.IsTweening(b));
        Step(8);
        // Two frames had run before the cancel, so the box stays at 2 and is neither sent back nor
        // on to its target.
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(2, b.Transform.LocalPosition.Y, 4);
        Assert.Equal(["value"], log);

        var last = Tween.MoveLocal(a, Vector3.Zero, 1).OnComplete(() => log.Add("cancelled with completion"));
        // Only with this argument do completion callbacks run for cancelled tweens.
        Tween.CancelAll(callOnComplete: true);
        Assert.Equal(["value", "cancelled with completion"], log);
        Assert.False(last.IsRunning);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_slot()
    {
        var box = Box();
        var old = Tween.MoveLocal(box, new Vector3(8, 0, 0), 1);
        old.Cancel();
        // The step gives the list a chance to release the cancelled tween's slot before the next
        // one is created.
        Step();
        var fresh = Tween.MoveLocal(box, new Vector3(0, 8, 0), 1);
        Assert.NotEqual(old.Id, fresh.Id);
        Assert.False(old.Cancel());
        // Settings made through a stale handle are ignored without an exception. Had they reached
        // the new tween, a delay of 5 s would leave the box at 0 after four frames instead of at
        // 4.
        old.SetDelay(5).SetEase(Ease.InExpo);
        Step(4);
        Assert.True(fresh.IsRunning);
        Assert.Equal(4, box.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Destroyed_targets_end_their_tweens_quietly()
    {
        var ui = new SceneObject("ui");
        var widget = ui.AddComponent<UITexture>();
        var box = Box();
        var child = Box("child", box.Transform);
        var owner = Box("owner");
        var log = new List<string>();
        Tween.MoveLocal(box, new Vector3(8, 0, 0), 1).OnComplete(() => log.Add("box"));
        // The child is never destroyed by name; it goes with the box, and its tween has to notice
        // that too.
        Tween.RotateLocal(child, new Vector3(0, 90, 0), 1).OnComplete(() => log.Add("child"));
        Tween.Value(owner, v => log.Add("value"), 0, 1, 1);
        Tween.DelayedCall(owner, 0.5f, () => log.Add("delayed call"));
        Tween.Alpha(ui, 0, 1).OnComplete(() => log.Add("alpha"));
        Step(2);
        EngineObject.Destroy(box);
        EngineObject.Destroy(owner);
        // Here only the component is destroyed while its object lives on, so the alpha tween loses
        // what it writes to but not its target object.
        EngineObject.Destroy(widget);
        // Destruction happens at the end of this frame, so the value callback may still run in it;
        // the log is cleared only afterwards.
        Step();
        log.Clear();
        // Ten frames go well past the point where each tween and the delayed call would have
        // ended, so a surviving callback would show.
        Step(10);
        Assert.Empty(log);
        Assert.Equal(0, Tween.Count);
        Assert.DoesNotContain(_test.LogSink.Entries, e => e.Kind != LogKind.Info);
    }

    [Fact]
    public void Loops_restart_or_ping_pong_for_their_passes_and_complete_once()
    {
        var restart = Box("restart");
        var pingPong = Box("pingpong");
        var forever = Box("forever");
        var log = new List<string>();
        // Three passes of 8 frames end in frame 24, and the two of the next tween in frame 16.
        Tween.MoveLocal(restart, new Vector3(8, 0, 0), 1).SetLoops(3).OnComplete(() => log.Add($"restart@{Time.FrameCount}"));
        Tween.MoveLocal(pingPong, new Vector3(8, 0, 0), 1).SetLoops(2, TweenLoop.PingPong).OnComplete(() => log.Add($"pingpong@{Time.FrameCount}"));
        // A loop count of 0 means without end, so this completion callback must not run.
        Tween.MoveLocal(forever, new Vector3(8, 0, 0), 1).SetLoops(0, TweenLoop.PingPong).OnComplete(() => log.Add("forever"));

        Step(12);
        // Frame 12 is halfway through the second pass: one box is at 4 on its way out again, the
        // other at 4 on its way back.
        Assert.Equal(4, restart.Transform.LocalPosition.X, 4);
        Assert.Equal(4, pingPong.Transform.LocalPosition.X, 4);
        Step(4);
        Assert.Equal(["pingpong@16"], log);
        // An even number of ping-pong passes ends where it began, so this tween completes at 0 and
        // not at its target.
        Assert.Equal(0, pingPong.Transform.LocalPosition.X);
        // At the turn of a pass a restarting loop is at its start again.
        Assert.Equal(0, restart.Transform.LocalPosition.X, 4);
        Step(8);
        Assert.Equal(["pingpong@16", "restart@24"], log);
        // The last pass does not jump back to the start as the earlier ones do; it ends on the
        // target.
        Assert.Equal(8, restart.Transform.LocalPosition.X);

        // These 60 frames bring the total to 84, or ten and a half passes, which puts the endless
        // tween in the middle once more.
        Step(8 * 7 + 4);
        Assert.Equal(4, forever.Transform.LocalPosition.X, 3);
        Assert.Equal(1, Tween.Count);
    }

    [Fact]
    public void A_long_frame_runs_through_several_passes_and_ends_on_the_last()
    {
        var box = Box();
        int completed = 0;
        Tween.MoveLocal(box, new Vector3(1, 0, 0), 0.1f).SetLoops(5, TweenLoop.PingPong).OnComplete(() => completed++);
        _test.Step(1, 0.33f);
        // 0.33 s is three passes and a third of the fourth, which runs back.
        Assert.Equal(0.7f, box.Transform.LocalPosition.X, 3);
        Assert.Equal(0, completed);
        // The total of 0.66 s is past the 0.5 s of all five passes. The surplus is dropped, and
        // the fifth pass runs forward, so the box rests at 1.
        _test.Step(1, 0.33f);
        Assert.Equal(1, completed);
        Assert.Equal(1, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Completion_callbacks_chain_tweens_and_a_failing_one_is_logged()
    {
        var box = Box();
        Tween.MoveLocal(box, new Vector3(4, 0, 0), 0.5f)
            .OnComplete(() => Tween.MoveLocal(box, new Vector3(4, 4, 0), 0.5f).OnComplete(() => throw new InvalidOperationException("boom")));
        var bystander = Box("bystander");
        Tween.MoveLocal(bystander, new Vector3(8, 0, 0), 2);
        Step(6);
        Assert.Equal(new Vector3(4, 2, 0), box.Transform.LocalPosition);
        Step(2);
        Assert.Equal(new Vector3(4, 4, 0), box.Transform.LocalPosition);
        // The message names the tween's target, which is what lets a reader of the log find the
        // failing callback.
        Assert.Contains(_test.LogSink.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("boom") && e.Message.Contains("'box'"));
        Step(8);
        // The 16 frames since its start are exactly its 2 s: the exception cost the other tween no
        // frame.
        Assert.Equal(8, bystander.Transform.LocalPosition.X);
    }

    [Fact]
    public void World_moves_and_turns_follow_the_parent_and_local_turns_can_spin_whole_circles()
    {
        var parent = Box("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = Box("child", parent.Transform);
        var spinner = Box("spinner");
        var turner = Box("turner");
        Tween.Move(child, new Vector3(0, 4, 0), 1);
        Tween.Rotate(child, new Vector3(0, 0, 0), 1);
        Tween.RotateLocal(spinner, new Vector3(0, 360, 0), 1);
        Tween.RotateAround(turner, Vector3.UnitX, 90, 1);
        Step(4);
        // A full turn has to be interpolated as angles. Start and end are the same orientation, so
        // blending between the two quaternions would not move at all.
        Assert.Equal(180, spinner.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(45, turner.Transform.LocalEulerAngles.X, 2);
        Step(4);
        PoseAssert.Near(new Vector3(0, 4, 0), child.Transform.Position);
        // The world offset from the parent is (-10, 4, 0). Undoing the 90 degree yaw turns world X
        // into local Z, giving (0, 4, -10), and the scale of 2 halves that.
        PoseAssert.Near(new Vector3(0, 2, -5), child.Transform.LocalPosition);
        PoseAssert.SameTurn(Quaternion.Identity, child.Transform.Rotation);
        PoseAssert.SameTurn(Quaternion.Identity, spinner.Transform.LocalRotation);
        PoseAssert.SameTurn(Rotations.FromEuler(90, 0, 0), turner.Transform.LocalRotation);
    }

    [Fact]
    public void Alpha_and_colour_reach_widgets_panels_renderers_and_material_values()
    {
        var widgetObject = new SceneObject("widget");
        var widget = widgetObject.AddComponent<UITexture>();
        var panelObject = new SceneObject("panel");
        var panel = panelObject.AddComponent<UIPanel>();
        var card = new SceneObject("card");
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = new Color(255, 0, 0) };
        var shared = renderer.SharedMaterial;
        var cardMaterial = new Material();
        cardMaterial.SetFloat("_Lerp", 0);

        Tween.Alpha(widgetObject, 0, 1);
        Tween.Color(widgetObject, new Color(0, 0, 255), 1);
        // SetFrom replaces the start that would be read from the panel, so halfway the alpha is
        // 0.25, between 0 and 0.5.
        Tween.Alpha(panelObject, 0.5f, 1).SetFrom(0f);
        Tween.Alpha(card, 0, 1);
        Tween.MaterialFloat(card, cardMaterial, "_Lerp", 1, 0.5f).SetEase(Ease.InQuad);
        // The vector was never set and starts from zero, so at half time each component is half
        // its target.
        Tween.MaterialVector(null, cardMaterial, "_Params", new Vector4(4, 8, 0, 1), 1);
        Step(2);
        // Two frames are half of this tween's 0.5 s, and InQuad turns 0.5 into 0.25.
        Assert.Equal(0.25f, cardMaterial.GetFloat("_Lerp"), 4);
        Step(2);
        Assert.Equal(0.5f, widget.Alpha, 4);
        Assert.Equal(0.25f, panel.Alpha, 4);
        Assert.Equal(new Vector4(2, 4, 0, 0.5f), cardMaterial.GetVector("_Params"));
        Assert.Equal(1, cardMaterial.GetFloat("_Lerp"));
        Step(4);
        // Alpha and colour run side by side on one widget, and neither may overwrite the other's
        // result.
        Assert.Equal((0f, new Color(0, 0, 255)), (widget.Alpha, widget.Color));
        // The fade goes to the renderer's own material. The shared one keeps its alpha of 255, as
        // other renderers using it would fade as well.
        Assert.Equal(0, renderer.Material!.Color.A);
        Assert.Equal(255, renderer.Material.Color.R);
        Assert.Equal(255, shared.Color.A);
    }

    [Fact]
    public void Punches_swing_back_to_where_they_started_and_values_reach_their_callbacks()
    {
        var box = Box();
        box.Transform.LocalPosition = new Vector3(1, 1, 1);
        var values = new List<float>();
        Vector3 last = default;
        Tween.PunchPosition(box, new Vector3(0, 2, 0), 1);
        Tween.PunchScale(box, new Vector3(1, 1, 1), 1);
        Tween.Value(null, values.Add, 10, 20, 0.5f);
        Tween.Value(null, v => last = v, Vector3.Zero, new Vector3(2, 4, 6), 0.5f).SetEase(Ease.OutQuad);
        Step();
        // An eighth of the way in, the punch stands above 0.8 of its strength of 2, which lifts Y
        // from 1 to more than 2.6.
        Assert.True(box.Transform.LocalPosition.Y > 2.5f);
        Step(7);
        // Equal without tolerance: the end restores the stored start, so repeated punches cannot
        // make an object drift.
        Assert.Equal(new Vector3(1, 1, 1), box.Transform.LocalPosition);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        // Four frames give four calls. The start value 10 is not reported, the end value comes
        // exactly once, and the four frames after it bring no more calls.
        Assert.Equal([12.5f, 15, 17.5f, 20], values);
        Assert.Equal(new Vector3(2, 4, 6), last);
    }

    [Fact]
    public void A_tween_of_no_length_lands_on_its_first_frame_and_a_delayed_call_runs_once()
    {
        var box = Box();
        var calls = 0;
        // A length of 0 must not lead to a division by zero; the first frame goes straight to the
        // end and completes.
        Tween.MoveLocal(box, new Vector3(5, 0, 0), 0).OnComplete(() => calls++);
        Tween.DelayedCall(null, 0.25f, () => calls += 10);
        Step();
        Assert.Equal((5f, 1), (box.Transform.LocalPosition.X, calls));
        Step(5);
        // The tween adds 1 and the delayed call 10, so 11 shows that each ran once over the six
        // frames.
        Assert.Equal(11, calls);
        // NaN fails every comparison, so a tween of that length could never be found finished; it
        // is refused when created.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveLocal(box, Vector3.One, float.NaN));
    }
}
