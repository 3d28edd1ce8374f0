/*
 * Checks the Lua bindings of the fixture classes from both sides: scripts construct objects, call
 * overloads, set members and subscribe to events, and the tests compare the returned values or the
 * native state. The constructor registers the bindings on a VM of the test's own before any script
 * runs, and Dispose releases it. Script integers come back as long, hence the L suffixes. Static
 * members of Tools and Counter are shared beyond one VM, so tests that depend on them set them
 * first or undo their changes.
 */
namespace Zendrel.Lua.Tests;

public sealed class BindingTests : IDisposable
{
    readonly LuaVm _vm = new();

    public BindingTests() => LuaBindings.Register(_vm);

    public void Dispose() => _vm.Dispose();

    /// <summary>
    /// The leading "=" makes Lua use the chunk name as it stands, so errors begin with "test:1:".
    /// Only the first result is kept, and a null result array gives null.
    /// </summary>
    object? Eval(string code) => _vm.DoString(code, "=test")?[0];

    /// <summary>
    /// A class table can be called directly or through New. Missing arguments select the
    /// parameterless constructor, and Point() gives the zeroed struct.
    /// </summary>
    [Theory]
    [InlineData("return Zendrel.Counter.New(5).Value", 5L)]
    [InlineData("return Zendrel.Counter(7).Value", 7L)]
    [InlineData("return Zendrel.Counter().Value", 0L)]
    [InlineData("return Point(2, 3):Sum()", 5L)]
    [InlineData("return Point().X", 0L)]
    public void ConstructorsByNewAndByCallingTheClass(string code, object expected) => Assert.Equal(expected, Eval(code));

    /// <summary>
    /// The argument count narrows the choice and the script type settles it: 2 goes to the int
    /// overload (10 + 2 = 12), while 2.5 has no integer value and goes to the double one. Optional
    /// parameters take their defaults, so Tools.Sum(1, 2) is 1 + 2 + 100 = 103.
    /// </summary>
    [Theory]
    [InlineData("return c:Add(2)", 12L)]
    [InlineData("return c:Add(2, 3)", 15L)]
    [InlineData("return c:Add(2.5)", "double:2.5")]
    [InlineData("return c:Add('x')", "text:x")]
    [InlineData("return c:Add(Zendrel.Counter(4))", "counter:4")]
    [InlineData("return Tools.Sum(1)", 111L)]
    [InlineData("return Tools.Sum(1, 2)", 103L)]
    [InlineData("return Tools.Sum(1, 2, 3)", 6L)]
    public void OverloadsAreChosenByCountAndScriptType(string code, object expected)
    {
        Eval("c = Zendrel.Counter(10)");
        Assert.Equal(expected, Eval(code));
    }

    /// <summary>
    /// Calls with ':' pass the object as argument 1, which is why the bad value given to Raise is
    /// reported as argument 2. Writes to read-only or unknown members raise an error instead of
    /// being ignored.
    /// </summary>
    [Theory]
    [InlineData("local r = c:Add({})", "no overload of Counter.Add")]
    [InlineData("local r = c:Add(1, 2, 3)", "no overload of Counter.Add takes these 3")]
    [InlineData("local r = c.Add(5)", "use ':'")]
    [InlineData("local r = c:Raise('x')", "bad argument #2 'value' to 'Counter.Raise' (integer expected, got string)")]
    [InlineData("c.Fixed = 1", "cannot set 'Fixed'")]
    [InlineData("c.Nothing = 1", "cannot set 'Nothing'")]
    [InlineData("Zendrel.Counter.Kind = 'x'", "cannot set 'Kind'")]
    [InlineData("c:Fail()", "native failure")]
    [InlineData("local r = c:Apply(function() error('inner boom') end, 1)", "inner boom")]
    public void MisuseAndNativeExceptionsBecomeScriptErrors(string code, string expected)
    {
        Eval("c = Zendrel.Counter(10)");
        int top = _vm.State.GetTop();

        var error = Assert.Throws<LuaScriptException>(() => Eval(code));

        Assert.Contains(expected, error.Message);
        Assert.StartsWith("test:1:", error.Message);
        // A failed call must leave nothing on the Lua stack, or repeated errors would make it
        // grow.
        Assert.Equal(top, _vm.State.GetTop());
        // Runs the same code again under pcall to show that a script can catch the error itself.
        // The expected text is placed in a quoted Lua string used as a pattern, so quotes are
        // escaped for the literal and parentheses with "%" for the pattern.
        Assert.Equal(new object?[] { false, true }, _vm.DoString("local ok, e = pcall(function() " + code + " end) return ok, e:find('" + expected.Replace("'", "\\'").Replace("(", "%(").Replace(")", "%)") + "') ~= nil"));
    }

