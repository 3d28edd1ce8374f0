using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// A headless Chromium owned by its creator: started with a profile folder of its own and DevTools on a loopback
/// port the system chooses, reached over that port, and ended (with every process it started) on dispose. On Linux
/// it is started through setpriv so that it is killed too when the thread that started it ends with its process;
/// start it from a thread that lives as long as the browser (the main thread).
/// </summary>
public sealed partial class ChromiumBrowser : IDisposable
{
    static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(5);

    readonly Process _process;
    readonly string _profile;
    readonly TaskCompletionSource<Uri> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    DevToolsConnection? _connection;
    bool _disposed;

    ChromiumBrowser(Process process, string profile)
    {
        _process = process;
        _profile = profile;
    }

    /// <summary>The browser's connection once it is up.</summary>
    public DevToolsConnection Connection => _connection ?? throw new InvalidOperationException("the browser has not started");

    /// <summary>Starts the executable at <paramref name="path"/>; the start goes on in the background (see <see cref="ConnectAsync"/>).</summary>
    /// <exception cref="System.ComponentModel.Win32Exception">The executable could not be started.</exception>
    public static ChromiumBrowser Start(string path, string profileFolder)
    {
        Directory.CreateDirectory(profileFolder);
        var setpriv = OperatingSystem.IsLinux() ? FindOnPath("setpriv") : null;
        var start = new ProcessStartInfo(setpriv ?? path)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        if (setpriv != null)
        {
            foreach (var a in new[] { "--pdeathsig", "KILL", "--", path }) start.ArgumentList.Add(a);
        }
        foreach (var a in Arguments(profileFolder)) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the browser did not start");
        var browser = new ChromiumBrowser(process, profileFolder);
        process.ErrorDataReceived += (_, e) => browser.ReadLine(e.Data);
        process.OutputDataReceived += (_, _) => { };
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => browser._address.TrySetException(new IOException("the browser ended before it was ready"));
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return browser;
    }

    static IEnumerable<string> Arguments(string profile)
    {
        yield return "--headless=new";
        yield return "--remote-debugging-address=127.0.0.1";
        yield return "--remote-debugging-port=0";
        yield return "--user-data-dir=" + profile;
        yield return "--no-first-run";
        yield return "--no-default-browser-check";
        yield return "--disable-background-networking";
        yield return "--disable-component-update";
        yield return "--disable-sync";
        yield return "--disable-extensions";
        yield return "--disable-gpu";
        yield return "--mute-audio";
        yield return "--hide-scrollbars";
        // Chromium refuses to run as root with its sandbox; only then is it started without.
        if (OperatingSystem.IsLinux() && Environment.UserName == "root") yield return "--no-sandbox";
        yield return "about:blank";
    }

    [GeneratedRegex(@"DevTools listening on (ws://\S+)")]
    private static partial Regex ListeningLine();

    void ReadLine(string? line)
    {
        if (line == null) return;
        var match = ListeningLine().Match(line);
        if (match.Success) _address.TrySetResult(new Uri(match.Groups[1].Value));
    }

    /// <summary>Waits (bounded) for the browser to listen and connects to it.</summary>
    public async Task ConnectAsync()
    {
        var address = await _address.Task.WaitAsync(DevToolsConnection.Patience);
        _connection = await DevToolsConnection.ConnectAsync(address);
    }

    /// <summary>Opens a blank page and attaches to it: its target id and session id.</summary>
    public async Task<(string Target, string Session)> NewPageAsync()
    {
        var created = await Connection.SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" });
        var target = created.GetProperty("targetId").GetString()!;
        var attached = await Connection.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = target, ["flatten"] = true });
        return (target, attached.GetProperty("sessionId").GetString()!);
    }

    public bool HasExited => _process.HasExited;

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    /// <summary>The first of the usual Chromium executables found on the PATH, or null.</summary>
    public static string? Find() =>
        new[] { "chromium", "chromium-browser", "google-chrome", "google-chrome-stable" }.Select(FindOnPath).FirstOrDefault(p => p != null);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _connection?.Dispose();
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            if (!_process.WaitForExit(StopPatience)) Log.Warning("the browser did not end in time");
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the browser's profile folder stays: " + e.Message);
        }
    }
}
