/*
 * Covers encoding, decoding, errors and type lookup of the pb module against the test schema. Each
 * instance owns one Lua state: the constructor stores the schema bytes in a global, and the Run
 * and Fails helpers place the prelude before the test's Lua code. Byte-level tests write messages
 * as hex text and convert with the prelude's hex and unhex. Successful chunks return values that
 * are compared in C#, while failing ones return their error message.
 */
using Zendrel.Lua.Modules.Protobuf;

namespace Zendrel.Lua.Tests;

public sealed class PbModuleTests : IDisposable
{
    /// <summary>
    /// The parentheses around each gsub call keep only the string, since gsub also returns a count
    /// that would otherwise become an extra result.
    /// </summary>
    private const string Prelude = """
        local pb = require('pb')
        assert(pb.load(schema))
        local function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
        local function unhex(h) return (h:gsub('%x%x', function(x) return string.char(tonumber(x, 16)) end)) end

        """;

    /// <summary>
    /// xUnit builds the class anew for each case, so clearing types in one test cannot affect
    /// another.
    /// </summary>
    private readonly NativeModuleState _state = new((PbModule.Name, PbModule.Open));

    /// <summary>
    /// Sent as bytes because the descriptor is binary; it has to be in place before the prelude
    /// calls pb.load.
    /// </summary>
    public PbModuleTests() => _state.SetBytes("schema", TestSchemas.DescriptorSet());

    /// <summary>
    /// Values sit mostly at the edges of each type. An unsigned 64-bit field returns -1 as -1,
    /// since Lua integers are signed and only the bits are kept. The fl values 1.5 and -2.0^100 are
    /// exact in single precision; -0.1 is not, so it is used only with db.
    /// </summary>
    [Theory]
    [InlineData("i32", "-2147483648")]
    [InlineData("i32", "-1")]
    [InlineData("i64", "math.mininteger")]
    [InlineData("i64", "math.maxinteger")]
    [InlineData("u32", "4294967295")]
    [InlineData("u64", "-1")]
    [InlineData("u64", "math.mininteger")]
    [InlineData("s32", "-2147483648")]
    [InlineData("s64", "math.mininteger")]
    [InlineData("f32", "4294967295")]
    [InlineData("f64", "-1")]
    [InlineData("sf32", "-2147483648")]
    [InlineData("sf64", "math.mininteger")]
    [InlineData("fl", "1.5")]
    [InlineData("fl", "-2.0^100")]
    [InlineData("db", "-0.1")]
    [InlineData("db", "math.huge")]
    [InlineData("b", "true")]
    [InlineData("s", "'héllo 中'")]
    [InlineData("by", "'\\0\\1\\255'")]
    [InlineData("color", "'BLUE'")]
    public void Every_scalar_type_survives_a_round_trip(string field, string value)
    {
        // The comparison runs inside Lua, on the value as Lua holds it. math.type tells 1 from
        // 1.0, which == does not; for strings and booleans it gives nil on both sides.
        var result = Run($"""
            local v = {value}
            local back = pb.decode('test.Scalars', pb.encode('test.Scalars', {"{"}{field} = v{"}"}))
            return back.{field} == v, math.type(back.{field}) == math.type(v)
            """);
        Assert.Equal(new object?[] { true, true }, result);
    }

