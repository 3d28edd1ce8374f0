/*
 * Exercises the pb module through Lua chunks run on a NativeModuleState. The constructor stores
 * the descriptor set in the Lua global schema, and the Run helper puts the prelude, which loads
 * that schema, in front of each chunk. xUnit creates a new instance for every test case, so
 * options, hooks and type states set in one case are gone in the next. Results return to C# as
 * longs, doubles, strings and nulls, and a table arrives as its type name.
 */
using Zendrel.Lua.Modules.Protobuf;

namespace Zendrel.Lua.Tests.Protobuf;

/// <summary>The parts of the library's API its own suite touches lightly: long nested lengths, 64-bit strings,
/// states, hooks, oneofs and decoding into a given table.</summary>
public sealed class PbLibraryTests : IDisposable
{
    /// <summary>
    /// Joined to the test's code as one chunk, so the locals pb and buffer are visible there. The
    /// assert stops a test early if the schema does not load.
    /// </summary>
    private const string Prelude = """
        local pb = require('pb')
        local buffer = require('pb.buffer')
        assert(pb.load(schema))

        """;

    private readonly NativeModuleState _state = new((PbModule.Name, PbModule.Open));

    /// <summary>
    /// Must come before the first Run, since the prelude reads the global. Passing bytes keeps the
    /// binary descriptor free of text encoding.
    /// </summary>
    public PbLibraryTests() => _state.SetBytes("schema", TestSchemas.DescriptorSet());

    // Lengths of one, two and three varint bytes move what follows the reserved length byte.
    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    [InlineData(20000)]
    public void Nested_messages_and_format_groups_of_any_length_round_trip(int size)
    {
        // The odd {"{"} and {"}"} holes print literal braces, because a plain brace opens a hole
        // in this interpolated string. The varints 1 and 2 around the group show that its length
        // was written correctly: a wrong one would make the final read miss the 2.
        var result = Run($"""
            local name = string.rep('x', {size})
            local bytes = pb.encode('test.Outer', {"{"}inner = {"{"}name = name, value = 7{"}"}, items = {"{"}{"{"}name = name{"}"}, {"{"}value = 1{"}"}{"}"}{"}"})
            local v = pb.decode('test.Outer', bytes)
            local b = buffer.new():pack('v(s)v', 1, name, 2)
            local s = require('pb.slice').new(b:result())
            local first, inner, last = s:unpack('v'), s:enter():unpack('s'), s:leave():unpack('v')
            return v.inner.name == name, v.inner.value, v.items[1].name == name, v.items[2].value, first, inner == name, last
            """);
        Assert.Equal(new object?[] { true, 7L, true, 1L, 1L, true, 2L }, result);
    }

    /// <summary>
    /// The '#' marks an integer written as text. Under int64_as_string, -2147483648 comes back
    /// without it, while u64 -1 comes back with it as 18446744073709551615, the unsigned reading of
    /// the same 64 bits.
    /// </summary>
    [Theory]
    [InlineData("int64_as_string", "i64", "'#-12345678901234567'", "#-12345678901234567")]
    [InlineData("int64_as_string", "u64", "-1", "#18446744073709551615")]
    [InlineData("int64_as_string", "i64", "-2147483648", "-2147483648")]
    [InlineData("int64_as_hexstring", "s64", "'#-0x1234567890'", "#-0x1234567890")]
    [InlineData("int64_as_hexstring", "f64", "'#0xFFFFFFFFFF'", "#0xFFFFFFFFFF")]
    [InlineData("int64_as_number", "sf64", "'#-5'", "-5")]
    public void Sixty_four_bit_values_follow_the_integer_option(string option, string field, string value, string expected)
    {
        // The option is set before decoding and put back before the return; tostring lets number
        // and string results be compared alike.
        var result = Run($"""
            pb.option('{option}')
            local v = pb.decode('test.Scalars', pb.encode('test.Scalars', {"{"}{field} = {value}{"}"}))
            pb.option('int64_as_number')
            return tostring(v.{field})
            """);
        Assert.Equal(expected, result[0]);
    }

    [Fact]
    public void A_state_holds_its_own_types_and_comes_back()
    {
        // pb.state(nil) swaps in an empty state and returns the previous one. Clearing test.Inner
        // in the new state must leave the old one untouched, so the type is found again after
        // switching back. The bytes '\10\1a' are the tag of field 1, length 1 and the letter a.
        var result = Run("""
            local old = pb.state(nil)
            local hidden = pb.type('test.Inner') == nil
            assert(pb.load(schema))
            pb.clear('test.Inner')
            local fresh = pb.state(old)
            return hidden, pb.type('test.Inner'), pb.decode('test.Inner', '\10\1a').name, tostring(fresh):match('^pb.State') ~= nil
            """);
        Assert.Equal(new object?[] { true, ".test.Inner", "a", true }, result);
    }

    [Fact]
    public void An_error_in_a_hook_is_the_error_of_the_call()
    {
        // The hook raises a table, and pcall must hand back that same table for e.code to be
        // readable. The chunk then raises the code as text, which carries it out to Fails.
        var message = _state.Fails(Prelude + """
            pb.option('enable_hooks')
            pb.hook('test.Inner', function(t) error({ code = 42 }) end)
            local ok, e = pcall(pb.decode, 'test.Outer', pb.encode('test.Outer', { inner = { value = 1 } }))
            pb.option('disable_hooks')
            error('code ' .. tostring(type(e) == 'table' and e.code))
            """);
        // Only the end is compared, because Lua puts the chunk name and line before the text.
        Assert.EndsWith(": code 42", message);
    }

    [Fact]
    public void The_last_oneof_member_read_is_the_one_kept()
    {
        // Two encodings joined together read as one message, so both members of the oneof occur in
        // the input. The later one, number, must also remove text from the table.
        var result = Run("""
            local bytes = pb.encode('test.Outer', { text = 'a' }) .. pb.encode('test.Outer', { number = 5 })
            local v = pb.decode('test.Outer', bytes)
            return v.choice, v.number, v.text
            """);
        Assert.Equal(new object?[] { "number", 5L, null }, result);
    }

    [Fact]
    public void Decoding_into_a_table_sets_fields_raw_and_merges_messages()
    {
        // The __newindex function counts ordinary assignments to absent keys, so 0 proves that
        // text was set raw. The encoded inner message has no name, so 'kept' survives only if the
        // existing inner table is filled and not replaced.
        var result = Run("""
            local seen = 0
            local t = setmetatable({ inner = { name = 'kept' } }, { __newindex = function() seen = seen + 1 end })
            pb.decode('test.Outer', pb.encode('test.Outer', { inner = { value = 3 }, text = 'x' }), t)
            return seen, rawget(t, 'text'), t.inner.name, t.inner.value
            """);
        Assert.Equal(new object?[] { 0L, "x", "kept", 3L }, result);
    }

    private object?[] Run(string chunk) => _state.Run(Prelude + chunk);

    public void Dispose() => _state.Dispose();
}
