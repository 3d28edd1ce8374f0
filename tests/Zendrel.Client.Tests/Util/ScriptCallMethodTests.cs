
/*
 * Checks, from a script running in a ScriptHost, that Zendrel.Util.CallMethod finds a function by
 * table and function name and returns its results as one table, and that isNumberic hands its out
 * value back as a second result.
 */
namespace Zendrel.Client.Tests;

public class ScriptCallMethodTests
{
    [Fact]
    public void Scripts_call_named_functions_with_any_arguments_and_get_out_values_after_the_result()
    {
        using var host = new ScriptHost();
        // Price multiplies its first two arguments, 3 * 4 = 12, and packs all three into the
        // global seen so the script can count them afterwards.
        host.Start(moduleCode: """
            Shop = {}
            function Shop.Price(...) seen = table.pack(...) return (...) * select(2, ...), 'ok' end
            function Shop.Count(...) return select('#', ...) end
            """);

        var results = host.Lua.getLuaState()!.DoString("""
            local price = Zendrel.Util.CallMethod('Shop', 'Price', 3, 4, '折扣')
            local none = Zendrel.Util.CallMethod('Shop', 'Count')
            local tableAsOne = Zendrel.Util.CallMethod('Shop', 'Count', price)
            local okDigits, digits = Zendrel.Util.isNumberic('042')
            local okLetters, letters = Zendrel.Util.isNumberic('4a')
            return price[1], price[2], #price, seen.n, seen[3], none[1], tableAsOne[1], okDigits, digits, okLetters, letters
            """, "=test")!;

        Assert.Equal(new object?[] { 12L, "ok", 2L }, results[0..3]);
        Assert.Equal(new object?[] { 3L, "折扣" }, results[3..5]);
        Assert.Equal(0L, results[5]);
        // A table passed as an argument counts as one value and is not spread into its elements.
        Assert.Equal(1L, results[6]);
        Assert.Equal(new object?[] { true, 42L, false, -1L }, results[7..]);
    }
}