    /// <summary>
    /// Worked bytes: 150 becomes 96 01, the low seven bits 22 with the continuation bit, then 1 (22
    /// + 128). A negative int32 is extended to 64 bits and takes ten bytes. Zigzag fields map -1 to
    /// 1 and 1 to 2. Plain proto3 fields holding their default write nothing, while a oneof member,
    /// an optional field and the legacy message's fields are written even when zero or empty.
    /// </summary>
    [Theory]
    [InlineData("test.Inner", "{name = 'a', value = 150}", "0a0161109601")]
    [InlineData("test.Inner", "{value = -1}", "10ffffffffffffffffff01")]
    [InlineData("test.Scalars", "{s32 = -1, s64 = 1, f32 = 1, sf64 = -2}", "280130023d0100000051feffffffffffffff")]
    [InlineData("test.Scalars", "{fl = 1.0, db = 2.0, b = true, color = 2}", "5d0000803f6100000000000000406801800102")]
    [InlineData("test.Scalars", "{i32 = 0, s = '', b = false, color = 'RED', fl = 0.0, by = ''}", "")]
    [InlineData("test.Outer", "{packed = {1, 2, 300}, unpacked = {1, -1}}", "1a040102ac0220022001")]
    [InlineData("test.Outer", "{number = 0, maybe = 0}", "48005000")]
    [InlineData("test.Outer", "{text = '', colors = {'GREEN', 2, 7}}", "3a030102074200")]
    [InlineData("test.Outer", "{doubles = {}, items = {}, inner = {}}", "0a006200")]
    [InlineData("legacy.Old", "{a = 0, name = '', nums = {1, 2}, packed_nums = {3, 4}}", "0800100110021a0022020304")]
    public void Encode_gives_the_wire_bytes(string type, string table, string hex)
    {
        // Compares the whole encoding, so field order matters as well as content.
        Assert.Equal(hex, Run($"return hex(pb.encode('{type}', {table}))")[0]);
    }

    [Fact]
    public void Nested_repeated_map_and_oneof_fields_round_trip()
    {
        // Covers composite fields in one message: a negative map key, an empty message as a map
        // value, and enum items given both as name and as number.
        var result = Run("""
            local bytes = pb.encode('.test.Outer', {
              inner = {name = 'in', value = 1},
              items = {{name = 'a'}, {name = 'b', value = 2}},
              counts = {x = 1, y = 2},
              by_id = {[5] = {name = 'five'}, [-7] = {}},
              colors = {'BLUE', 1},
              text = 'chosen',
              deep = {x = 9},
              doubles = {0.5, -2},
            })
            local v = pb.decode('test.Outer', bytes)
            return v.inner.name, v.inner.value, #v.items, v.items[1].name, v.items[1].value, v.items[2].value,
              v.counts.x, v.counts.y, v.by_id[5].name, v.by_id[-7].value,
              v.colors[1], v.colors[2], v.text, v.number, v.maybe, v.deep.x, v.doubles[2], v.packed
            """);
        // The item without a value decodes to 0, and so does the empty map entry. The number 1 in
        // colors returns as its name GREEN. number is null because the oneof holds text, and
        // packed is a table although it was not sent.
        Assert.Equal(new object?[] { "in", 1L, 2L, "a", 0L, 2L, 1L, 2L, "five", 0L, "BLUE", "GREEN", "chosen", null, null, 9L, -2.0, "table" }, result);
    }

    [Fact]
    public void Decode_fills_proto3_defaults_and_empty_lists_but_not_proto2_or_presence_fields()
    {
        // Empty input isolates what the decoder fills in by itself. test.Outer is decoded with no
        // data argument at all, which gives the same result as an empty string.
        var result = Run("""
            local s = pb.decode('test.Scalars', '')
            local o = pb.decode('test.Outer')
            local old = pb.decode('legacy.Old', '')
            return s.i32, s.u64, s.fl, math.type(s.fl), s.b, s.s, s.by, s.color, o.inner, o.items, o.text, o.maybe, old.a, old.name, old.nums
            """);
        // The enum default is the name of value 0. Fields that track presence stay null, so a
        // caller can tell "not sent" from zero; the legacy message leaves even its list unset.
        Assert.Equal(new object?[] { 0L, 0L, 0.0, "float", false, "", "", "RED", null, "table", null, null, null, null, null }, result);
    }

