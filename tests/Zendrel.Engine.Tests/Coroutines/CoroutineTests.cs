/*
 * Checks when coroutines resume, how they end and how delayed calls fire, by stepping a TestHost
 * through frames of a chosen length. A coroutine runs up to its first yield inside StartCoroutine
 * and after that moves on as frames are stepped, so the expected counts include that first run.
 * Runner writes its callbacks and waits to a journal, which lets the tests compare order as well
 * as frame numbers. Helper iterators cover nesting, failure and endless loops.
 */
using System.Collections;

namespace Zendrel.Engine.Tests;

public class CoroutineTests
{
    public sealed class Runner : Behaviour
    {
        public List<string> Journal = [];

        protected override void Update() => Journal.Add("Update");
        protected override void LateUpdate() => Journal.Add("LateUpdate");
        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        /// <summary>
        /// Both entries carry the frame number, so their difference is the number of frames the
        /// wait lasted.
        /// </summary>
        public IEnumerator WaitOnce(object? wait, string label)
        {
            Journal.Add(label + " begin " + Time.FrameCount);
            yield return wait;
            Journal.Add(label + " end " + Time.FrameCount);
        }
    }

    private static Runner MakeRunner() => new SceneObject("runner").AddComponent<Runner>();

    /// <summary>
    /// The number is how many frames of 0.1 s pass before resuming. 0.25 s needs 3 frames (0.3 s)
    /// and 0.35 s needs 4. The conditions are tested once per frame: the "until" counter reaches 3
    /// on the third test, and the "while" counter stops being below 2 on the second. A value that
    /// is no known wait acts like null.
    /// </summary>
    public static TheoryData<string, Func<object?>, int> Waits => new()
    {
        { "null", () => null, 1 },
        { "seconds", () => new WaitForSeconds(0.25f), 3 },
        { "frames", () => new WaitForFrames(4), 4 },
        { "realtime", () => new WaitForSecondsRealtime(0.35f), 4 },
        { "until", () => { var n = 0; return new WaitUntil(() => ++n >= 3); }, 3 },
        { "while", () => { var n = 0; return new WaitWhile(() => ++n < 2); }, 2 },
        { "other value", () => 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_the_expected_frame(string label, Func<object?> wait, int framesLater)
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        // One frame runs first, so the coroutine starts in frame 1 and not before the loop has
        // begun.
        test.Step(1, 0.1f);
        var started = Time.FrameCount;
        runner.StartCoroutine(runner.WaitOnce(wait(), label));
        Assert.Contains($"{label} begin {started}", runner.Journal);

        // Stops one frame short, to catch a wait that ends too early. For waits of one frame this
        // steps zero frames.
        test.Step(framesLater - 1, 0.1f);
        Assert.DoesNotContain(runner.Journal, e => e.StartsWith(label + " end"));
        test.Step(1, 0.1f);
        Assert.Contains($"{label} end {started + framesLater}", runner.Journal);
    }

    [Fact]
    public void Scaled_waits_stop_with_the_time_scale_and_real_time_waits_do_not()
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        // At scale 0 the scaled clock stands still, so the five frames add 0.5 s of real time and
        // no scaled time.
        Time.TimeScale = 0f;
        runner.StartCoroutine(runner.WaitOnce(new WaitForSeconds(0.1f), "scaled"));
        runner.StartCoroutine(runner.WaitOnce(new WaitForSecondsRealtime(0.1f), "real"));
        test.Step(5, 0.1f);
        Assert.Contains(runner.Journal, e => e.StartsWith("real end"));
        Assert.DoesNotContain(runner.Journal, e => e.StartsWith("scaled end"));
        // The scaled wait must have been held, not dropped: once time flows again, two frames of
        // 0.1 s are enough to finish it.
        Time.TimeScale = 1f;
        test.Step(2, 0.1f);
        Assert.Contains(runner.Journal, e => e.StartsWith("scaled end"));
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_in_their_phase()
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        // Gets the first frame out of the way, so the journal compared below holds a single
        // frame's callbacks. It is kept very short so that it adds almost nothing towards a fixed
        // step.
        test.Step(1, 0.001f);
        runner.Journal.Clear();
        runner.StartCoroutine(runner.WaitOnce(new WaitForEndOfFrame(), "eof"));
        runner.StartCoroutine(runner.WaitOnce(new WaitForFixedUpdate(), "fixed"));
        test.Step(1, 0.02f);
        var frame = Time.FrameCount;
        // The fixed wait resumes after FixedUpdate but before Update, and the end-of-frame wait
        // after LateUpdate. Both "begin" lines come first because they are written inside
        // StartCoroutine.
        Assert.Equal(["eof begin 1", "fixed begin 1", "FixedUpdate", $"fixed end {frame}", "Update", "LateUpdate", $"eof end {frame}"], runner.Journal);
    }

    /// <summary>
    /// Two yields make the child finish in the second frame after its start.
    /// </summary>
    private static IEnumerator Child(List<string> journal)
    {
        journal.Add("child begin");
        yield return null;
        yield return null;
        journal.Add("child end");
    }

