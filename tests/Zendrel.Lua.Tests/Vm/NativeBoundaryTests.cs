/*
 * Loads the bound members and the bit, lpeg and JSON modules into one VM, then provokes failures
 * from Lua and compares what the script receives. The constructor does the loading, so it runs
 * before each test case. Scripts return their findings as plain values, and the asserts stay on
 * the C# side.
 */
using Zendrel.Lua.Modules.Bit;
using Zendrel.Lua.Modules.Json;
using Zendrel.Lua.Modules.Lpeg;

namespace Zendrel.Lua.Tests;

/// <summary>Native modules and bound members in one VM raise their failures through the same boundary,
/// on the main thread and inside coroutines alike.</summary>
public sealed class NativeBoundaryTests : IDisposable
{
    readonly LuaVm _vm = new();

    public NativeBoundaryTests()
    {
        LuaBindings.Register(_vm);
        _vm.OpenModule(BitModule.Name, BitModule.Open, setGlobal: true);
        _vm.OpenModule(LpegModule.Name, LpegModule.Open, setGlobal: true);
        // No global is set here, so scripts reach this module through require.
        _vm.SetLoaded(JsonModule.SafeName, JsonModule.OpenSafe);
    }

    public void Dispose() => _vm.Dispose();

    [Theory]
    [InlineData("bit.tobit('x')", "bad argument #1 to 'tobit' (number expected, got string)")]
    [InlineData("lpeg.P({})", "grammar has no initial rule")]
    [InlineData("Zendrel.Counter(1):Fail()", "test:1: native failure")]
    public void FailuresRaiseTheirMessage(string call, string expected)
    {
        // The same function fails once under pcall and once in a fresh coroutine, whose resume
        // returns the message second; both must match exactly.
        var results = _vm.DoString($$"""
            local function try() {{call}} end
            local ok, e = pcall(try)
            local _, inner = coroutine.resume(coroutine.create(try))
            return ok, e, inner
            """, "=test")!;

        Assert.Equal(new object?[] { false, expected, expected }, results);
    }

    [Fact]
    public void AScriptErrorValueInsideANativeCallKeepsItsIdentity()
    {
        // Tables compare by identity, so e == value is false if the error was copied or turned
        // into text on its way through the match.
        var results = _vm.DoString("""
            local value = { code = 7 }
            local ok, e = pcall(lpeg.match, lpeg.Cmt(1, function() error(value) end), "x")
            return ok, e == value
            """, "=test");

        Assert.Equal(new object?[] { false, true }, results);
    }

    [Fact]
    public void SoftFunctionsReturnNilAndTheMessageAndOthersStillRaise()
    {
        // Bad input to decode gives nil and a message, while a depth of 0 must still raise, which
        // makes ok false.
        var results = _vm.DoString("""
            local json = require "cjson.safe"
            local value, message = json.decode("")
            local ok = pcall(json.encode_max_depth, 0)
            return value, message, ok
            """, "=test");

        Assert.Equal(new object?[] { null, "Expected value but found T_END at character 1", false }, results);
    }
}