    /// <summary>
    /// The tag's wire type decides how an element is read: 18 announces a single varint and 1a a
    /// length followed by packed varints, both for field 3, and the second row mixes them. The
    /// unpacked field is zigzag coded, so 2, 3 and 5 mean 1, -2 and -3. An enum number without a
    /// name, 5, stays a number.
    /// </summary>
    [Theory]
    [InlineData("1801180218ff01", "packed", "1,2,255")]
    [InlineData("1a0201021803", "packed", "1,2,3")]
    [InlineData("2202020320 05", "unpacked", "1,-2,-3")]
    [InlineData("3a020102 3805", "colors", "GREEN,BLUE,5")]
    public void Decode_accepts_packed_and_unpacked_repeated_fields(string hex, string field, string expected)
    {
        // Spaces in the hex only separate the parts for the reader and are removed here. tostring
        // is applied to each item so that names and numbers can be joined.
        var result = Run($"local v = pb.decode('test.Outer', unhex('{hex.Replace(" ", "")}')) local t = {"{}"} for i, x in ipairs(v.{field}) do t[i] = tostring(x) end return table.concat(t, ',')");
        Assert.Equal(expected, result[0]);
    }

    [Fact]
    public void Unknown_fields_of_every_wire_type_are_skipped()
    {
        // field 99 varint, field 98 fixed64, field 97 bytes, field 96 group holding a varint, field 95 fixed32
        var result = Run("""
            local v = pb.decode('test.Inner', unhex('0a0161' .. '9806' .. '07' .. '9106' .. '0102030405060708'
              .. '8a0602abcd' .. '8306' .. '0801' .. '8406' .. 'fd05' .. '01020304' .. '1005'))
            return v.name, v.value
            """);
        // The known field 2 comes after all the skipped ones, so 5 is read only if each skip ended
        // on the right byte.
        Assert.Equal(new object?[] { "a", 5L }, result);
    }

    /// <summary>
    /// Offsets count from 1. In 1096 the tag is byte 1, and byte 2 has its continuation bit set
    /// with nothing after it, hence offset 2. The mismatch rows use a known field number with the
    /// wrong wire type: 08 is field 1 as a varint, 0c field 1 as a group end and 15 field 2 as 32
    /// bits.
    /// </summary>
    [Theory]
    [InlineData("1096", "invalid varint value at offset 2")]
    [InlineData("0a05616263", "unfinished bytes (len 5 at offset 3)")]
    [InlineData("0aff", "invalid bytes length: 0 (at offset 2)")]
    [InlineData("0896", "type mismatch for field 'name' at offset 2, bytes expected for type string, got varint")]
    [InlineData("0c", "type mismatch for field 'name' at offset 2, bytes expected for type string, got gend")]
    [InlineData("15000000", "type mismatch for field 'value' at offset 2, varint expected for type int32, got 32bit")]
    public void Malformed_known_fields_raise_an_error_with_the_offset(string hex, string message)
    {
        // The match is exact, so these messages must come without the chunk name and line that
        // Lua's error() adds.
        Assert.Equal(message, Fails($"return pb.decode('test.Inner', unhex('{hex}'))"));
    }

    // The library reads on after a tag whose value does not skip: such bytes decode as nothing.
    [Theory]
    [InlineData("00")]
    [InlineData("1f")]
    [InlineData("8306")]
    [InlineData("1a05")]
    [InlineData("1a05" + "0a0161")]
    public void Malformed_unknown_fields_are_passed_over(string hex)
    {
        // n counts the keys of the decoded table. It must be 2, the name and value of test.Inner,
        // so an unknown field must not add a key.
        var result = Run($"local v = pb.decode('test.Inner', unhex('{hex}')) local n = 0 for _ in pairs(v) do n = n + 1 end return n, v.name");
        // In the last row the length 5 runs past the three bytes that remain, yet the name field
        // in those bytes is still read as 'a'.
        Assert.Equal(new object?[] { 2L, hex.EndsWith("0a0161") ? "a" : "" }, result);
    }

