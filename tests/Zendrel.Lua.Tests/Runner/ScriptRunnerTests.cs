/*
 * Starts the runner as a real process on small scripts and checks what a caller would see: stdout,
 * stderr and the exit code. Script writes the sources into one temporary folder while the process
 * runs in another, so a test can tell lookups beside the script from lookups in the working
 * folder. xUnit builds a new instance for each test, so both folders are fresh each time and
 * Dispose removes them.
 */
using System.Text;

namespace Zendrel.Lua.Tests;

/// <summary>The runner keeps the stand-alone interpreter's conventions: arg, "...", modules beside the script,
/// the caller's working folder, exit codes and errors on stderr.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("zendrel-runner-").FullName;
    readonly string _cwd = Directory.CreateTempSubdirectory("zendrel-runner-cwd-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        Directory.Delete(_cwd, true);
    }

    string Script(string name, string source)
    {
        var path = Path.Combine(_dir, name);
        // Written without a byte order mark, so the file begins with the script's own first bytes,
        // such as the "#!" line.
        File.WriteAllText(path, source, new UTF8Encoding(false));
        return path;
    }

    [Fact]
    public void ArgumentsReachArgAndTheChunkAndModulesBesideTheScriptAreFound()
    {
        // The helper lies beside main.lua, not in the working folder, so require succeeds only if
        // the runner searches the script's folder.
        Script("helper.lua", "return { twice = function(x) return x .. x end }");
        var main = Script("main.lua", """
            #!/usr/bin/env zendrel-lua
            local h = require "helper"
            print(h.twice(select(1, ...)), select('#', ...), arg[0] == SCRIPT, arg[1], arg[2], #arg, arg[-1] ~= nil)
            io.write(io.open("cwd.txt"):read("a"))
            """);
        File.WriteAllText(Path.Combine(_cwd, "cwd.txt"), "from the working folder");
        // The -e chunk runs first and leaves SCRIPT as a global for comparison with arg[0]. Long
        // brackets keep backslashes in the path from being read as escapes.
        var result = RunnerProcess.Run(_cwd, "-e", $"SCRIPT = [[{main}]]", main, "ab", "two words");
        Assert.Equal("", result.Stderr);
        Assert.Equal(0, result.ExitCode);
        // "two words" must arrive as one argument, which is why both counts are 2. The relative
        // io.open shows that the working folder is still the caller's.
        Assert.Equal("abab\t2\ttrue\tab\ttwo words\t2\ttrue\nfrom the working folder", result.Stdout);
    }

    // arg[-1] starts the runner again, as the interpreter's own path does; io.popen pipes both ways.
    [Fact]
    public void TheInterpreterInArgRunsThroughPopen()
    {
        // The first child upper-cases its piped input into out.txt. close waits for it to end, so
        // the file is complete before it is read back. close returns true, "exit" and the status,
        // and select(3, ...) picks just the 3 of the second child.
        var main = Script("main.lua", """
            local child = assert(io.popen(arg[-1] .. [[ -e "io.write(io.read('a'):upper())" > out.txt]], "w"))
            child:write("piped")
            local ok, how, status = child:close()
            local back = assert(io.popen(arg[-1] .. " -e 'os.exit(3)'"))
            back:read("a")
            print(io.open("out.txt"):read("a"), ok, how, status, select(3, back:close()))
            """);
        var result = RunnerProcess.Run(_cwd, main);
        Assert.Equal("", result.Stderr);
        Assert.Equal("PIPED\ttrue\texit\t0\t3\n", result.Stdout);
    }

    [Fact]
    public void OptionsBeforeTheScriptSitAtNegativeIndices()
    {
        // Counting back from the script at index 0, "-lre" is -1, "lpeg" is -2 and "-l" is -3.
        // Both spellings of the option must also set a global, or lpeg and re would be nil here.
        var main = Script("neg.lua", "print(arg[-2], arg[-1], arg[0] ~= nil, lpeg ~= nil, re.match('ab', \"{'a'}\"))");
        var result = RunnerProcess.Run(_cwd, "-l", "lpeg", "-lre", main);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal("lpeg\t-lre\ttrue\ttrue\ta\n", result.Stdout);
    }

    [Fact]
    public void AnErrorEndsWithStatusOneAndTheMessageAndTracebackOnStderr()
    {
        var main = Script("fail.lua", "print('before')\nlocal function inner() error('broken rule') end\ninner()\n");
        var result = RunnerProcess.Run(_cwd, main);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal("before\n", result.Stdout);
        Assert.StartsWith($"zendrel-lua: {main}:2: broken rule\nstack traceback:", result.Stderr);
        Assert.Contains($"{main}:3: in main chunk", result.Stderr);
    }

    /// <summary>
    /// Booleans map to statuses: true gives 0 and false gives 1, while a number is passed through.
    /// </summary>
    [Theory]
    [InlineData("os.exit(3)", 3)]
    [InlineData("os.exit(false)", 1)]
    [InlineData("io.write('flushed') os.exit(true, true)", 0)]
    public void OsExitEndsTheRunWithItsStatus(string source, int expected)
    {
        // The appended print shows up in the output if os.exit ever returns to the script.
        var result = RunnerProcess.Run(_cwd, Script("exit.lua", source + "\nprint('not reached')"));
        Assert.Equal(expected, result.ExitCode);
        Assert.DoesNotContain("not reached", result.Stdout);
        // The text has no newline and is written just before the exit, so it arrives only if
        // buffered output is flushed.
        if (source.Contains("flushed")) Assert.Equal("flushed", result.Stdout);
    }

    [Fact]
    public void AMissingScriptOrABadOptionIsReported()
    {
        // The folder exists and only the file is missing, so the report is about opening the
        // script.
        var missing = RunnerProcess.Run(_cwd, Path.Combine(_dir, "nowhere.lua"));
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("cannot open", missing.Stderr);
        var bad = RunnerProcess.Run(_cwd, "-x");
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("unrecognized option '-x'", bad.Stderr);
    }

    [Fact]
    public void TheClientsNativeModulesAreThere()
    {
        // A module that cannot be loaded makes require raise, which puts text on stderr and fails
        // the first assertion with the reason.
        var main = Script("mods.lua", """
            local names = {}
            for _, n in ipairs{"lpeg", "re", "cjson", "cjson.safe", "pb", "bit", "socket.core"} do
              names[#names + 1] = n .. "=" .. type(require(n))
            end
            print(table.concat(names, " "))
            """);
        var result = RunnerProcess.Run(_cwd, main);
        Assert.Equal("", result.Stderr);
        Assert.Equal("lpeg=table re=table cjson=table cjson.safe=table pb=table bit=table socket.core=table\n", result.Stdout);
    }
}
