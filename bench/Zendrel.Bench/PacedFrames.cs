using System.Diagnostics;
using Zendrel.Engine;

namespace Zendrel.Bench;

/// <summary>Frames of a host paced at 30 a second, as the player runs them, and what they cost.</summary>
static class PacedFrames
{
    /// <summary>Per frame: the main thread's work, the process's CPU time on all threads, bytes allocated on the main thread and on all.</summary>
    public readonly record struct Figures(int Frames, double WallSeconds, double MedianWorkMs, double MeanWorkMs, double CpuMsPerFrame,
        double MainBytesPerFrame, double AllBytesPerFrame);

    /// <summary>30 frames to settle, then <paramref name="frames"/> frames each in its own 1/30 s slot.</summary>
    public static Figures Measure(EngineHost host, int frames)
    {
        const double Slot = 1.0 / 30;
        host.Step(30, (float)Slot);
        var work = new double[frames];
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        long mainBefore = GC.GetAllocatedBytesForCurrentThread();
        long allBefore = GC.GetTotalAllocatedBytes(precise: true);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(1, (float)Slot);
            work[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var wait = TimeSpan.FromSeconds((i + 1) * Slot) - wall.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        double wallSeconds = wall.Elapsed.TotalSeconds;
        long main = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        long all = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        Array.Sort(work);
        return new Figures(frames, wallSeconds, work[frames / 2], work.Average(), cpu / frames, (double)main / frames, (double)all / frames);
    }
}
