using System.Diagnostics;

namespace Zendrel.Lua.Tests;

/// <summary>Runs the zendrel-lua runner built beside the tests (or another program) as a process, with a bounded wait.</summary>
public static class RunnerProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    static readonly string Runner = Path.Combine(AppContext.BaseDirectory, "zendrel-lua.dll");

    public static Result Run(string workingDirectory, params string[] args) =>
        RunProgram(workingDirectory, "dotnet", [Runner, .. args]);

    /// <summary>Runs any program with its arguments, with the same bounded wait.</summary>
    public static Result RunProgram(string workingDirectory, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " " + string.Join(' ', args) + " did not finish");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The library suites copied beside the project (../shared/suites from the repository root), or null.</summary>
    public static string? SuiteFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zendrel.sln"))) continue;
            var suite = Path.GetFullPath(Path.Combine(dir.FullName, "..", "shared", "suites", name));
            return Directory.Exists(suite) ? suite : null;
        }
        return null;
    }
}
