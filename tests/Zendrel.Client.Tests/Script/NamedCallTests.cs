/*
 * Checks how C# code reaches Lua functions by module and function name. The tests load the tables
 * in Scripts into a ScriptHost, make the call, and compare the returned array, the logged warning
 * or the thrown exception. xUnit builds a new instance for each test case, so cases do not share a
 * VM, and a test that needs the state before the start leaves Start out.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class NamedCallTests : IDisposable
{
    const string Scripts = """
        A = { B = { f = function(x) return 'A.B.f got ' .. x end } }
        M = { f = { 'a table' } }
        Three = { f = function() return 1, 'two', 3.5 end }
        Nothing = { f = function() end }
        Echo = { f = function(...) return select('#', ...), ... end }
        Proxy = setmetatable({}, { __index = function() return function() return 'from metamethod' end end })
        Fails = { f = function() local t = nil; return t.field end }
        """;

    readonly ScriptHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("A.B", "f", new object[] { "A.B.f got 7" })]
    [InlineData("Three", "f", new object[] { 1L, "two", 3.5 })]
    [InlineData("Nothing", "f", null)]
    public void A_named_call_returns_every_result_or_null(string module, string func, object[]? expected)
    {
        _host.Start(moduleCode: Scripts);

        // Three and Nothing ignore the 7, as Lua drops surplus arguments. A function without
        // results gives null, not an empty array.
        Assert.Equal(expected, Util.CallMethod(module, func, 7));
    }

    /// <summary>
    /// Proxy would supply a function through its __index metamethod; the lookup must not accept
    /// that one either.
    /// </summary>
    [Theory]
    [InlineData("M", "f")]
    [InlineData("Missing", "f")]
    [InlineData("A.Missing", "f")]
    [InlineData("A.B", "g")]
    [InlineData("Proxy", "f")]
    public void A_name_that_is_no_function_is_logged_and_gives_null(string module, string func)
    {
        _host.Start(moduleCode: Scripts);

        Assert.Null(Util.CallMethod(module, func));
        Assert.Contains("Lua function " + module + "." + func + " not exists", _host.Lines(LogKind.Warning));
    }

    [Fact]
    public void The_function_receives_exactly_the_arguments_given()
    {
        _host.Start(moduleCode: Scripts);

        // Echo puts the argument count first, so three arguments come back as four values. A null
        // argument array counts as 0 arguments, not as one nil.
        Assert.Equal(new object?[] { 3L, 1L, "x", true }, Util.CallMethod("Echo", "f", 1, "x", true));
        Assert.Equal(new object?[] { 0L }, Util.CallMethod("Echo", "f"));
        Assert.Equal(new object?[] { 0L }, _host.Lua.CallFunction("Echo.f", null));
    }

    [Fact]
    public void A_script_error_reaches_the_caller_with_message_and_traceback_and_the_vm_keeps_working()
    {
        _host.Start(moduleCode: Scripts);
        var vm = _host.Lua.getLuaState()!;
        // Taken before the failing call and compared after it: a call that throws must still leave
        // the Lua stack at its old height.
        int top = vm.State.GetTop();

        var error = Assert.Throws<LuaScriptException>(() => Util.CallMethod("Fails", "f"));

        Assert.Contains("attempt to index a nil value", error.Message);
        Assert.Contains("Main.lua:7", error.Message);
        Assert.Contains("stack traceback", error.LuaTraceback);
        Assert.Equal(top, vm.State.GetTop());
        Assert.Equal(new object[] { 1L, "two", 3.5 }, Util.CallMethod("Three", "f"));
    }

    [Fact]
    public void Named_calls_before_the_start_log_the_miss_and_return_null()
    {
        Assert.Null(Util.CallMethod("HallManager", "OnInitOK"));
        Assert.Contains("Lua function HallManager.OnInitOK not exists", _host.Lines(LogKind.Warning));
    }

    [Fact]
    public void Named_calls_without_a_registered_host_call_nothing()
    {
        ClientRun.Begin();

        Assert.Null(Util.CallMethod("HallManager", "OnInitOK"));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("HallManager"));
    }

    [Fact]
    public void After_Close_named_calls_and_modules_fail_cleanly()
    {
        _host.Start(moduleCode: Scripts);

        _host.Lua.Close();

        Assert.Null(_host.Lua.getLuaState());
        Assert.Throws<InvalidOperationException>(() => Util.CallMethod("Three", "f"));
        Assert.Throws<InvalidOperationException>(() => _host.Lua.DoFile("Main"));
        _host.Lua.Close();
    }

    [Fact]
    public void LuaGC_collects_what_the_scripts_dropped()
    {
        // Stopping the automatic collector keeps the dropped tables in memory until LuaGC runs, so
        // a lower count is its doing. math.floor makes the count a Lua integer, which the cast to
        // long needs.
        _host.Start("collectgarbage('stop') junk = {} for i = 1, 10000 do junk[i] = { i } end", Scripts);
        var vm = _host.Lua.getLuaState()!;
        long before = (long)vm.DoString("junk = nil return math.floor(collectgarbage('count'))")![0]!;

        _host.Lua.LuaGC();

        Assert.True((long)vm.DoString("return math.floor(collectgarbage('count'))")![0]! < before);
    }
}
