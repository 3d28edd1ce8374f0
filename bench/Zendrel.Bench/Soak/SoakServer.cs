/*
 * Runs Zendrel.Server.dll in a child dotnet process over a fresh temporary folder. Start waits
 * until the child's output names its game port and only then returns an instance, so GamePort is
 * known from the outset. Peak memory is read on demand from the child's /proc status, which ties
 * it to Linux and to a process that is still running. Dispose ends the child and deletes the
 * folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zendrel.Bench.Soak;

/// <summary>The reference server as its own process, on an empty content folder, for the soak: its game port and its peak memory.</summary>
sealed partial class SoakServer : IDisposable
{
    readonly Process _process;
    readonly string _root;

    SoakServer(Process process, string root, int gamePort)
    {
        _process = process;
        _root = root;
        GamePort = gamePort;
    }

    public int GamePort { get; }

    /// <summary>Peak resident memory so far (VmHWM), in MiB.</summary>
    public double PeakMiB => StatusKilobytes("VmHWM") / 1024.0;

    public int Lines { get; private set; }

    public static SoakServer Start(string settingsFile)
    {
        var root = Directory.CreateTempSubdirectory("zendrel-soak-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "ResVersion.txt"), "1");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zendrel.Server.dll"), "--content", content, "--data", Path.Combine(root, "data"), "--settings", settingsFile,
        })
            info.ArgumentList.Add(argument);
        var process = Process.Start(info)!;
        var port = new TaskCompletionSource<int>();
        SoakServer? server = null;
        process.OutputDataReceived += (_, line) =>
        {
            // Null marks the end of the stream, not a line.
            if (line.Data is null) return;
            // The variable stays null until the port is known, so Lines leaves out start-up output
            // that arrives before the instance exists.
            if (server is not null) server.Lines++;
            if (GameListening().Match(line.Data) is { Success: true } match)
                port.TrySetResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        // Standard error is redirected, so it has to be drained: a full pipe would block the
        // child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the server did not start");
        server = new SoakServer(process, root, port.Task.Result);
        return server;
    }

    long StatusKilobytes(string field)
    {
        // A line such as "VmHWM:   20480 kB" yields 20480, which PeakMiB turns into 20; a missing
        // field yields 0.
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    public void Dispose()
    {
        // The child is ended before its folder is deleted; the wait for its exit is bounded at 30
        // seconds.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(30_000);
        _process.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [GeneratedRegex(@"game server listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex GameListening();
}
