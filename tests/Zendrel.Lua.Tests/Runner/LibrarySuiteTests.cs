/*
 * Runs the test scripts of three Lua libraries in a separate runner process and judges them by
 * exit code and printed output. Each test looks up its suite with RunnerProcess.SuiteFolder and is
 * skipped, not failed, when the folder is absent. Suites that create files are first copied to a
 * temporary folder with CopyFolder, which leaves the shared folder unchanged.
 */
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
        // Only the last line counts, after trailing line breaks are trimmed; earlier output is
        // free to vary.
        Assert.Equal("OK", result.Stdout.TrimEnd().Split('\n')[^1]);
    }

    // The suite writes and removes files of its own in its folder, so it runs in a copy.
    [SkippableFact]
    public void ProtobufTestSuitePassesEveryTest()
    {
        string? suite = RunnerProcess.SuiteFolder("protobuf");
        Skip.If(suite == null, "the library suites (../shared/suites beside the repository) are not here");
        using var copy = new TempFolder();
        CopyFolder(suite!, copy.Path);
        var result = RunnerProcess.Run(copy.Path, "test.lua");
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        var summary = result.Stdout.Split('\n').Single(line => line.StartsWith("Ran "));
        // The back-reference \1 makes the number of successes equal the number of tests run: "Ran
        // 40 tests in 1 s, 40 successes, 0 failures" matches, 39 successes would not.
        Assert.Matches(@"^Ran (\d+) tests in .*, \1 successes, 0 failures", summary);
    }

    [SkippableFact]
    public void CjsonTestSuitePassesAllButTheDevelopmentVersionCheck()
    {
        string? suite = RunnerProcess.SuiteFolder("cjson");
        Skip.If(suite == null, "the library suites (../shared/suites beside the repository) are not here");
        var copy = Directory.CreateTempSubdirectory("zendrel-cjson-suite-").FullName;
        try
        {
            CopyFolder(suite!, copy);
            // The suite reads utf8.dat, which this script generates, so it has to run in the copy
            // before test.lua does. It needs perl on the path.
            var made = RunnerProcess.RunProgram(copy, "perl", "genutf8.pl");
            Assert.True(made.ExitCode == 0 && File.Exists(Path.Combine(copy, "utf8.dat")), "genutf8.pl: " + made.Stderr);
            string[] data = ["example1.json", "example2.json", "example3.json", "example4.json", "example5.json",
                "rfc-example1.json", "rfc-example2.json", "types.json", "numbers.json"];
            var result = RunnerProcess.Run(copy, ["test.lua", .. data]);
            // Failures are collected by line so that the exact set can be compared: a second
            // failing test, or the expected one passing, both break the assertion.
            var failed = result.Stdout.Split('\n').Where(l => l.StartsWith("==> Test [") && l.EndsWith(": FAIL")).ToArray();
            // the suite expects the development version string "2.1devel"; the module declares its release, 2.1.0
            Assert.Equal(["==> Test [1] Check module name, version: FAIL"], failed);
            // The total is pinned as well, so tests that silently stop running are noticed.
            Assert.Contains("==> Summary: 1/114 tests failed", result.Stdout);
            Assert.True(result.Stderr == "", result.Stderr);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones. The target itself
        // must exist and hold none of these files, since File.Copy throws instead of overwriting.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
