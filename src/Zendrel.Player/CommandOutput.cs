using System.Diagnostics;

namespace Zendrel.Player;

static class CommandOutput
{
    /// <summary>Runs the program directly (never through a shell) and answers its standard output, trimmed; null when it
    /// failed or did not end within <paramref name="time"/> (it is then killed).</summary>
    /// <exception cref="System.ComponentModel.Win32Exception">The program could not be started.</exception>
    public static string? Of(ProcessStartInfo start, TimeSpan time)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start);
        if (process == null) return null;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(time))
        {
            process.Kill();
            return null;
        }
        return process.ExitCode == 0 && output.Wait(time) ? output.Result.Trim() : null;
    }
}
