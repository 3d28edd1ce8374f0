/*
 * Starts the server as a child process for a test, watches it and removes it. StartAsync writes a
 * temporary folder with settings and content, launches the server and returns once its console has
 * named four listening ports. Take receives the output lines, keeps them and collects those ports,
 * so the port properties can be read after the start. Memory and descriptors come from /proc,
 * which needs Linux. DisposeAsync ends the process and deletes the folder, and a start that fails
 * while waiting goes through it too.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zendrel.Server.Tests;

/// <summary>
/// The reference server as a process of its own (under a lowered descriptor limit when asked, through
/// prlimit), on a small content folder and settings changed from the demo ones. Its console lines are kept
/// and its bound ports read from them.
/// </summary>
sealed partial class ServerProcess : IAsyncDisposable
{
    static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    readonly Process _process;
    readonly string _root;
    /// <summary>
    /// Take completes this on a thread that reads output; asynchronous continuations keep the rest
    /// of StartAsync from running inside Take.
    /// </summary>
    readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Standard output and standard error can deliver lines at the same time, hence the concurrent
    /// collections.
    /// </summary>
    readonly ConcurrentDictionary<string, int> _ports = new();

    ServerProcess(Process process, string root)
    {
        _process = process;
        _root = root;
    }

    public ConcurrentQueue<string> Lines { get; } = new();
    public int HttpPort => _ports["web"];
    public int GamePort => _ports["game"];
    public bool HasExited => _process.HasExited;

    /// <summary>Peak resident memory of the process so far (VmHWM), in bytes.</summary>
    public long PeakMemoryBytes => StatusKilobytes("VmHWM") * 1024;

    /// <summary>Descriptors the process holds open now.</summary>
    public int OpenDescriptors => Directory.GetFiles($"/proc/{_process.Id}/fd").Length;

    public static async Task<ServerProcess> StartAsync(Action<DeploymentSettings> change, int? descriptorLimit = null)
    {
        var root = Directory.CreateTempSubdirectory("zendrel-server-").FullName;
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        change(settings);
        var settingsFile = Path.Combine(root, "settings.json");
        File.WriteAllText(settingsFile, settings.ToJson());
        var content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "ResVersion.txt"), "1");

        var info = new ProcessStartInfo(descriptorLimit is null ? "dotnet" : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (descriptorLimit is { } limit)
        {
            // Soft and hard limit are set alike, so an unprivileged server cannot raise its own.
            // prlimit replaces itself with the command it runs, so the process id is still the
            // server's when /proc is read.
            info.ArgumentList.Add($"--nofile={limit}:{limit}");
            info.ArgumentList.Add("dotnet");
        }
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zendrel.Server.dll"), "--content", content, "--data", Path.Combine(root, "data"),
            "--settings", settingsFile, "--heartbeat", "1",
        })
            info.ArgumentList.Add(argument);
        var server = new ServerProcess(Process.Start(info)!, root);
        // Attached before reading begins, so that the first lines are not lost.
        server._process.OutputDataReceived += (_, line) => server.Take(line.Data);
        server._process.ErrorDataReceived += (_, line) => server.Take(line.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        try
        {
            // Ends on the fourth port or on an early exit, and throws TimeoutException when
            // neither comes in time. The check below tells an exit from a start.
            await Task.WhenAny(server._started.Task, server._process.WaitForExitAsync()).WaitAsync(StartPatience);
            if (!server._started.Task.IsCompleted)
                throw new InvalidOperationException("the server did not start:\n" + string.Join("\n", server.Lines));
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>Lines that contain text.</summary>
    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The count of lines that contain text once it reaches <paramref name="expected"/>, or after
    /// <paramref name="patience"/>: the server's output arrives a little after what it reports.</summary>
    public async Task<int> CountWhenAsync(string text, int expected, TimeSpan patience)
    {
        // Running out of patience is no error here: the count so far is returned for the caller to
        // judge. An expected count of 0 returns at once.
        var until = DateTime.UtcNow + patience;
        while (Count(text) < expected && DateTime.UtcNow < until) await Task.Delay(50);
        return Count(text);
    }

    void Take(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        Lines.Enqueue(line);
        var match = Listening().Match(line);
        if (!match.Success) return;
        _ports[match.Groups["name"].Value] = int.Parse(match.Groups["port"].Value, CultureInfo.InvariantCulture);
        // The four are game, chat, z and web. A repeated line overwrites its port and is not
        // counted twice.
        if (_ports.Count == 4) _started.TrySetResult();
    }

    long StatusKilobytes(string field)
    {
        // A line such as "VmHWM:   51200 kB" yields 51200.
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"no {field} for process {_process.Id}");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // Kill does not wait for the end. The folder is deleted only after the exit, when the
        // server can no longer write into it.
        await _process.WaitForExitAsync().WaitAsync(StartPatience);
        _process.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [GeneratedRegex(@"(?<name>game|chat|z|web) server listening on (http://)?127\.0\.0\.1:(?<port>\d+)")]
    private static partial Regex Listening();
}
