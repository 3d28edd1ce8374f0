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
}
