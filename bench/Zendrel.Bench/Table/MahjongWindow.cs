using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Zendrel.Engine.Rendering;

namespace Zendrel.Bench.Table;

/// <summary>
/// The demo table in the real window at 30 frames a second: the frame's own time (the frame loop, drawing and the
/// hand-off to the GPU, without the wait for the next frame) and the process's CPU time per frame, for the bare
/// window (the table's camera over nothing), the table mid-hand idle, and the same with a discard always in the
/// hand; bytes allocated per frame on the main thread beside each.
/// </summary>
static class MahjongWindow
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 300;
        if (!RaylibBackend.TryOpen("mahjong table benchmark", out var window, out var problem))
        {
            Console.Error.WriteLine("no window: " + problem);
            return 1;
        }
        using var backend = window!;
        Console.WriteLine($"{frames} frames at 30 fps in a {backend.Width}x{backend.Height} window, {Environment.ProcessorCount} CPUs");
        Console.WriteLine();
        Console.WriteLine("| scene | frame time, median | p95 | main thread CPU per frame | process CPU per frame | allocated per frame |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, table, discarding) in new[] { ("bare window", false, false), ("table mid-hand, idle", true, false), ("table mid-hand, one hand discarding", true, true) })
        {
            using var scene = new MahjongTableScene(backend, new SceneRenderer(backend), table);
            Console.WriteLine(Measure(name, scene, discarding, frames));
        }
        return 0;
    }

    static string Measure(string name, MahjongTableScene scene, bool discarding, int frames)
    {
        for (var i = 0; i < 30; i++) Frame(scene, discarding);
        var times = new double[frames];
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var thread = ThreadCpu();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var pace = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame(scene, discarding);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var due = TimeSpan.FromSeconds((i + 1) / 30.0) - pace.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        var threadPerFrame = (ThreadCpu() - thread).TotalMilliseconds / frames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        process.Refresh();
        var cpuPerFrame = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Array.Sort(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {times[frames / 2]:0.00} ms | {times[frames * 95 / 100]:0.00} ms | {threadPerFrame:0.00} ms | {cpuPerFrame:0.00} ms | {bytes:0} B |");
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (Linux; zero elsewhere).</summary>
    static TimeSpan ThreadCpu()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return TimeSpan.Zero;
        return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
    }

    static void Frame(MahjongTableScene scene, bool discarding)
    {
        if (discarding) scene.KeepDiscarding();
        scene.Host.Step(1, 1f / 30);
    }
}
