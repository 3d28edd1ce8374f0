using System.Text;
using KeraLua;
using Zendrel.Lua.Modules;

namespace Zendrel.Lua.Cli;

/// <summary>
/// Runs a Lua script the way the stand-alone "lua" interpreter does, in the client's VM with its native modules:
/// the working folder stays the caller's, the global "arg" holds the script (arg[0]), its arguments (1..n) and
/// the interpreter and options before it (negative indices), the chunk gets the arguments as "...", modules are
/// found beside the script, and an error ends the run with status 1 and the message and traceback on stderr.
/// </summary>
public static class ScriptRunner
{
    public const string ProgramName = "zendrel-lua";
    public const string Version = "Zendrel Lua 5.4 (KeraLua) with lpeg, re, cjson, pb, bit, socket.core";

    public static int Run(string[] args, TextWriter stderr)
    {
        var line = CommandLine.Parse(args, out string? error);
        if (line == null)
        {
            stderr.WriteLine($"{ProgramName}: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 1;
        }
        if (line.ShowVersion) Console.WriteLine(Version);
        bool hasScript = line.HasScript(args.Length);
        if (!hasScript && line.Steps.Count == 0)
        {
            if (line.ShowVersion) return 0;
            stderr.WriteLine(CommandLine.Usage);
            return 1;
        }

        var loader = new LuaFileLoader();
        using var vm = new LuaVm(loader);
        NativeModules.Open(vm);
        vm.Start();
        ProcessPipes.Install(vm.State);
        try
        {
            SetArgTable(vm, args, line.ScriptIndex);
            foreach (var step in line.Steps) RunStep(vm, step);
            if (hasScript) RunScript(vm, loader, args, line.ScriptIndex);
            return 0;
        }
        catch (LuaScriptException e)
        {
            stderr.WriteLine($"{ProgramName}: {e.Message}");
            if (e.LuaTraceback.Length > 0) stderr.WriteLine(e.LuaTraceback);
            return 1;
        }
        catch (IOException e)
        {
            stderr.WriteLine($"{ProgramName}: cannot open {args[line.ScriptIndex]} ({e.Message})");
            return 1;
        }
        finally
        {
            FlushStandardStreams(vm);
        }
    }

    static void RunStep(LuaVm vm, CommandLine.Step step)
    {
        if (step.Kind == CommandLine.StepKind.Execute)
        {
            vm.DoBytes(Encoding.UTF8.GetBytes(step.Text), "=(command line)");
            return;
        }
        int eq = step.Text.IndexOf('=');
        string global = eq < 0 ? step.Text : step.Text[..eq];
        string module = eq < 0 ? step.Text : step.Text[(eq + 1)..];
        vm.DoBytes("local g, m = ... _G[g] = require(m)"u8.ToArray(), "=(command line)", [global, module]);
    }

    static void RunScript(LuaVm vm, LuaFileLoader loader, string[] args, int scriptIndex)
    {
        string script = args[scriptIndex];
        byte[] source;
        string chunkName;
        if (script == "-")
        {
            using var stdin = Console.OpenStandardInput();
            using var buffer = new MemoryStream();
            stdin.CopyTo(buffer);
            source = buffer.ToArray();
            chunkName = "=stdin";
        }
        else
        {
            source = File.ReadAllBytes(script);
            chunkName = "@" + script;
            loader.AddSearchRoot(Path.GetDirectoryName(Path.GetFullPath(script))!);
        }
        object?[] scriptArgs = args[(scriptIndex + 1)..];
        vm.DoBytes(LuaSourceText.SkipFirstLineComment(source), chunkName, scriptArgs);
    }

    // arg[0] is the script, 1..n its arguments, and the interpreter and its options sit below 0.
    static void SetArgTable(LuaVm vm, string[] args, int scriptIndex)
    {
        var l = vm.State;
        int top = l.GetTop();
        var all = new List<string>(args.Length + 1) { InterpreterPath() };
        all.AddRange(args);
        int zero = scriptIndex < args.Length ? scriptIndex + 1 : 0; // the script's place in 'all'
        l.CreateTable(Math.Max(0, all.Count - zero - 1), zero + 1);
        for (int i = 0; i < all.Count; i++)
        {
            l.PushString(all[i]);
            l.RawSetInteger(-2, i - zero);
        }
        l.SetGlobal("arg");
        l.SetTop(top);
    }

    // The command that starts this runner again: under "dotnet zendrel-lua.dll" the launcher beside the dll.
    static string InterpreterPath()
    {
        string? process = Environment.ProcessPath;
        if (process != null && Path.GetFileNameWithoutExtension(process) != "dotnet") return process;
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? ProgramName + ".exe" : ProgramName);
        return File.Exists(launcher) ? launcher : process ?? ProgramName;
    }

    // Lua's print and io write through C's buffered streams; flush them before the process ends.
    static void FlushStandardStreams(LuaVm vm)
    {
        if (vm.IsDisposed) return;
        try
        {
            vm.DoBytes("io.stdout:flush() io.stderr:flush()"u8.ToArray(), "=flush");
        }
        catch (LuaScriptException)
        {
            // a script that closed its standard streams has nothing left to flush
        }
    }
}
