
/*
 * Checks how .NET references to Lua values behave: table access, text, and above all lifetime
 * across the two garbage collectors. xUnit creates a new instance for each test, so each one gets
 * its own LuaVm with the bindings registered, and its own globals. The lifetime tests watch a
 * value through a weak Lua table or through LiveObjectCount, then force collections and look
 * again. HoldWeak and HoldAndForget create the watched functions.
 */
namespace Zendrel.Lua.Tests;

public sealed class ReferenceTests : IDisposable
{
    readonly LuaVm _vm = new();

    public ReferenceTests() => LuaBindings.Register(_vm);

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void TablesReadWriteAndEnumerate()
    {
        var table = (LuaTable)_vm.DoString("return { 10, 20, name = 'hall' }")![0]!;

        // Overwriting name adds no entry while key 3 extends the sequence, so the length becomes 3
        // and the pairs 4. Lua integers come back as long, hence 20L.
        table["name"] = "lobby";
        table[3] = 30;

        Assert.Equal("lobby", table["name"]);
        Assert.Equal(20L, table[2]);
        Assert.Equal(3, table.Length);
        Assert.Equal(4, table.Pairs().Count);
        Assert.Contains(new KeyValuePair<object?, object?>("name", "lobby"), table.Pairs());
    }

    [Fact]
    public void TableAccessRunsMetamethodsAndTheirErrorsAreScriptErrors()
    {
        // Writing n = 4 runs __newindex, which stores 8 with rawset. Reading n then finds a raw
        // value and skips __index, while the absent x gives "x!".
        var table = (LuaTable)_vm.DoString("""
            return setmetatable({}, {
                __index = function(_, k) if k == 'bad' then error('no ' .. k) end return k .. '!' end,
                __newindex = function(t, k, v) rawset(t, k, v * 2) end })
            """)![0]!;
        // The stack height is compared again at the end, so an access that leaves a slot behind,
        // even on the error path, fails the test.
        int top = _vm.State.GetTop();

        table["n"] = 4;

        Assert.Equal("x!", table["x"]);
        Assert.Equal(8L, table["n"]);
        Assert.Contains("no bad", Assert.Throws<LuaScriptException>(() => table["bad"]).Message);
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void DisposedAndFinalizedReferencesLetTheScriptValueGo()
    {
        // Weak values do not keep the functions alive, so an entry turns nil once no reference
        // from .NET holds its function.
        _vm.DoString("weak = setmetatable({}, { __mode = 'v' })");
        var disposed = HoldWeak("a");
        HoldAndForget("b");

        disposed.Dispose();
        // The .NET side goes first: the finalizer of the forgotten reference must have run before
        // Lua's collector can find "b" unheld.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _vm.CollectGarbage();
        _vm.CollectGarbage();

        Assert.Equal(new object?[] { true, true }, _vm.DoString("return weak.a == nil, weak.b == nil"));
        Assert.Throws<ObjectDisposedException>(() => disposed.Call());
    }

    [Fact]
    public void AReferenceKeepsItsValueAliveUntilReleased()
    {
        _vm.DoString("weak = setmetatable({}, { __mode = 'v' })");
        var held = HoldWeak("c");

        _vm.CollectGarbage();

        Assert.Equal(true, _vm.DoString("return weak.c ~= nil")![0]);
        // Calling held after the collection also keeps the .NET reference reachable until then, so
        // its finalizer cannot release the function early.
        Assert.Equal("c", held.Call()![0]);
    }

    [Fact]
    public void NativeObjectsAreReleasedWhenTheScriptsDropThem()
    {
        int before = _vm.LiveObjectCount;
        // The local list dies with the chunk and takes 49 counters with it; only number 7
        // survives, through the global kept.
        _vm.DoString("local list = {} for i = 1, 50 do list[i] = Zendrel.Counter(i) end kept = list[7]");
        Assert.Equal(before + 50, _vm.LiveObjectCount);

        _vm.CollectGarbage();
        _vm.CollectGarbage();

        Assert.Equal(before + 1, _vm.LiveObjectCount);
        Assert.Equal(7L, _vm.DoString("return kept.Value")![0]);
    }

    [Fact]
    public void AnObjectPushedAgainAfterItsUserdataWasCollectedGetsAWorkingUserdata()
    {
        var counter = new Counter(5);
        int before = _vm.LiveObjectCount;
        _vm.DoString("function Take(c) return c.Value end");
        var take = _vm.GetFunction("Take")!;

        // The same .NET object is pushed in each round after a collection has had the chance to
        // remove its earlier userdata, so a stale cached one would show up here.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(5L, take.Call(counter)![0]);
            _vm.CollectGarbage();
        }
        Assert.Equal(before, _vm.LiveObjectCount);
    }

    [Fact]
    public void AReferenceTextIsTheScriptsTostring()
    {
        // An error inside __tostring must end up in the returned text rather than be thrown, since
        // ToString is called here without expecting an exception.
        var values = _vm.DoString("""
            return setmetatable({}, { __tostring = function() return 'seat 3' end }),
                setmetatable({}, { __tostring = function() error('no text') end }), {}
            """)!;
        var named = (LuaTable)values[0]!;
        var failing = (LuaTable)values[1]!;
        var plain = (LuaTable)values[2]!;
        int top = _vm.State.GetTop();

        Assert.Equal("seat 3", named.ToString());
        Assert.Contains("no text", failing.ToString());
        Assert.StartsWith("table: ", plain.ToString());
        Assert.Equal(top, _vm.State.GetTop());
        plain.Dispose();
        Assert.Equal("LuaTable (released)", plain.ToString());
    }

    LuaFunction HoldWeak(string key)
    {
        // The key is pasted into the source as a field name, so it must be a valid Lua identifier.
        _vm.DoString($"weak.{key} = function() return '{key}' end");
        return _vm.GetFunction($"weak.{key}")!;
    }

    /// <summary>
    /// Without inlining, the reference lives only in this method's frame, so nothing in the calling
    /// test keeps it reachable when the .NET collector runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void HoldAndForget(string key) => HoldWeak(key);
}
