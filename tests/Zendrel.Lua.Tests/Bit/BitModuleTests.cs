/*
 * Checks the native bit module by running Lua expressions in a state that has the module available
 * through require. Eval wraps an expression in a short chunk and returns its first result, while
 * the error test builds its own chunk around pcall to see the message a script would catch. xUnit
 * creates a new instance for each case, so none shares a Lua state with another.
 */
using Zendrel.Lua.Modules.Bit;

namespace Zendrel.Lua.Tests;

public sealed class BitModuleTests : IDisposable
{
    private readonly NativeModuleState _state = new((BitModule.Name, BitModule.Open));

    /// <summary>
    /// Inputs are reduced to 32 bits and the result is read as signed, so 2^31 becomes -2147483648.
    /// Halves round to the even neighbour: 1.5 and 2.5 both give 2. Only the low five bits of a
    /// shift count matter, so shifting by 33 acts as 1, by -1 as 31, and rotating by 44 as 12.
    /// rshift fills with zeros, while arshift repeats the sign bit.
    /// </summary>
    [Theory]
    [InlineData("bit.tobit(0xffffffff)", -1L)]
    [InlineData("bit.tobit(0x100000001)", 1L)]
    [InlineData("bit.tobit(-1)", -1L)]
    [InlineData("bit.tobit(2^31)", -2147483648L)]
    [InlineData("bit.tobit(1.5)", 2L)]
    [InlineData("bit.tobit(2.5)", 2L)]
    [InlineData("bit.tobit(-2.5)", -2L)]
    [InlineData("bit.tobit('12')", 12L)]
    [InlineData("bit.bnot(0)", -1L)]
    [InlineData("bit.bnot(0x12345678)", -305419897L)]
    [InlineData("bit.band(0x12345678, 0xff)", 0x78L)]
    [InlineData("bit.band(-1, 0xffffffff, 0x0f0f)", 0x0f0fL)]
    [InlineData("bit.bor(1, 2, 4, 8)", 15L)]
    [InlineData("bit.bxor(0xa5a5a5a5, 0x5a5a5a5a)", -1L)]
    [InlineData("bit.bor(7)", 7L)]
    [InlineData("bit.lshift(1, 31)", -2147483648L)]
    [InlineData("bit.lshift(1, 32)", 1L)]
    [InlineData("bit.lshift(1, 33)", 2L)]
    [InlineData("bit.lshift(0x87654321, 12)", 0x54321000L)]
    [InlineData("bit.rshift(0x87654321, 12)", 0x87654L)]
    [InlineData("bit.rshift(-1, 28)", 15L)]
    [InlineData("bit.rshift(256, -1)", 0L)]
    [InlineData("bit.arshift(0x87654321, 12)", -493996L)]
    [InlineData("bit.arshift(-256, 4)", -16L)]
    [InlineData("bit.rol(0x12345678, 12)", 0x45678123L)]
    [InlineData("bit.ror(0x12345678, 12)", 0x67812345L)]
    [InlineData("bit.ror(0x12345678, 44)", 0x67812345L)]
    [InlineData("bit.bswap(0x12345678)", 0x78563412L)]
    public void Operation_gives_the_signed_32_bit_result(string expression, long expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    /// <summary>
    /// The second argument is the number of digits, eight when absent and at most eight. A negative
    /// count means upper case, so -4 turns 0xabcdef into "CDEF", its last four digits.
    /// </summary>
    [Theory]
    [InlineData("bit.tohex(1)", "00000001")]
    [InlineData("bit.tohex(-1)", "ffffffff")]
    [InlineData("bit.tohex(0xABCDEF, 4)", "cdef")]
    [InlineData("bit.tohex(0xabcdef, -4)", "CDEF")]
    [InlineData("bit.tohex(0xabcdef, -8)", "00ABCDEF")]
    [InlineData("bit.tohex(0x12345678, 20)", "12345678")]
    [InlineData("bit.tohex(255, 0)", "")]
    public void Tohex_formats_the_low_nibbles(string expression, string expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    [Theory]
    [InlineData("bit.band('x', 1)", "bad argument #1 to 'band' (number expected, got string)")]
    [InlineData("bit.bor(1, nil)", "bad argument #2 to 'bor' (number expected, got nil)")]
    [InlineData("bit.lshift(1)", "bad argument #2 to 'lshift' (number expected, got no value)")]
    [InlineData("bit.tobit({})", "bad argument #1 to 'tobit' (number expected, got table)")]
    public void Wrong_argument_raises_a_catchable_error(string expression, string message)
    {
        // The call sits inside a function so that pcall catches the error. Its message names the
        // function without the "bit." prefix, and tells a missing argument ("no value") from an
        // explicit nil.
        var result = _state.Run($"local bit = require('bit'); local ok, err = pcall(function() return {expression} end); return ok, err");
        Assert.Equal([false, message], result);
    }

    [Fact]
    public void Results_are_integers_usable_as_table_keys_and_in_formats()
    {
        Assert.Equal("ff 255", Eval("string.format('%x %d', bit.band(0x1ff, 0xff), bit.bor(0, 255))"));
    }

    private object? Eval(string expression) => _state.Run($"local bit = require('bit'); return {expression}")[0];

    public void Dispose() => _state.Dispose();
}