    [Fact]
    public void PropertiesFieldsAndStatics()
    {
        // Constructing the counter raises Created, so resetting it has to come last for the later
        // check to see 0.
        Eval("c = Zendrel.Counter(1); c.Value = 41; c.Step = c.Step + 1; Tools.Count = 3; Zendrel.Counter.Created = 0");
        var c = (Counter)Eval("return c")!;

        Assert.Equal(41, c.Value);
        Assert.Equal(2, c.Step);
        Assert.Equal(3, Tools.Count);
        Assert.Equal(0, Counter.Created);
        Assert.Equal(new object?[] { "counter", 9L, 100L, 5L, "counter at 41" },
            _vm.DoString("return Zendrel.Counter.Kind, c.Fixed, Tools.Shared.Value, Suit.Hearts, Zendrel.Counter.Describe(c)"));
        // A member marked LuaHide reads as nil rather than raising an error.
        Assert.Null(Eval("return c.Hidden"));
    }

    [Fact]
    public void ScriptsAddTheirOwnFieldsToClassTablesButCannotShadowReadOnlyStatics()
    {
        // A new name is simply stored in the class table, whereas writing the constant Kind raises
        // an error. The pcall swallows that error so the chunk can finish, and the next line shows
        // that the constant kept its value.
        _vm.DoString("Zendrel.Counter.Extra = 'mine' pcall(function() Zendrel.Counter.Kind = 'shadow' end)");

        Assert.Equal(new object?[] { "mine", "counter" }, _vm.DoString("return Zendrel.Counter.Extra, Zendrel.Counter.Kind"));
    }

    [Fact]
    public void ANativeFunctionCannotDisposeTheVmUnderTheScriptThatCalledIt()
    {
        // DisposeVm is called from a script and reaches the VM through this static property. It is
        // cleared in the finally block so that no later test finds a disposed VM there.
        Tools.Disposable = _vm;
        try
        {
            var error = Assert.Throws<LuaScriptException>(() => _vm.DoString("Tools.DisposeVm()", "=test"));

            Assert.Contains("the VM cannot be disposed while a script is running", error.Message);
            // The refusal must leave the VM intact: not disposed, no longer marked as running, and
            // able to run another script.
            Assert.False(_vm.IsDisposed);
            Assert.False(_vm.IsRunning);
            Assert.Equal(2L, Eval("return 1 + 1"));
        }
        finally
        {
            Tools.Disposable = null;
        }
    }

    [Fact]
    public void WriteOnlyPropertiesTakeValuesAndReadAsNil()
    {
        // Level has a setter only, so reading it gives nil, while Read shows that the assigned 4
        // reached the object.
        Assert.Equal(new object?[] { 4L, null, "function" },
            _vm.DoString("local s = Sink() s.Level = 4 return s:Read(), s.Level, type(s.Read)"));

        var error = Assert.Throws<LuaScriptException>(() => Eval("Sink().Other = 1"));

        Assert.Contains("cannot set 'Other' on Sink", error.Message);
    }

    [Fact]
    public void StructsArriveAsCopiesAndChangeInPlaceThroughTheirUserdata()
    {
        // Assigning p.X must alter the struct held by the userdata. If it changed a temporary
        // copy, Sum would give 1 + 2 = 3 instead of 10 + 2 = 12.
        var result = _vm.DoString("local p = Point(1, 2); p.X = 10; return p, p:Sum()")!;

        Assert.Equal(new Point(10, 2), result[0]);
        Assert.Equal(12L, result[1]);
    }

    [Fact]
    public void BaseClassMembersAreReachableAndOverridesWin()
    {
        // BigCounter.Add multiplies by ten, so Add(3) gives 30 where the inherited method would
        // give 3. The text is taken before Value rises to 31, and Doubled is then 62, hence 60
        // after subtracting 2.
        Assert.Equal(new object?[] { 30L, 60L, "Counter(30)", 31L, true },
            _vm.DoString("local b = BigCounter(); local v = b:Add(3); local s = tostring(b); b.Value = b.Value + 1; " +
                         "return v, b.Doubled - 2, s, b.Value, b:Self() == b"));
    }

    [Fact]
    public void TheSameObjectIsAlwaysTheSameUserdata()
    {
        var c = new Counter(3);
        _vm.DoString("function Same(a, b) return rawequal(a, b) end function Keep(o) kept = o end");
        var same = _vm.GetFunction("Same")!;

        // rawequal bypasses any equality metamethod, so this holds only if both arguments arrive
        // as the same userdata.
        Assert.Equal(new object?[] { true }, same.Call(c, c));
        _vm.GetFunction("Keep")!.Call(c);
        Assert.Equal(true, Eval("return rawequal(kept, kept:Self())"));
        Assert.Same(c, Eval("return kept"));
        // A second counter with an equal Value is still a different object and must not share the
        // userdata.
        Assert.Equal(new object?[] { false }, same.Call(c, new Counter(3)));
    }

