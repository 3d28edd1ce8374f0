using Zendrel.Testing;

namespace Zendrel.Lua.Tests;

/// <summary>The libraries' own test suites, run through the runner as the stand-alone interpreter runs them.</summary>
public class LibrarySuiteTests
{
    [SkippableFact]
    public void LpegTestSuiteRunsToOk()
    {
        string? suite = RunnerProcess.SuiteFolder("lpeg");
        Skip.If(suite == null, "the library suites (../shared/suites beside the repository) are not here");
        var result = RunnerProcess.Run(suite!, "test.lua");
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Equal("OK", result.Stdout.TrimEnd().Split('\n')[^1]);
    }

    // The suite writes and removes files of its own in its folder, so it runs in a copy.
    [SkippableFact]
    public void ProtobufTestSuitePassesEveryTest()
    {
        string? suite = RunnerProcess.SuiteFolder("protobuf");
        Skip.If(suite == null, "the library suites (../shared/suites beside the repository) are not here");
        using var copy = new TempFolder();
        foreach (var file in Directory.GetFiles(suite!)) File.Copy(file, copy.File(Path.GetFileName(file)));
        var result = RunnerProcess.Run(copy.Path, "test.lua");
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        var summary = result.Stdout.Split('\n').Single(line => line.StartsWith("Ran "));
        Assert.Matches(@"^Ran (\d+) tests in .*, \1 successes, 0 failures", summary);
    }
}
