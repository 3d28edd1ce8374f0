/*
 * Covers InitStart's order of work: it runs the module Main.lua first and then calls the global
 * function Main, and it throws when either is missing.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class InitStartTests : IDisposable
{
    readonly ScriptHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void InitStart_runs_the_entry_module_then_its_function_Main()
    {
        // The module code sets order and Main appends to it, so the final text proves the
        // sequence.
        _host.Start("order = order .. ' Main()'", "order = 'module'");

        Assert.Equal("module Main()", _host.Lua.getLuaState()!.DoString("return order")![0]);
    }

    [Fact]
    public void A_missing_entry_module_stops_the_start_with_the_cannot_open_error()
    {
        var error = Assert.Throws<LuaScriptException>(() => _host.Lua.InitStart());

        Assert.StartsWith("cannot open Main: No such file or directory", error.Message);
    }

    [Fact]
    public void A_missing_entry_function_is_logged_and_stops_the_start()
    {
        // This module loads but defines no function Main, so the start gets past the module and
        // stops at the function.
        _host.Write("Main.lua", "loaded = true");

        var error = Assert.Throws<LuaScriptException>(() => _host.Lua.InitStart());

        Assert.Equal("Lua function Main not exists", error.Message);
        Assert.Contains("Lua function Main not exists", _host.Lines(LogKind.Warning));
    }
}