    private static IEnumerator Parent(List<string> journal, Func<IEnumerator, object> wrap)
    {
        journal.Add("parent begin");
        yield return wrap(Child(journal));
        journal.Add("parent end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_yielded_routine_or_coroutine_is_waited_for(bool asCoroutine)
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        var journal = new List<string>();
        // The parent yields either a coroutine already started on the runner or the bare iterator,
        // which the scheduler has to run itself. Both must give the same journal.
        Func<IEnumerator, object> wrap = asCoroutine ? e => runner.StartCoroutine(e) : e => e;
        var parent = runner.StartCoroutine(Parent(journal, wrap));
        // No frame has been stepped yet, so the child's first part also runs at once in both
        // variants.
        Assert.Equal(["parent begin", "child begin"], journal);
        test.Step(1, 0.01f);
        Assert.False(parent.IsDone);
        test.Step(1, 0.01f);
        // The parent goes on in the very frame in which the child ends, without losing an extra
        // frame.
        Assert.Equal(["parent begin", "child begin", "child end", "parent end"], journal);
        Assert.True(parent.IsDone);
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("coroutine broke");
    }

    /// <summary>
    /// Ticks once when started and once in each later frame, so n frames give n + 1 ticks.
    /// </summary>
    private static IEnumerator Counting(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void An_exception_is_logged_with_its_stack_and_stops_only_that_coroutine()
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        var ticks = 0;
        var failing = runner.StartCoroutine(Failing());
        runner.StartCoroutine(Counting(() => ticks++));
        test.Step(3, 0.01f);
        Assert.True(failing.IsDone);
        // One tick at the start and one in each of three frames: the second coroutine keeps
        // running after the first has thrown.
        Assert.Equal(4, ticks);
        var error = Assert.Single(test.LogSink.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains("coroutine broke", error.Message);
        // The trace must name the iterator that threw, or a logged failure could not be traced to
        // its routine.
        Assert.Contains(nameof(Failing), error.StackTrace);
    }

    /// <summary>
    /// Each row ends the coroutine in another way after two ticks, one at the start and one from
    /// the stepped frame. Three more frames must add none, and the handle must report that it is
    /// done.
    /// </summary>
    [Theory]
    [InlineData("stop one")]
    [InlineData("stop all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Coroutines_stop_when_asked_or_when_their_object_goes(string how)
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        var ticks = 0;
        var coroutine = runner.StartCoroutine(Counting(() => ticks++));
        test.Step(1, 0.01f);
        switch (how)
        {
            case "stop one": runner.StopCoroutine(coroutine); break;
            case "stop all": runner.StopAllCoroutines(); break;
            case "deactivate": runner.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(runner.SceneObject); break;
        }
        test.Step(3, 0.01f);
        Assert.Equal(2, ticks);
        Assert.True(coroutine.IsDone);
        // Deactivating ends a coroutine rather than pausing it, so activating the object again
        // must not revive it.
        if (how == "deactivate")
        {
            runner.SceneObject.SetActive(true);
            test.Step(1, 0.01f);
            Assert.Equal(2, ticks);
        }
    }

    [Theory]
    [InlineData("stop one")]
    [InlineData("stop all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("end")]
    [InlineData("throw")]
    public void A_coroutine_that_ends_runs_its_finally_blocks_once(string how)
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        var released = 0;
        var ticks = 0;
        // The loop stops by itself on its second tick in the "end" and "throw" rows; in the others
        // it is still paused at the yield when the switch acts.
        IEnumerator Holding()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    if (how == "end" && ticks == 2) yield break;
                    if (how == "throw" && ticks == 2) throw new InvalidOperationException("routine broke");
                    yield return null;
                }
            }
            finally
            {
                // An iterator paused inside a try block runs its finally only when it is disposed.
                // Stopping a coroutine therefore has to dispose the iterator, and exactly once.
                released++;
            }
        }
        var coroutine = runner.StartCoroutine(Holding());
        test.Step(1, 0.01f);
        // "end" and "throw" have no case, as those coroutines have already finished during the
        // step above.
        switch (how)
        {
            case "stop one": runner.StopCoroutine(coroutine); break;
            case "stop all": runner.StopAllCoroutines(); break;
            case "deactivate": runner.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(runner.SceneObject); break;
        }
        test.Step(3, 0.01f);
        Assert.True(coroutine.IsDone);
        Assert.Equal(2, ticks);
        Assert.Equal(1, released);
    }

    /// <summary>
    /// The caller gets a finished handle and an error in the log, not null or an exception, so code
    /// that keeps the handle needs no special case.
    /// </summary>
    [Fact]
    public void A_coroutine_cannot_start_on_an_inactive_object()
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        runner.SceneObject.SetActive(false);
        var coroutine = runner.StartCoroutine(Counting(() => Assert.Fail("must not run")));
        Assert.True(coroutine.IsDone);
        Assert.Contains(test.LogSink.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void Delayed_and_repeating_calls_fire_on_time_and_can_be_cancelled()
    {
        using var test = new TestHost();
        var runner = MakeRunner();
        var calls = new List<string>();
        runner.Invoke(() => calls.Add("once " + Time.FrameCount), 0.25f);
        var repeating = runner.InvokeRepeating(() => calls.Add("tick " + Time.FrameCount), 0.1f, 0.2f);
        var cancelled = runner.Invoke(() => calls.Add("cancelled"), 0.1f);
        cancelled.Cancel();

        test.Step(6, 0.1f);
        // Frames end at 0.1, 0.2, 0.3 s and so on. The single call due at 0.25 s fires in frame 3;
        // the repeating one starts at 0.1 s and returns every 0.2 s, in frames 1, 3 and 5.
        Assert.Equal(["tick 1", "once 3", "tick 3", "tick 5"], calls);

        repeating.Cancel();
        runner.Invoke(() => calls.Add("later"), 0.1f);
        // Cancels what is still pending on the runner without needing a handle, so "later" never
        // joins the four calls already recorded.
        runner.CancelInvoke();
        test.Step(5, 0.1f);
        Assert.Equal(4, calls.Count);
        // A repeat interval of zero is refused when the call is made, since it would never let
        // time advance between calls.
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.InvokeRepeating(() => { }, 0, 0));
    }
}