    [Fact]
    public void EqualityAndTextUseTheNativeOverrides()
    {
        // Two separately built Money objects compare equal through the native Equals, and tostring
        // uses ToString.
        Assert.Equal(new object?[] { true, false, "Counter(4)" },
            _vm.DoString("return Money(5) == Money(5), Money(5) == Money(6), tostring(Zendrel.Counter(4))"));
    }

    [Fact]
    public void ByteArraysCrossAsBinarySafeStrings()
    {
        // Covering all 256 byte values includes zero, which would cut a C string short, and
        // sequences that are not valid UTF-8.
        byte[] all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        _vm.DoString("function Roundtrip(b) local c = Zendrel.Counter() return c:Echo(b), #b end");

        var result = _vm.GetFunction("Roundtrip")!.Call(all)!;

        Assert.Equal(256L, result[1]);
        Assert.Equal(all, _vm.GetFunction("Roundtrip")!.Invoke<byte[], byte[]>(all));
        Assert.Equal(new object?[] { 4L, 0L, 255L }, _vm.DoString("local s = Zendrel.Counter():Echo('a\\0\\255b') return #s, s:byte(2), s:byte(3)"));
    }

    /// <summary>
    /// Wide adds 1 + 2 - 3 + 4 + 5 + 65 = 74: the float 4.75 is cut to 4 and 'A' counts as its code
    /// 65. In Lua 2^53 is a float even though its value is whole, so Identity must return a double
    /// and not a long.
    /// </summary>
    [Theory]
    [InlineData("return Tools.TypeOf(1)", "Int64")]
    [InlineData("return Tools.TypeOf(1.5)", "Double")]
    [InlineData("return Tools.TypeOf('s')", "String")]
    [InlineData("return Tools.TypeOf(true)", "Boolean")]
    [InlineData("return Tools.TypeOf({})", "LuaTable")]
    [InlineData("return Tools.TypeOf(print)", "LuaFunction")]
    [InlineData("return Tools.TypeOf(nil)", "null")]
    [InlineData("return Tools.TypeOf(Zendrel.Counter())", "Counter")]
    [InlineData("return Tools.Wide(1, 2, -3, 4.75, 5, 'A')", 74L)]
    [InlineData("return Tools.Next(Suit.Hearts)", 6L)]
    [InlineData("return Tools.Optional(4)", "4")]
    [InlineData("return Tools.Optional(nil)", "none")]
    [InlineData("return Tools.Identity(2^53)", 9007199254740992.0)]
    public void ValuesConvertToTheNaturalNativeType(string code, object expected) => Assert.Equal(expected, Eval(code));

    /// <summary>
    /// A nil among the trailing arguments keeps its place in the array. A lone Counter selects the
    /// overload without params, and argument numbers in errors count from the first value passed,
    /// since static calls have no object in front.
    /// </summary>
    [Theory]
    [InlineData("return Tools.Join('-')", "-:")]
    [InlineData("return Tools.Join('-', 1, 'a', nil, 2.5)", "-:1-a-nil-2.5")]
    [InlineData("return Tools.Join(Zendrel.Counter(3))", "counter 3")]
    [InlineData("return Tools.Total()", 0L)]
    [InlineData("return Tools.Total(1, 2, 3)", 6L)]
    [InlineData("local ok, e = pcall(Tools.Total, 1, 'x') return e", "bad argument #2 'values' to 'Tools.Total' (integer expected, got string)")]
    [InlineData("local ok, e = pcall(Tools.Join) return e", "no overload of Tools.Join takes these 0 argument(s)")]
    public void ParamsArraysTakeEveryArgumentAfterTheFixedOnes(string code, object expected) => Assert.Equal(expected, Eval(code));

    [Fact]
    public void NativeArraysArriveAsSequences()
    {
        // Spread(2) yields 10, 20, "end" and a nested array, so elements move to indexes from 1
        // and the inner array becomes a table too.
        Assert.Equal(new object?[] { 4L, 10L, 20L, "end", "inner", "table" },
            _vm.DoString("local a = Tools.Spread(2) return #a, a[1], a[2], a[3], a[4][1], type(a)"));
    }

