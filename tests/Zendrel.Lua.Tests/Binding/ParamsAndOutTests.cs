/*
 * Checks how bound calls treat params arrays and ref, out and in parameters, using small script
 * expressions against the fixture classes. Each test case gets its own VM, on which the
 * constructor registers the bindings and defines the script function all; tests of several return
 * values pass the call through it to compare them as one string. Failing calls are checked for
 * their message, for the script position in front of it, and for an unchanged Lua stack.
 */
namespace Zendrel.Lua.Tests;

public sealed class ParamsAndOutTests : IDisposable
{
    readonly LuaVm _vm = new();

    public ParamsAndOutTests()
    {
        LuaBindings.Register(_vm);
        // every result as text, trailing nils included
        _vm.DoString("function all(...) local t = table.pack(...) for i = 1, t.n do t[i] = tostring(t[i]) end return table.concat(t, ' ') end");
    }

    public void Dispose() => _vm.Dispose();

    object? Eval(string code) => _vm.DoString(code, "=test")?[0];

    /// <summary>
    /// A lone table is taken as the whole array where it cannot be an element, so Sum(Numbers(4))
    /// is 10; for object elements it counts as one item, so Describe(Boxes()) reports "1:LuaTable".
    /// A single nil is likewise one element, not a null array. An exact overload wins over params:
    /// Pick(1) is "plain", while Pick(1, 2) needs the array.
    /// </summary>
    [Theory]
    [InlineData("return Variadic.Sum()", 0L)]
    [InlineData("return Variadic.Sum(4)", 4L)]
    [InlineData("return Variadic.Sum(1, 2, 3, 4, 5, 6, 7)", 28L)]
    [InlineData("return Variadic.Sum(Variadic.Numbers(4))", 10L)]
    [InlineData("return Variadic.Describe()", "0:")]
    [InlineData("return Variadic.Describe(nil)", "1:nil")]
    [InlineData("return Variadic.Describe(1, 'a', {}, Variadic.Numbers(2))", "4:Int64,String,LuaTable,LuaTable")]
    [InlineData("return Variadic.Describe(Variadic.Boxes())", "1:LuaTable")]
    [InlineData("return Variadic.Describe(Variadic.Boxes(), 1)", "2:LuaTable,Int64")]
    [InlineData("return Variadic.Sum({1, 2})", 3L)]
    [InlineData("return Variadic.Join('-')", "int ")]
    [InlineData("return Variadic.Join('-', 1, 2, 3)", "int 1-2-3")]
    [InlineData("return Variadic.Join('-', 'a')", "text a")]
    [InlineData("return Variadic.Join('-', 'a', 'b')", "text a-b")]
    [InlineData("return Variadic.Pick(1)", "plain")]
    [InlineData("return Variadic.Pick(1, 2)", "params 2")]
    [InlineData("return Variadic.Pick('a', 'b')", "two texts")]
    [InlineData("return Variadic.Pick(1, 2, 3)", "params 2+3")]
    [InlineData("return Variadic.Pick(1, Variadic.Numbers(3))", "params 1+2+3")]
    [InlineData("return Variadic.Tail(1)", "1,2,0")]
    [InlineData("return Variadic.Tail(1, 5)", "1,5,0")]
    [InlineData("return Variadic.Tail(1, 5, 0.5, 1.5)", "1,5,2")]
    [InlineData("return Bag().Count", 0L)]
    [InlineData("return Bag(1, 2):Put(3, 4, 5)", 5L)]
    [InlineData("return Bag(Variadic.Numbers(3)):Put()", 3L)]
    public void ParamsArraysTakeTheTrailingArgumentsOrOneArrayWhole(string code, object expected) =>
        Assert.Equal(expected, Eval(code));