    [Fact]
    public void Deep_nesting_is_refused_in_both_directions()
    {
        // Builds the message from the inside out: each round puts the tag of field 1 and a length
        // before the bytes so far. The varint helper is needed because 200 levels pass 127 bytes,
        // where a length no longer fits in one byte.
        var decode = Fails("""
            local function varint(n)
              local s = ''
              repeat
                local byte = n % 128
                n = n // 128
                s = s .. string.char(n > 0 and byte + 128 or byte)
              until n == 0
              return s
            end
            local bytes = unhex('1001')
            for i = 1, 200 do bytes = '\10' .. varint(#bytes) .. bytes end
            return pb.decode('test.Node', bytes)
            """);
        // The table is its own child, so without a depth limit the encoder would never reach an
        // end.
        var encode = Fails("local n = {} n.child = n return pb.encode('test.Node', n)");
        Assert.Contains("nested too deeply", decode);
        Assert.Contains("nested too deeply", encode);
    }

    /// <summary>
    /// Messages name the field, what was expected and the Lua type that was given. 1.5 is reported
    /// as "got number" because an integer field takes only values with an integer form. Map keys
    /// are checked as well: the key 3 in counts is refused because that map has string keys.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('test.Nope', {})", "type 'test.Nope' does not exists")]
    [InlineData("pb.decode('Nope', '')", "type 'Nope' does not exists")]
    [InlineData("pb.encode('test.Inner', {value = 'abc'})", "number/'#number' expected for field 'value', got string")]
    [InlineData("pb.encode('test.Inner', {value = 1.5})", "number/'#number' expected for field 'value', got number")]
    [InlineData("pb.encode('test.Inner', {name = {}})", "string expected for field 'name', got table")]
    [InlineData("pb.encode('test.Scalars', {fl = 'x'})", "number expected for field 'fl', got string")]
    [InlineData("pb.encode('test.Scalars', {color = 'PINK'})", "can not encode unknown enum 'PINK' at field 'color'")]
    [InlineData("pb.encode('test.Scalars', {color = true})", "number/string expected at enum field 'color', got boolean")]
    [InlineData("pb.encode('test.Outer', {items = 5})", "table expected at field 'items', got number")]
    [InlineData("pb.encode('test.Outer', {inner = 'x'})", "table expected at field 'inner', got string")]
    [InlineData("pb.encode('test.Outer', {counts = {x = 1, [3] = 3}})", "string expected for field 'key', got number")]
    [InlineData("pb.encode('test.Inner')", "bad argument #2 to 'encode' (table expected, got no value)")]
    public void Wrong_input_raises_a_clear_error(string call, string message)
    {
        Assert.Equal(message, Fails($"return {call}"));
    }

    [Fact]
    public void Load_reports_bad_descriptor_sets_and_types_can_be_inspected_and_cleared()
    {
        // A bad descriptor makes pb.load return false and an integer instead of raising. pb.enum
        // works in both directions, from name to number and from number to name. The order of the
        // clears matters: innerGone is read after clearing one type and before pb.clear() removes
        // the rest, and the final load shows that an emptied state can be filled again.
        var result = Run("""
            local ok, err = pb.load('\255\255garbage')
            local name, base, kind = pb.type('.test.Outer')
            local _, _, mapKind = pb.type('test.Outer.CountsEntry')
            local _, _, enumKind = pb.type('test.Color')
            local blue, green = pb.enum('test.Color', 'BLUE'), pb.enum('.test.Color', 1)
            pb.clear('test.Inner')
            local innerGone = pb.type('test.Inner') == nil
            pb.clear()
            return ok, math.type(err), name, base, kind, mapKind, enumKind, blue, green, innerGone, pb.type('test.Outer'), (pb.load(schema))
            """);
        // Type names come back with a leading dot whether or not the query had one, and the entry
        // type behind the counts field reports itself as a map.
        Assert.Equal(new object?[] { false, "integer", ".test.Outer", "Outer", "message", "map", "enum", 2L, "GREEN", true, null, true }, result);
    }

    /// <summary>
    /// Prelude and test code form a single chunk, because Lua locals such as pb and hex end with
    /// the chunk that declares them.
    /// </summary>
    private object?[] Run(string chunk) => _state.Run(Prelude + chunk);

    /// <summary>
    /// Fails itself if the chunk raises no error, so a call that wrongly succeeds cannot pass.
    /// </summary>
    private string Fails(string chunk) => _state.Fails(Prelude + chunk);

    public void Dispose() => _state.Dispose();
}
