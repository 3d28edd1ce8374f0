/*
 * Drives a player session through guest sign-in, the hall and the room list with injected mouse
 * input, then prints a table of what the frames cost. Run first writes a settings file that asks
 * for enough rooms, then opens the session on a stepped clock. Waits, clicks, warm-ups and
 * measurements all advance that one session through Paced, a frame at a time. The phases depend on
 * their order, as each starts from the screen the one before it left. Gestures yields once per
 * frame, and Measure pulls it on just before the frame runs.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.UI;
using Zendrel.Player;
using Zendrel.Testing;

namespace Zendrel.Bench.Hall;

/// <summary>
/// The player's hall in the window (or headless) with a long room list: frames paced at 30 a second, the main
/// thread's CPU time, wall time and allocation measured per frame in three phases: the hall at rest (the anchor),
/// the room list open at rest, and the list scrolled by drags with momentum from one end to the other, twice.
/// </summary>
static class HallRoomsScroll
{
    const float FrameSeconds = 1f / 30;

    public static int Run(string[] args)
    {
        int rooms = Option(args, "--rooms", 500), frames = Option(args, "--frames", 600);
        bool headless = args.Contains("--headless");
        // Declared before the session, so it is disposed after it: the session closes while its
        // data folder still exists.
        using var temp = new TempFolder();
        var settings = temp.File("zendrel.settings.json");
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)))!;
        var tiers = json["hall"]!["roomTiers"]!.AsArray().Count;
        // Rounds up so that the tiers together hold at least the rooms asked for: 500 rooms over 3
        // tiers give 502 / 3 = 167 each, 501 in all. The wait for the filled grid therefore tests
        // for at least that many, not for an exact count.
        json["hall"]!["roomsPerTier"] = (rooms + tiers - 1) / tiers;
        File.WriteAllText(settings, json.ToJsonString());

        var clock = new SteppedClock();
        var input = new InjectedInput();
        using var session = PlayerSession.Open(new PlayerOptions { DataFolder = temp.File("data"), Headless = headless, SettingsFile = settings }, clock, input);
        var root = (Func<UIRoot>)(() => SceneObject.FindWithTag("GuiOne")!.GetComponent<UIRoot>()!);
        void Step() => session.Host.Step(1, FrameSeconds);
        void Until(Func<bool> done, string what)
        {
            // The limit is real time, not stepped time, so a panel or link that never comes up
            // ends the run with the name of what was awaited.
            var guard = Stopwatch.StartNew();
            while (!done())
            {
                if (guard.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException(what);
                Paced(Step);
            }
        }
        SceneObject Panel(string name)
        {
            // A panel counts only once it is active in the hierarchy; one that is loaded but
            // hidden keeps the wait going.
            SceneObject? Shown() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)?.GetPanel(name) is { ActiveInHierarchy: true } p ? p : null;
            Until(() => Shown() != null, name);
            return Shown()!;
        }
        void Click(SceneObject parent, string path) => UiProbe.Click(input, root(), UiProbe.Child(parent, path).Transform, () => Paced(Step));

        Click(Panel("SignIn"), "Card/Button_Guest");
        var hall = Panel("Hall");
        // Waiting for the link first keeps the frames spent connecting out of the anchor phase.
        Until(() => NetFServer.Instance!.IsActiveSocket, "the chat link");
        Warm(Step, 90);
        var atRest = Measure(Step, frames, null);

        Click(hall, "Games/Game_1");
        var list = Panel("RoomList");
        var grid = UiProbe.Child(list, "Rooms/Grid").Transform;
        Until(() => grid.ChildCount >= rooms, "the room list filled");
        Warm(Step, 90);
        var listAtRest = Measure(Step, frames, null);

        var centre = root().ToScreen(root().DesignPosition(UiProbe.Child(list, "Rooms").Transform), Screen.Width, Screen.Height);
        // Both scrolling phases pull this one iterator, so the second carries on from the stroke
        // position where the first stopped instead of starting over.
        var gesture = Gestures(input, centre);
        var scrolling = Measure(Step, frames, () => gesture.MoveNext());
        // The same strokes again: the first pass also rasterises the glyphs of rows seen for the first time.
        var scrollingAgain = Measure(Step, frames, () => gesture.MoveNext());
        // Counts the rows active in the grid after the last frame, which can be fewer than its
        // children.
        var shown = Enumerable.Range(0, grid.ChildCount).Count(i => grid.GetChild(i).SceneObject.ActiveSelf);

        Console.WriteLine($"hall rooms scroll: {(headless ? "headless" : "window")}, {grid.ChildCount} rooms, {frames} frames a phase at 30 fps; rows shown at the end: {shown}");
        Console.WriteLine("| phase | CPU per frame, main thread: median | p95 | wall per frame: median | allocated per frame, main thread | frames allocating |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, m) in new[] { ("hall at rest (anchor)", atRest), ("room list open, at rest", listAtRest), ("room list scrolling", scrolling), ("room list scrolling again", scrollingAgain) })
            Console.WriteLine($"| {name} | {m.CpuMedian:0.00} ms | {m.CpuP95:0.00} ms | {m.WallMedian:0.00} ms | {m.BytesPerFrame:0} B | {m.FramesAllocating} |");
        Console.WriteLine($"scrolling / anchor, CPU median: {scrolling.CpuMedian / atRest.CpuMedian:0.00}x");
        return 0;
    }

    /// <summary>Drags up the list in long strokes, each left to run on with its momentum, then back down; round and round.</summary>
    static IEnumerator<bool> Gestures(InjectedInput input, Vector2 centre)
    {
        while (true)
        {
            // A stroke takes 24 frames: one to place the mouse, one to press, eight to drag and 14
            // to coast. Twelve strokes each way make 288 frames, so a full round is 576 and fits
            // into the default 600.
            for (int direction = 1; direction >= -1; direction -= 2)
                for (int stroke = 0; stroke < 12; stroke++)
                {
                    // Eight moves of 30 carry the pointer from 120 on one side of the centre to
                    // 120 on the other, so the stroke stays centred on the list.
                    var at = centre + new Vector2(0, 120 * direction);
                    input.MoveMouse(at);
                    yield return true;
                    input.PressMouse();
                    yield return true;
                    for (int i = 0; i < 8; i++)
                    {
                        at -= new Vector2(0, 30 * direction);
                        input.MoveMouse(at);
                        yield return true;
                    }
                    input.ReleaseMouse();
                    for (int i = 0; i < 14; i++) yield return true;
                }
        }
    }

    sealed record Figures(double CpuMedian, double CpuP95, double WallMedian, double BytesPerFrame, int FramesAllocating);

    static void Warm(Action step, int frames)
    {
        for (int i = 0; i < frames; i++) Paced(step);
    }

    static Figures Measure(Action step, int frames, Action? beforeFrame)
    {
        var cpu = new double[frames];
        var wall = new double[frames];
        long allocated = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            // Runs before the counters are read, so the cost of producing the input is not charged
            // to the frame.
            beforeFrame?.Invoke();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var threadCpu = ThreadCpuSeconds();
            Paced(step, out var frameWall);
            // The interval includes the sleep in Paced, but a sleeping thread uses no CPU time, so
            // this is the work of the frame plus a little overhead.
            cpu[i] = (ThreadCpuSeconds() - threadCpu) * 1000;
            wall[i] = frameWall * 1000;
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += frameBytes;
            if (frameBytes > 0) allocating++;
        }
        Array.Sort(cpu);
        Array.Sort(wall);
        // Indexes into the sorted arrays: with 600 frames the median is element 300 and the 95th
        // percentile element 570. At least one frame is needed.
        return new Figures(cpu[frames / 2], cpu[frames * 95 / 100], wall[frames / 2], allocated / (double)frames, allocating);
    }

    static void Paced(Action step) => Paced(step, out _);

    /// <summary>Runs one frame and sleeps out the rest of its 1/30 s, as the player's loop does.</summary>
    static void Paced(Action step, out double frameSeconds)
    {
        var started = Stopwatch.GetTimestamp();
        step();
        frameSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // A frame that overruns its slot gets no sleep, and the lost time is not made up later: 10
        // ms of work sleeps about 23 ms, 40 ms of work none.
        var rest = FrameSeconds - frameSeconds;
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }

    /// <summary>
    /// Filled in by native code, so the order and size of the two fields must match the C struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    const int ThreadCpuClock = 3;

    /// <summary>
    /// A failed call gives NaN, which carries through the subtraction and so cannot pass for a
    /// frame that cost nothing.
    /// </summary>
    static double ThreadCpuSeconds() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;

    /// <summary>
    /// Falls back when the name is absent, is the last argument, or is followed by something that
    /// is not an integer.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) ? value : fallback;
    }
}