    /// <summary>
    /// Scripts omit out arguments and receive them after the return value, together with the ref
    /// ones. Mixed(1, 2) returns 0, then a as 1 + 2 = 3, then "rest 0". A void method contributes
    /// no leading value, so Swap gives just its two references, and a null out value still appears
    /// as nil.
    /// </summary>
    [Theory]
    [InlineData("Bag(5, 6, 7):TryTake(1)", "true 6")]
    [InlineData("Bag(5):TryTake(3)", "false -1")]
    [InlineData("Bag(3, 9, 1):MinMax()", "1 9")]
    [InlineData("Refs.Swap('a', 'b')", "b a")]
    [InlineData("Refs.Swap(nil, 'b')", "b nil")]
    [InlineData("Refs.Bump(4)", "5 5")]
    [InlineData("Refs.Bump(4, 10)", "14 14")]
    [InlineData("Refs.Mixed(1, 2)", "0 3 rest 0")]
    [InlineData("Refs.Mixed(1, 2, 3, 4)", "2 10 rest 2")]
    [InlineData("Refs.TryDivide(17, 5)", "true 3 2")]
    [InlineData("Refs.Find('')", "nil")]
    [InlineData("Refs.Find('abc')", "Counter(3)")]
    [InlineData("Refs.Size(Point(2, 3))", "5")]
    [InlineData("System.Version.TryParse('1.2')", "true 1.2")]
    [InlineData("System.Version.TryParse('x')", "false nil")]
    public void OutAndRefValuesFollowTheResultInDeclarationOrder(string call, string expected) =>
        Assert.Equal(expected, Eval("return all(" + call + ")"));

    /// <summary>
    /// With a single candidate the error names the parameter, and also the item when a table was
    /// passed whole. With several overloads, or too few arguments, it gives the argument count
    /// instead. Put is called with ':', so its object is argument 1 and the table is argument 3.
    /// </summary>
    [Theory]
    [InlineData("Variadic.Sum(1, 'x')", "bad argument #2 'values' to 'Variadic.Sum' (integer expected, got string)")]
    [InlineData("Variadic.Sum({1, 'x'})", "bad argument #1 'values' to 'Variadic.Sum' (item 2: integer expected, got string)")]
    [InlineData("Bag():Put(1, {})", "bad argument #3 'items' to 'Bag.Put' (integer expected, got table)")]
    [InlineData("Variadic.Tail(1, 'x')", "bad argument #2 'second' to 'Variadic.Tail' (integer expected, got string)")]
    [InlineData("Variadic.Total({1, 'x'})", "bad argument #1 'list' to 'Variadic.Total' (item 2: integer expected, got string)")]
    [InlineData("Refs.Bump('x')", "bad argument #1 'value' to 'Refs.Bump' (integer expected, got string)")]
    [InlineData("Refs.Mixed(1, 2, 3, 'x')", "bad argument #4 'rest' to 'Refs.Mixed' (integer expected, got string)")]
    [InlineData("Variadic.Join('-', 1, 'a')", "no overload of Variadic.Join takes these 3 argument(s)")]
    [InlineData("Variadic.Pick('x')", "no overload of Variadic.Pick takes these 1 argument(s)")]
    [InlineData("Refs.TryDivide(1)", "no overload of Refs.TryDivide takes these 1 argument(s)")]
    [InlineData("Refs.TryDivide(1, 0)", "test:1: Attempted to divide by zero.")]
    public void WrongArgumentsFailNamingTheParameter(string call, string expected)
    {
        int top = _vm.State.GetTop();

        // Lua does not accept a bare expression such as an indexed value as a statement; the
        // assignment gives each call the same valid form.
        var error = Assert.Throws<LuaScriptException>(() => Eval("local r = " + call));

        Assert.StartsWith("test:1: ", error.Message);
        Assert.Contains(expected, error.Message);
        // The arguments and any partly built array must be gone from the stack after the error.
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void AFailureAfterTheArgumentsAreReadIsNotTakenForABadArgument()
    {
        // Apply receives valid arguments, and the failure comes later, when the callback's 'no'
        // cannot become an int. Blaming 'transform' or 'value' would point the script author at
        // the wrong place.
        var error = Assert.Throws<LuaScriptException>(() => Eval("return Zendrel.Counter():Apply(function() return 'no' end, 1)"));

        Assert.Contains("integer expected, got string", error.Message);
        Assert.DoesNotContain("'transform'", error.Message);
        Assert.DoesNotContain("'value'", error.Message);
    }
}
