using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Zendrel.E2E.Tests;

/// <summary>The built player started as a process that the test signals while it runs; what it prints is collected.</summary>
public sealed partial class RunningPlayer : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    readonly Process process;
    readonly StringBuilder output = new();
    readonly StringBuilder error = new();

    RunningPlayer(IEnumerable<string> arguments, bool withDisplay)
    {
        process = new Process { StartInfo = PlayerRun.StartInfo(arguments, withDisplay: withDisplay) };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static RunningPlayer Start(IEnumerable<string> arguments, bool withDisplay = true) => new(arguments, withDisplay);

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public string Error
    {
        get { lock (error) return error.ToString(); }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Waits until the player has printed <paramref name="text"/>; fails when it exits first or takes too long.</summary>
    public void WaitForOutput(string text)
    {
        var watch = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited) throw new InvalidOperationException($"the player exited before printing \"{text}\":\n{Output}\n{Error}");
            if (watch.Elapsed > Limit) throw new TimeoutException($"\"{text}\" not printed within {Limit}:\n{Output}\n{Error}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Sends <paramref name="signal"/> (a POSIX signal number) to the player.</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>The exit code once the player has ended, null when it is still running after <paramref name="limit"/>.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return null;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    static void Append(StringBuilder to, string? line)
    {
        if (line == null) return;
        lock (to) to.Append(line).Append('\n');
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
