/*
 * Runs the soak twice, once with echoing clients alone and once with hostile ones added, and
 * prints both results and their ratios as a table. Run writes the settings to a temporary file and
 * hands it to RunOnce, which starts a server, launches the client tasks, samples memory while the
 * clock runs and then stops the clients. The clients share one latency list, guarded by a lock on
 * the list itself, and a flag that tells them when to record. SoakResult turns the sorted
 * latencies into percentiles and a table row.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zendrel.Bench.Soak;

/// <summary>
/// The game server under 1,000 well-behaved echoing clients, first alone, then with 100 hostile ones beside
/// them (flooding without reading, idle, sending garbage), each run for a bounded time against a fresh
/// server process: the echo latency (median, 99th percentile) of the well-behaved clients and the server's
/// peak memory, the quiet run the anchor of the hostile one.
/// </summary>
static class Soak
{
    public static int Run(string[] args)
    {
        var seconds = Option(args, "--seconds", 20);
        var clients = Option(args, "--clients", 1000);
        var hostile = Option(args, "--hostile", 100);
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        // The clients run in this process, so it takes its byte maps from the same settings that
        // are written out for the server.
        DataAnalyzer.UseByteMaps(settings.Net);
        // The process id in the name keeps two soaks running at once from overwriting each other's
        // file.
        var settingsFile = Path.Combine(Path.GetTempPath(), $"zendrel-soak-{Environment.ProcessId}.json");
        File.WriteAllText(settingsFile, settings.ToJson());
        try
        {
            Console.WriteLine($"soak: {clients} echoing clients, {seconds} s per run, {Environment.ProcessorCount} CPUs");
            var quiet = RunOnce(settingsFile, settings.Net.GameValidateKey, clients, 0, seconds);
            var loud = RunOnce(settingsFile, settings.Net.GameValidateKey, clients, hostile, seconds);
            Console.WriteLine();
            Console.WriteLine("| run | echoes | median | p99 | max | server peak memory | echoers lost | hostile connections ended (flood / idle / garbage) | server log lines |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
            Console.WriteLine(quiet.Row($"{clients} echoing"));
            Console.WriteLine(loud.Row($"{clients} echoing + {hostile} hostile"));
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hostile / quiet: median x{loud.Median / quiet.Median:0.00}, p99 x{loud.P99 / quiet.P99:0.00}, peak memory x{loud.PeakMiB / quiet.PeakMiB:0.00}"));
            return 0;
        }
        finally
        {
            File.Delete(settingsFile);
        }
    }

    static SoakResult RunOnce(string settingsFile, string key, int clients, int hostile, int seconds)
    {
        using var server = SoakServer.Start(settingsFile);
        using var stop = new CancellationTokenSource();
        var latencies = new List<double>();
        var counts = new SoakCounts();
        // Captured by the clients' lambda and read from other threads, hence the volatile reads
        // and writes.
        var measuring = false;
        var tasks = new List<Task>();
        for (var i = 0; i < clients; i++)
            tasks.Add(SoakClients.EchoAsync(server.GamePort, SoakClients.Source(i), key, latencies, () => Volatile.Read(ref measuring), counts, stop.Token));
        for (var i = 0; i < hostile; i++)
        {
            // Numbered on from the echoing clients, so the hostile ones do not reuse their source
            // addresses.
            var source = SoakClients.Source(clients + i);
            // Splits each ten hostile clients into four flooders, three idlers and three garbage
            // senders, so 100 gives 40, 30 and 30.
            tasks.Add((i % 10) switch
            {
                < 4 => SoakClients.FloodAsync(server.GamePort, source, key, counts, stop.Token),
                < 7 => SoakClients.IdleAsync(server.GamePort, source, counts, stop.Token),
                _ => SoakClients.GarbageAsync(server.GamePort, source, key, counts, stop.Token),
            });
        }
        // Connecting and the first answers are left out of the figures.
        Thread.Sleep(TimeSpan.FromSeconds(3));
        Volatile.Write(ref measuring, true);
        var peak = 0.0;
        // Doubles as the timer of the measured period: it samples the server's memory about every
        // 250 ms until the seconds are up.
        for (var watch = Stopwatch.StartNew(); watch.Elapsed < TimeSpan.FromSeconds(seconds); Thread.Sleep(250))
            peak = Math.Max(peak, server.PeakMiB);
        // Cleared before the cancel, so answers that arrive during shutdown are not counted.
        Volatile.Write(ref measuring, false);
        stop.Cancel();
        if (!Task.WhenAll(tasks).Wait(TimeSpan.FromSeconds(30))) Console.WriteLine("some clients did not stop within 30 s");
        double[] sorted;
        // Locked because a client that outlasted the 30 s wait could still be holding or changing
        // the list.
        lock (latencies) sorted = [.. latencies.Order()];
        var result = new SoakResult(sorted, Math.Max(peak, server.PeakMiB), counts, server.Lines);
        Console.WriteLine(result.Row(hostile == 0 ? "quiet" : "hostile"));
        return result;
    }

    /// <summary>
    /// A missing option, or one with no value after it, gives the fallback; a value that is not an
    /// integer throws.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}

/// <summary>
/// Latencies are in microseconds and must come sorted ascending, since the percentiles and the
/// maximum are read by position.
/// </summary>
sealed record SoakResult(double[] Latencies, double PeakMiB, SoakCounts Counts, int LogLines)
{
    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);

    /// <summary>
    /// Takes the element at floor(p * count) without interpolating: with 1000 latencies, p99 is
    /// index 990. The Min keeps the index inside the array, and an empty run gives NaN.
    /// </summary>
    double Percentile(double p) => Latencies.Length == 0 ? double.NaN : Latencies[(int)Math.Min(Latencies.Length - 1, Math.Floor(p * Latencies.Length))];

    public string Row(string name) => string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {Latencies.Length} | {Median / 1000:0.00} ms | {P99 / 1000:0.00} ms | {(Latencies.Length == 0 ? 0 : Latencies[^1]) / 1000:0.0} ms | {PeakMiB:0} MiB | {Counts.EchoersLost} | {Counts.FloodersEnded} / {Counts.IdleEnded} / {Counts.GarbageEnded} | {LogLines} |");
}
