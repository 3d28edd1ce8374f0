/*
 * Checks the frame loop: the order of phases in a frame, the clocks, work posted to the main
 * thread, window events, shutdown and the Screen and Application facades. Fakes for display, input
 * and renderer write to the same journal as the behaviours, so a single list shows the order
 * across subsystems. Most tests step frames by hand with a fixed length, while one calls Run and
 * lets the display end it. Several of the classes used are static, so hosts are disposed at the
 * end of each test.
 */
using System.Collections;
using Zendrel.Engine.Input;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// The flags are settable, so a test can play the window system between frames.
    /// </summary>
    private sealed class FakeDisplay : IDisplay
    {
        public int Width => 800;
        public int Height => 600;
        public bool IsFocused { get; set; } = true;
        public bool IsMinimized { get; set; }
        public bool CloseRequested { get; set; }
        public void SetTitle(string title) { }
    }

    private sealed class JournalRenderer(List<string> journal, Action? afterDraw = null) : IFrameRenderer
    {
        public void RenderFrame()
        {
            journal.Add("Draw");
            // Called after "Draw" is recorded, so a callback that counts draws includes the
            // current one.
            afterDraw?.Invoke();
        }
    }

    private sealed class RecordingInput(List<string> journal) : IInputSource
    {
        public void Poll(InputFrame frame) => journal.Add("Input");
    }

    private sealed class Phases : Behaviour
    {
        public List<string> Journal = [];
        protected override void Start() => StartCoroutine(EveryPhase());
        protected override void Update() => Journal.Add("Update");
        protected override void LateUpdate() => Journal.Add("LateUpdate");
        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        /// <summary>
        /// Alternates between the two resume points, so one coroutine marks both its normal phase
        /// and the end of the frame.
        /// </summary>
        private IEnumerator EveryPhase()
        {
            while (true)
            {
                yield return null;
                Journal.Add("Coroutine");
                yield return new WaitForEndOfFrame();
                Journal.Add("EndOfFrame");
            }
        }

        protected override void OnDestroy() => Journal.Add("Destroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var journal = new List<string>();
        var clock = new SteppedClock();
        using var host = new EngineHost(new EngineHostOptions
        {
            Clock = clock,
            Input = new RecordingInput(journal),
            Renderer = new JournalRenderer(journal),
        });
        var phases = new SceneObject("phases").AddComponent<Phases>();
        // Replaces the behaviour's own list before the first frame, so that it, the input source
        // and the renderer all write to one journal.
        phases.Journal = journal;
        // A short warm-up frame lets Start run and the coroutine reach a yield; its entries are
        // then discarded.
        host.Step(1, 0.001f);
        journal.Clear();

        MainThread.Post(() => journal.Add("Posted"));
        // Destruction is deferred: the object still goes through every phase of the coming frame,
        // and "Destroy" is the last entry.
        EngineObject.Destroy(phases.SceneObject);
        // Long enough for one fixed step, which the expected list needs exactly once.
        host.Step(1, 0.02f);

        Assert.Equal(["Input", "Posted", "FixedUpdate", "Update", "Coroutine", "LateUpdate", "Draw", "EndOfFrame", "Destroy"], journal);
    }

    [Fact]
    public void Time_reports_scaled_and_unscaled_frame_times()
    {
        using var test = new TestHost();
        test.Step(3, 0.1f);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.3f, Time.TimeSinceStart, 4);
        Time.TimeScale = 0.5f;
        // At half speed the 0.1 s frame adds 0.05 s of scaled time, 0.3 to 0.35, while the
        // unscaled clock goes from 0.3 to 0.4.
        test.Step(1, 0.1f);
        Assert.Equal(0.05f, Time.DeltaTime, 4);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(0.35f, Time.TimeSinceStart, 4);
        Assert.Equal(0.4f, Time.UnscaledTime, 4);
        Assert.Equal(0.4f, Time.RealtimeSinceStartup, 4);
        // A ten-second frame is cut to the maximum, so a long stall does not reach game code as
        // one huge step.
        test.Step(1, 10f);
        Assert.Equal(EngineHost.MaxDeltaTime, Time.UnscaledDeltaTime, 4);
    }

    [Fact]
    public void Posts_from_other_threads_run_on_the_main_thread_and_a_failing_one_does_not_stop_the_rest()
    {
        using var test = new TestHost();
        var ranOn = new List<int>();
        Assert.True(MainThread.IsMainThread);
        var worker = new Thread(() =>
        {
            Assert.False(MainThread.IsMainThread);
            MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            MainThread.Post(() => throw new InvalidOperationException("posted failure"));
            for (var i = 0; i < 100; i++) MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });
        worker.Start();
        // Joining first means that all posts are queued before the check. The list is still empty,
        // so Post does not run an action on the calling thread.
        worker.Join();
        Assert.Empty(ranOn);

        test.Step();
        // One action before the failing one and a hundred after it; the failure adds no entry and
        // is logged as an error.
        Assert.Equal(101, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(test.Host.MainThreadId, id));
        Assert.Contains(test.LogSink.Entries, e => e.Kind == LogKind.Error && e.StackTrace.Contains("posted failure"));
    }

    [Fact]
    public void Actions_posted_while_draining_wait_for_the_next_frame()
    {
        using var test = new TestHost();
        var frames = new List<int>();
        // The outer action runs in frame 1 and posts the inner one, which waits for frame 2. An
        // action that keeps reposting itself therefore cannot hold a frame open for ever.
        MainThread.Post(() => MainThread.Post(() => frames.Add(Time.FrameCount)));
        test.Step();
        Assert.Empty(frames);
        test.Step();
        Assert.Equal([2], frames);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_live_behaviours()
    {
        var display = new FakeDisplay();
        using var test = new TestHost(display);
        var journal = new List<string>();
        // Set before the components are added, so that the recorders write to this list.
        Recorder.Ambient = journal;
        new SceneObject("r").AddComponent<Recorder>();
        var sleeping = new SceneObject("sleeping");
        sleeping.AddComponent<Recorder>().Label = "sleeping";
        sleeping.SetActive(false);
        test.Step(1, 0.001f);
        // Drops the start-up entries and those caused by deactivating the sleeping object.
        journal.Clear();

        display.IsFocused = false;
        display.IsMinimized = true;
        test.Step(1, 0.001f);
        display.IsFocused = true;
        display.IsMinimized = false;
        test.Step(1, 0.001f);
        Application.Quit();
        // No frame is stepped after Quit, so the quit and teardown callbacks have to arrive
        // without one.
        test.Host.Dispose();

        var events = journal.Where(e => !e.Contains("Update")).ToArray();
        // The inactive recorder misses focus, pause and quit and is not disabled a second time,
        // but it is still told that it is destroyed.
        Assert.Equal(["Focus:False", "Pause:True", "Focus:True", "Pause:False", "Quit", "OnDisable", "OnDestroy", "sleeping.OnDestroy"], events);
        Assert.True(test.Host.QuitRequested);
    }

    [Fact]
    public void Run_stops_when_the_display_asks_to_close()
    {
        var journal = new List<string>();
        var display = new FakeDisplay();
        using var host = new EngineHost(new EngineHostOptions
        {
            Display = display,
            Renderer = new JournalRenderer(journal, () => display.CloseRequested = journal.Count(e => e == "Draw") == 3),
        });
        host.TargetFrameRate = 0;
        Recorder.Ambient = journal;
        new SceneObject("r").AddComponent<Recorder>().Label = "r";
        host.Run();
        Assert.Equal(3, journal.Count(e => e == "Draw"));
        // Run sends the quit callback before it returns. The host is disposed only when the test
        // ends, so no destroy entries follow yet.
        Assert.Equal("r.Quit", journal[^1]);
        Assert.Equal(800, Screen.Width);
    }

    [Fact]
    public void Screen_and_application_report_the_host()
    {
        using var test = new TestHost();
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Screen.SetResolution(1024, 576, false);
        Assert.Equal((1024, 576), (Screen.Width, Screen.Height));
        Screen.SleepTimeout = Screen.NeverSleep;
        Assert.Equal(-1, Screen.SleepTimeout);
        Assert.Equal(test.DataFolder, Application.PersistentDataPath);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(Application.IsFocused);

        var opened = new List<string>();
        var original = Application.UrlOpener;
        // Replaces a static delegate, so that no browser opens and the address can be inspected.
        // It is put back in the finally block, because later tests in the same process would
        // otherwise get this stub.
        Application.UrlOpener = url => { opened.Add(url); return true; };
        try
        {
            Assert.True(Application.OpenUrl("https://example.test/a b"));
        }
        finally
        {
            Application.UrlOpener = original;
        }
        Assert.Equal(["https://example.test/a b"], opened);
    }

    /// <summary>
    /// Uses the default opener, which must return false and log a warning. Being well formed is not
    /// enough: the file and javascript rows have a valid scheme, just not an accepted one.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    [InlineData("/usr/bin/xterm")]
    public void The_desktop_opener_refuses_anything_but_web_and_mail_addresses(string url)
    {
        using var test = new TestHost();
        Assert.False(Application.OpenUrl(url));
        Assert.Contains(test.LogSink.Entries, e => e.Kind == LogKind.Warning);
    }

    [Fact]
    public void Work_posted_for_a_host_that_ended_is_not_run_by_the_next_host()
    {
        var ran = false;
        var first = new TestHost();
        var worker = new Thread(() => MainThread.Post(() => ran = true));
        worker.Start();
        // The action is surely queued before the first host ends, and that host never steps a
        // frame, so it is still pending at disposal.
        worker.Join();
        first.Dispose();
        using var second = new TestHost();

        second.Step();
        // Shows that the second host does run work posted to it, so the untouched flag is not
        // merely the result of a queue that never drains.
        MainThread.Post(() => second.LogSink.Write(new LogEntry(LogKind.Info, "second host's own work", "", DateTime.UtcNow)));
        second.Step();

        Assert.False(ran);
        Assert.Contains(second.LogSink.Entries, e => e.Message == "second host's own work");
    }
}
