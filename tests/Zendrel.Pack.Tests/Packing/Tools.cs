/*
 * Starts a command-line program, waits for it to end and returns its exit code with its standard
 * output followed by its standard error.
 */
using System.Diagnostics;

namespace Zendrel.Pack.Tests;

/// <summary>Runs a command-line tool; null when it is not installed.</summary>
public static class Tools
{
    public static (int ExitCode, string Output)? Run(string tool, string workingFolder, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        using (process)
        {
            // Standard error drains in the background while standard output is read; read one
            // after the other, the child could block on a full pipe.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output + error.Result);
        }
    }
}