    [Fact]
    public void AnArrayHoldingItselfIsAClearErrorAndLeavesTheStackAsItWas()
    {
        var cycle = new object?[1];
        cycle[0] = cycle;
        _vm.DoString("function Length(a) return #a end");
        using var length = _vm.GetFunction("Length")!;
        int top = _vm.State.GetTop();

        // Converting the argument would never end if the cycle went undetected. The failure is a
        // binding error raised on the native side, so TryCall throws as well instead of returning
        // false.
        Assert.Throws<LuaBindingException>(() => _vm.Call(length, [cycle]));
        Assert.Throws<LuaBindingException>(() => _vm.TryCall("Length", [cycle], out _));
        Assert.Equal(top, _vm.State.GetTop());
        // The same function still works after the failures, which shows that the VM was left
        // usable.
        Assert.Equal(new object?[] { 2L }, _vm.Call(length, [new object?[] { 1, 2 }]));
    }

    [Fact]
    public void ScriptFunctionsBecomeDelegates()
    {
        Assert.Equal(12L, Eval("return Zendrel.Counter():Apply(function(x) return x * 3 end, 4)"));
        Assert.Equal("abab", Eval("return Tools.Format(function(text, times) return text:rep(times) end)"));

        _vm.DoString("function Twice(x) return x * 2 end function Note(x) noted = x end");
        // ToFunc converts in both directions: the result is the int 42, not the long that an
        // untyped call returns.
        Assert.Equal(42, _vm.GetFunction("Twice")!.ToFunc<int, int>()(21));
        _vm.GetFunction("Note")!.ToAction<string>()("hi");
        Assert.Equal("hi", Eval("return noted"));
    }

    [Fact]
    public void EventsTakeAndDropScriptHandlers()
    {
        // Remove has to find the handler that Add created for the same script function. Raise(2)
        // therefore leaves no trace, and Raise(3) reaches only the anonymous handler, which stores
        // 30.
        _vm.DoString("""
            seen = {}
            c = Zendrel.Counter()
            function OnChanged(v) seen[#seen + 1] = v end
            c.Changed:Add(OnChanged)
            c:Raise(1)
            c.Changed:Remove(OnChanged)
            c:Raise(2)
            c.Changed:Add(function(v) seen[#seen + 1] = v * 10 end)
            c:Raise(3)
            """);

        // Removing a function that is no longer subscribed reports false rather than raising an
        // error.
        Assert.Equal(new object?[] { 1L, 30L, 2L, true }, _vm.DoString("return seen[1], seen[2], #seen, c.Changed:Remove(OnChanged) == false"));
    }

    [Fact]
    public void StaticEventsWorkTheSameWay()
    {
        _vm.DoString("heard = '' function Hear(t) heard = heard .. t end Tools.Announced:Add(Hear) Tools.Announce('a')");
        // Raised from native code with no script running, and the handler must still reach the VM.
        // The static event outlives this VM, so the script removes its handler afterwards.
        Tools.Announce("b");
        _vm.DoString("Tools.Announced:Remove(Hear) Tools.Announce('c')");

        Assert.Equal("ab", Eval("return heard"));
    }

    [Fact]
    public void TypesOfOtherAssembliesAreBoundThroughTheAssemblyAttribute()
    {
        // Version has no constructor with five parameters, so that call shows the error text,
        // while the string and the three numbers build equal versions.
        Assert.Equal(new object?[] { 2L, "1.2.3", true, "no overload of Version.New takes these 5 argument(s)" },
            _vm.DoString("local v = System.Version(1, 2, 3) local ok, e = pcall(System.Version.New, 1, 2, 3, 4, 5) " +
                         "return v.Minor, tostring(v), System.Version('1.2.3') == v, e"));
    }

    [Fact]
    public void TextKeepsItsEncodingInsideCoroutinesAndThreadWrappersAreHarmlessToCollect()
    {
        // Each of the 200 rounds makes a native call from a coroutine of its own, leaving many
        // threads to collect. The non-ASCII text would come back garbled if those threads used
        // another encoding than the main one.
        _vm.DoString("function Many() local c = Zendrel.Counter() local last for i = 1, 200 do last = coroutine.wrap(function() return c:Add('中文' .. i) end)() end return last end");

        Assert.Equal("text:中文200", _vm.GetFunction("Many")!.Call()![0]);
        // Forces the finalizers of unreachable wrappers to run now, so the second call shows that
        // they did not damage the VM.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal("text:中文200", _vm.GetFunction("Many")!.Call()![0]);
    }

    [Fact]
    public void BoundCallsWorkInsideCoroutinesAndTheirErrorsStayThere()
    {
        // The first resume yields 10 + 5 = 15 out of a bound call. The native failure ends only
        // its own coroutine: resume returns false with the message, and the outer script carries
        // on.
        Assert.Equal(new object?[] { 15L, false, true },
            _vm.DoString("""
                local c = Zendrel.Counter(10)
                local co = coroutine.wrap(function(n) local v = coroutine.yield(c:Add(n)) return v end)
                local first = co(5)
                local ok, e = coroutine.resume(coroutine.create(function() c:Fail() end))
                return first, ok, e:find('native failure') ~= nil
                """));
    }
}
