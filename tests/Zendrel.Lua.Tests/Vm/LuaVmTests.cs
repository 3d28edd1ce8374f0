/*
 * Runs one embedded Lua VM through script text, dotted function names and native modules, and
 * checks the values, the error text and the stack balance. xUnit builds a new instance of the
 * class for each test case, so globals set by one script cannot reach another test, and Dispose
 * closes the VM afterwards. A typical test first runs a script that defines globals, then looks
 * functions up or calls them by name. Where the stack matters, its top is read after that setup
 * and compared once the calls are done.
 */
namespace Zendrel.Lua.Tests;

public sealed class LuaVmTests : IDisposable
{
    readonly LuaVm _vm = new();

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void ScriptErrorCarriesMessageAndTracebackAndTheVmKeepsWorking()
    {
        // The leading = makes Lua use the rest of the chunk name as it stands, which is why the
        // message starts with setup:1: and not with [string ...].
        _vm.DoString("function Fail(x) error('broken ' .. x) end", "=setup");
        var f = _vm.GetFunction("Fail")!;
        int top = _vm.State.GetTop();

        var error = Assert.Throws<LuaScriptException>(() => f.Call("here"));

        Assert.Equal("setup:1: broken here", error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
        Assert.Contains("Fail", error.LuaTraceback);
        Assert.Equal(top, _vm.State.GetTop());
        Assert.Equal(new object?[] { 3L }, _vm.DoString("return 1 + 2"));
    }

    /// <summary>
    /// The first case fails while compiling, the others while running: with a table, with nil and
    /// with an error raised by Lua itself. Without a leading = the chunk name shows up as [string
    /// "bad"].
    /// </summary>
    [Theory]
    [InlineData("return 1 +", "[string \"bad\"]:1:")]
    [InlineData("error({})", "(error object is a table value)")]
    [InlineData("error(nil)", "nil")]
    [InlineData("local t = nil; return t.x", "attempt to index")]
    public void EveryKindOfFailureLeavesTheStackAsItWas(string code, string expectedText)
    {
        int top = _vm.State.GetTop();
        var error = Assert.Throws<LuaScriptException>(() => _vm.DoString(code, "bad"));
        Assert.Contains(expectedText, error.Message);
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void GetFunctionWalksTablesAndReadsTheLastKeyRaw()
    {
        // M.f is a table and no function, P answers any key but only through __index, and Q has no
        // B of its own.
        _vm.DoString("""
            A = { B = { f = function() return 'inner' end } }
            f = function() return 'global' end
            M = { f = {} }
            P = setmetatable({}, { __index = function() return function() return 'meta' end end })
            Q = setmetatable({}, { __index = { B = { g = function() return 'through index' end } } })
            """);

        Assert.Equal("inner", _vm.GetFunction("A.B.f")!.Call()![0]);
        Assert.Equal("global", _vm.GetFunction("f")!.Call()![0]);
        // Q.B comes from __index, but g is a real field of that table, so a raw read of the last
        // key still finds it.
        Assert.Equal("through index", _vm.GetFunction("Q.B.g")!.Call()![0]);
        Assert.Null(_vm.GetFunction("M.f"));
        Assert.Null(_vm.GetFunction("P.f"));
        Assert.Null(_vm.GetFunction("Missing.f"));
        // A.B.f is a function and cannot be indexed; the walk must end in null and not in a Lua
        // error.
        Assert.Null(_vm.GetFunction("A.B.f.g"));
    }

    [Fact]
    public void CallReturnsEveryResultOrNullForNone()
    {
        _vm.DoString("function Three() return 1, 'two', 3.5 end function None() end function Echo(...) return ... end");

        Assert.Equal(new object?[] { 1L, "two", 3.5 }, _vm.GetFunction("Three")!.Call());
        Assert.Null(_vm.GetFunction("None")!.Call());
        Assert.Equal(new object?[] { null, true, "x" }, _vm.GetFunction("Echo")!.Call(null, true, "x"));
        // Lua guarantees a native caller only 20 free stack slots, so 500 values work only if room
        // is made for arguments and results alike.
        var many = Enumerable.Range(0, 500).Select(i => (object?)(long)i).ToArray();
        Assert.Equal(many, _vm.GetFunction("Echo")!.Call(many));
    }

    [Theory]
    [InlineData("A.B.f", true, "inner")]
    [InlineData("M.f", false, null)]
    [InlineData("None", true, null)]
    [InlineData("Nowhere.f", false, null)]
    public void NamedCallsTellAMissingFunctionFromOneThatReturnsNothing(string name, bool found, string? first)
    {
        _vm.DoString("A = { B = { f = function(x) return 'inner', x end } } M = { f = {} } function None() end");
        int top = _vm.State.GetTop();

        // A missing function and one without results both leave results null, so the returned bool
        // alone tells them apart.
        Assert.Equal(found, _vm.TryCall(name, ["arg"], out var results));
        Assert.Equal(first, results?[0]);
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void TypedNamedCallAndItsErrors()
    {
        _vm.DoString("Calc = { Add = function(a, b) return a + b end }");

        Assert.True(_vm.TryInvoke("Calc.Add", 1.5, 2, out double sum));
        Assert.Equal(3.5, sum);
        Assert.False(_vm.TryInvoke("Calc.Sub", 1, 2, out int _));
        // Calc.Add is found, but "x" is no number, so the failure arrives as an exception and not
        // as false.
        Assert.Contains("attempt to add", Assert.Throws<LuaScriptException>(() => _vm.TryInvoke("Calc.Add", "x", 2, out int _)).Message);
    }

    [Fact]
    public void TypedNamedCallOfFourArgumentsKeepsTheirValuesAndTheStack()
    {
        // The function keeps its arguments in the global seen, because this form of TryInvoke
        // hands back no result.
        _vm.DoString("Link = { Handle = function(main, sub, empty, body) seen = { main, sub, empty, body } end }");
        var top = _vm.State.GetTop();

        // 65535 is the largest ushort; passed through a signed 16-bit value it would arrive as -1.
        Assert.True(_vm.TryInvoke("Link.Handle", (ushort)65535, (ushort)2, true, "body"));
        Assert.Equal(new object?[] { 65535L, 2L, true, "body" }, _vm.DoString("return table.unpack(seen)"));
        Assert.False(_vm.TryInvoke("Link.Missing", 1, 2, 3, 4));
        Assert.Contains("boom", Assert.Throws<LuaScriptException>(() => _vm.TryInvoke("error", "boom", 0, 0, 0)).Message);
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void TypedInvokeConvertsArgumentsAndResult()
    {
        _vm.DoString("function Add(a, b) return a + b end function Join(a, b, c) return a .. b .. tostring(c) end");
        var add = _vm.GetFunction("Add")!;

        Assert.Equal(5.5, add.Invoke<double, double, double>(2, 3.5));
        Assert.Equal(7, add.Invoke<int, int, int>(3, 4));
        // The 1 must arrive as a Lua integer: as a float it would join as 1.0 and give a1.0true.
        Assert.Equal("a1true", _vm.GetFunction("Join")!.Invoke<string, int, bool, string>("a", 1, true));
    }

    [Fact]
    public void DoBytesRunsSourceAndPrecompiledChunks()
    {
        Assert.Equal(new object?[] { 42L }, _vm.DoBytes("return 6 * 7"u8.ToArray(), "=src"));

        _vm.DoString("function Dump() return string.dump(function() return 'compiled' end) end");
        var dumped = _vm.GetFunction("Dump")!.Invoke<byte[]>()!;
        // Binary Lua chunks start with the byte 0x1B, so this proves that the next call takes the
        // precompiled path and not the source path.
        Assert.Equal(0x1B, dumped[0]);
        Assert.Equal(new object?[] { "compiled" }, _vm.DoBytes(dumped, "=bin"));
    }

    [Fact]
    public void SetLoadedAndOpenModuleMakeNativeModulesRequirable()
    {
        _vm.SetLoaded("native.one", OpenNumberModule);
        _vm.OpenModule("native.two", OpenNumberModule);

        Assert.Equal(new object?[] { 7L, 7L }, _vm.DoString("return require('native.one').value, require('native.two').value"));
    }

    /// <summary>
    /// The static field keeps the delegate reachable; the garbage collector does not see a function
    /// pointer held by native code.
    /// </summary>
    static readonly KeraLua.LuaFunction OpenNumberModule = state =>
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        l.NewTable();
        l.PushInteger(7);
        // With 7 on top, the table sits at -2. SetField pops the 7, which leaves the table as the
        // one result that the return value announces.
        l.SetField(-2, "value");
        return 1;
    };
}
