/*
 * Runs small Lua chunks against the two JSON modules and compares the returned values or the error
 * text with what is expected. Run and Fails put a line in front of the chunk that binds the local
 * cjson, then hand it to the test's NativeModuleState. A failure in cjson is raised, while
 * cjson.safe returns nil and the same message. JSON with awkward escapes is passed as UTF-8 bytes
 * in the global input, which spares it a second round of Lua escaping. Tests that change settings
 * do so on an instance from cjson.new(), which leaves the settings of cjson itself alone.
 */
using Zendrel.Lua.Modules.Json;

namespace Zendrel.Lua.Tests;

public sealed class JsonModuleTests : IDisposable
{
    /// <summary>
    /// Pairs each module name with its open function so that require can find both. xUnit builds a
    /// new instance of this class for each case, so no globals or settings carry over from one case
    /// to the next.
    /// </summary>
    private readonly NativeModuleState _state = new((JsonModule.Name, JsonModule.OpenJson), (JsonModule.SafeName, JsonModule.OpenSafe));

    /// <summary>
    /// Tables with only positive integer keys become arrays up to the highest key, with null in the
    /// gaps: {[3] = 'x'} gives two nulls and then "x". Any other key makes an object, and so does
    /// an empty table by default. Floats are written with 14 significant digits, so the float 2^53
    /// becomes 9.007199254741e+15, while the integer of the same value keeps all 16 digits.
    /// </summary>
    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("{a = 1}", "{\"a\":1}")]
    [InlineData("{a = {b = {true, false}}}", "{\"a\":{\"b\":[true,false]}}")]
    [InlineData("{1, nil, 3}", "[1,null,3]")]
    [InlineData("{[3] = 'x'}", "[null,null,\"x\"]")]
    [InlineData("{[1.5] = 'x'}", "{\"1.5\":\"x\"}")]
    [InlineData("cjson.null", "null")]
    [InlineData("{cjson.null, 1}", "[null,1]")]
    [InlineData("'a/b\"c\\\\d\\n\\t\\r\\b\\f\\1\\127'", "\"a\\/b\\\"c\\\\d\\n\\t\\r\\b\\f\\u0001\\u007f\"")]
    [InlineData("'é中'", "\"é中\"")]
    [InlineData("1.5", "1.5")]
    [InlineData("0.1", "0.1")]
    [InlineData("1/3", "0.33333333333333")]
    [InlineData("3.0", "3")]
    [InlineData("-0.0", "-0")]
    [InlineData("1e20", "1e+20")]
    [InlineData("1e-5", "1e-05")]
    [InlineData("123456.789", "123456.789")]
    [InlineData("2^53", "9.007199254741e+15")]
    [InlineData("math.tointeger(2^53)", "9007199254740992")]
    [InlineData("math.mininteger", "-9223372036854775808")]
    public void Encode_gives_the_expected_text(string lua, string json)
    {
        // The text is pasted in as a Lua expression, so a row may use cjson.null or call a
        // function.
        Assert.Equal(json, Run($"return cjson.encode({lua})")[0]);
    }

    [Fact]
    public void Encode_with_two_keys_gives_an_object_in_any_key_order()
    {
        var json = (string)Run("return cjson.encode({1, x = 'y'})")[0]!;
        // Lua leaves the traversal order of string keys open, so both orders must pass. The key x
        // forces an object, which turns the integer key 1 into the string "1".
        Assert.Contains(json, new[] { "{\"1\":1,\"x\":\"y\"}", "{\"x\":\"y\",\"1\":1}" });
    }

    /// <summary>
    /// The sparse row has 2 values and a highest key of 20. That is above the safe size of 10 and
    /// above 2 values times the ratio of 2, so it is refused; {[3] = 'x'} passes because 3 stays
    /// within the safe size. The table that contains itself has no end, so only the depth limit of
    /// 1000 stops it, at level 1001.
    /// </summary>
    [Theory]
    [InlineData("math.huge", "Cannot serialise number: must not be NaN or Infinity")]
    [InlineData("{0/0}", "Cannot serialise number: must not be NaN or Infinity")]
    [InlineData("print", "Cannot serialise function: type not supported")]
    [InlineData("{co = coroutine.create(print)}", "Cannot serialise thread: type not supported")]
    [InlineData("{[1] = 1, [20] = 2}", "Cannot serialise table: excessively sparse array")]
    [InlineData("{[true] = 1}", "Cannot serialise boolean: table key must be a number or string")]
    [InlineData("{x = {[{}] = 1}}", "Cannot serialise table: table key must be a number or string")]
    [InlineData("{[print] = 1}", "Cannot serialise function: table key must be a number or string")]
    [InlineData("(function() local t = {} t[1] = t return t end)()", "Cannot serialise, excessive nesting (1001)")]
    public void Encode_refuses_what_json_cannot_hold(string lua, string message)
    {
        Assert.Equal(message, Fails($"return cjson.encode({lua})"));
        // The safe module has to give the identical message as a second result after nil, with
        // nothing raised.
        Assert.Equal(new object?[] { null, message }, Run($"return require('cjson.safe').encode({lua})"));
    }

    [Fact]
    public void Sparse_array_settings_convert_or_relax_the_check()
    {
        // The defaults are read first, before a call changes them. With conversion on, the sparse
        // table is written as an object, so after decoding its keys are the strings "1" and "20"
        // and no longer integers. In the last call, keys 2 and 3 are absent and come out as null.
        var result = Run("""
            local j = cjson.new()
            local defaults = {j.encode_sparse_array()}
            j.encode_sparse_array(true)
            local converted = j.decode(j.encode({[1] = 1, [20] = 2}))
            j.encode_sparse_array(false, 0)
            return defaults[1], defaults[2], defaults[3], converted["1"], converted["20"], j.encode({[1] = 1, [4] = 2})
            """);
        Assert.Equal(new object?[] { false, 2L, 10L, 1L, 2L, "[1,null,null,2]" }, result);
    }

    [Fact]
    public void Each_instance_keeps_its_own_settings()
    {
        // A setter returns the value now in force. Lua evaluates the return list from left to
        // right here, so the depth limit of 2 is already set when pcall encodes {{{}}}, which is 3
        // levels deep. The plain cjson.encode({}) still gives {}, because only j was told to write
        // empty tables as arrays.
        var result = Run("""
            local j = cjson.new()
            local returned = j.encode_empty_table_as_object(false)
            return returned, j.encode({}), cjson.encode({}), j.encode_max_depth(2), pcall(j.encode, {{{}}})
            """);
        Assert.Equal(new object?[] { false, "[]", "{}", 2L, false, "Cannot serialise, excessive nesting (3)" }, result);
    }

    [Fact]
    public void Decode_builds_tables_with_integer_and_float_numbers()
    {
        // The form of a number picks its Lua subtype: 1 and -7 become integers, while 2.5 and 1e2
        // become floats, even though 1e2 is a whole number. A JSON null becomes cjson.null and not
        // nil, which would leave a hole in the list and make its length of 8 unreliable. The final
        // next returns nil because the inner object is empty.
        var result = Run("""
            local v = cjson.decode(' {"list": [1, 2.5, "x", true, false, null, -7, 1e2], "o": {"k": {}}} ')
            local l = v.list
            return #l, math.type(l[1]), l[2], l[3], l[4], l[5], l[6] == cjson.null, math.type(l[7]), l[8], math.type(l[8]), next(v.o.k)
            """);
        Assert.Equal(new object?[] { 8L, "integer", 2.5, "x", true, false, true, "integer", 100.0, "float", null }, result);
    }

    /// <summary>
    /// A surrogate pair joins into one character: d83d and de00 give 0x10000 + 0x3d * 0x400 + 0x200
    /// = 0x1f600. 9223372036854775807 is the largest 64-bit integer and stays one; the number after
    /// it no longer fits and becomes a float.
    /// </summary>
    [Theory]
    [InlineData("\"\\u00e9\"", "é")]
    [InlineData("\"\\ud83d\\ude00\"", "😀")]
    [InlineData("\"a\\/b\\\\c\\\"d\\n\"", "a/b\\c\"d\n")]
    [InlineData("\"\\u4E2D\\u6587\"", "中文")]
    [InlineData("\"raw é\"", "raw é")]
    [InlineData("9223372036854775807", 9223372036854775807L)]
    [InlineData("-12", -12L)]
    [InlineData("9223372036854775808", 9223372036854775808.0)]
    [InlineData("0.5e-1", 0.05)]
    [InlineData("true", true)]
    public void Decode_reads_scalars(string json, object expected)
    {
        _state.SetBytes("input", System.Text.Encoding.UTF8.GetBytes(json));
        Assert.Equal(expected, Run("return cjson.decode(input)")[0]);
    }

    /// <summary>
    /// Positions count from 1, and the end of the text is one past its last character, so two
    /// spaces report character 3. A number is read as far as it makes sense and the rest is a new
    /// token: in [1e+] the 1 is accepted and the e at character 3 is the invalid token. A bad
    /// escape is reported at its backslash, and half a surrogate pair counts as a bad escape.
    /// </summary>
    [Theory]
    [InlineData("", "Expected value but found T_END at character 1")]
    [InlineData("  ", "Expected value but found T_END at character 3")]
    [InlineData("[1,]", "Expected value but found T_ARR_END at character 4")]
    [InlineData("{1:2}", "Expected object key string but found T_NUMBER at character 2")]
    [InlineData("{\"a\" 1}", "Expected colon but found T_NUMBER at character 6")]
    [InlineData("{\"a\":1 \"b\"}", "Expected comma or object end but found T_STRING at character 8")]
    [InlineData("[1 2]", "Expected comma or array end but found T_NUMBER at character 4")]
    [InlineData("[1", "Expected comma or array end but found T_END at character 3")]
    [InlineData("1 2", "Expected the end but found T_NUMBER at character 3")]
    [InlineData("tru", "Expected value but found invalid token at character 1")]
    [InlineData("{\"a\":nul}", "Expected value but found invalid token at character 6")]
    [InlineData("[-]", "Expected value but found invalid number at character 2")]
    [InlineData("[.5]", "Expected value but found invalid token at character 2")]
    [InlineData("[0.4eg10]", "Expected comma or array end but found invalid token at character 5")]
    [InlineData("[1e+]", "Expected comma or array end but found invalid token at character 3")]
    [InlineData("[1-2]", "Expected comma or array end but found T_NUMBER at character 3")]
    [InlineData("\"abc", "Expected value but found unexpected end of string at character 5")]
    [InlineData("\"a\\x\"", "Expected value but found invalid escape code at character 3")]
    [InlineData("\"\\ud800\"", "Expected value but found invalid unicode escape code at character 2")]
    [InlineData("\"\\udc00\"", "Expected value but found invalid unicode escape code at character 2")]
    [InlineData("\"\\u12g4\"", "Expected value but found invalid unicode escape code at character 2")]
    public void Decode_reports_where_the_text_is_wrong(string json, string message)
    {
        _state.SetBytes("input", System.Text.Encoding.UTF8.GetBytes(json));
        Assert.Equal(message, Fails("return cjson.decode(input)"));
        Assert.Equal(new object?[] { null, message }, Run("return require('cjson.safe').decode(input)"));
    }

    /// <summary>
    /// Each input has a zero byte among its first two, as text starting with an ASCII character
    /// does in UTF-16 or UTF-32 of one byte order or the other. The rows are Lua literals, so Lua
    /// itself turns \0 into the zero byte.
    /// </summary>
    [Theory]
    [InlineData("'\\0\"\\0\"'")]
    [InlineData("'\"\\0\"\\0'")]
    [InlineData("'\\0\\0\\0\"'")]
    [InlineData("'\"\\0\\0\\0'")]
    [InlineData("' \\0'")]
    public void Decode_refuses_utf16_and_utf32(string luaString)
    {
        Assert.Equal("JSON parser does not support UTF-16 or UTF-32", Fails($"return cjson.decode({luaString})"));
    }

    [Fact]
    public void Decode_limits_nesting_instead_of_overflowing()
    {
        // The loop walks down through v[1] and counts tables until it reaches the empty innermost
        // one, so 1000 shows that no level was lost at the limit.
        Assert.Equal(1000L, Run("local v = cjson.decode(string.rep('[', 1000) .. string.rep(']', 1000)) local n = 0 while type(v) == 'table' do n = n + 1 v = v[1] end return n")[0]);
        Assert.Equal("Found too many nested data structures (1001) at character 1001", Fails("return cjson.decode(string.rep('[', 1001) .. string.rep(']', 1001))"));
        // None of these brackets is closed, yet the error is still the depth error at character
        // 1001: parsing stops at the limit and never gets to the missing ends.
        Assert.Equal("Found too many nested data structures (1001) at character 1001", Fails("return cjson.decode(string.rep('[', 100000))"));
    }

    /// <summary>
    /// Misuse of a function raises an error even in the safe module, which returns nil and a
    /// message only for bad data. For surplus arguments the number names the first one too many:
    /// encode_sparse_array takes three, so the fourth is blamed.
    /// </summary>
    [Theory]
    [InlineData("cjson.decode", "", 1, "expected 1 argument")]
    [InlineData("cjson.decode", "{}", 1, "string expected, got table")]
    [InlineData("cjson.encode", "", 1, "expected 1 argument")]
    [InlineData("cjson.encode_sparse_array", "'maybe'", 1, "invalid option 'maybe'")]
    [InlineData("cjson.encode_sparse_array", "true, 1, 2, 3", 4, "found too many arguments")]
    [InlineData("cjson.encode_number_precision", "15", 1, "expected integer between 1 and 14")]
    [InlineData("cjson.encode_number_precision", "1.5", 1, "number has no integer representation")]
    [InlineData("cjson.encode_max_depth", "1, 2", 2, "found too many arguments")]
    [InlineData("cjson.encode_keep_buffer", "'x'", 1, "invalid option 'x'")]
    [InlineData("cjson.encode_invalid_numbers", "{}", 1, "string expected, got table")]
    [InlineData("cjson.decode_invalid_numbers", "'null'", 1, "invalid option 'null'")]
    [InlineData("cjson.encode_empty_table_as_object", "1", 1, "invalid option '1'")]
    [InlineData("safe.encode", "1, 2", 1, "expected 1 argument")]
    [InlineData("safe.decode", "true", 1, "string expected, got boolean")]
    public void Wrong_arguments_raise_errors_naming_the_function_as_called(string function, string args, int argument, string problem)
    {
        string Message(string name) => $"bad argument #{argument} to '{name}' ({problem})";
        var setup = "local safe = require('cjson.safe') ";
        // A plain call names the field or local; a tail call or pcall leaves no name, as the VM's own argument errors do.
        Assert.Equal(Message(function[(function.IndexOf('.') + 1)..]), Fails($"{setup}local r = {function}({args}) return r"));
        Assert.Equal(Message("alias"), Fails($"{setup}local alias = {function} local r = alias({args}) return r"));
        Assert.Equal(Message("?"), Fails($"{setup}return {function}({args})"));
        // The comma is added only when there are arguments, since pcall(f, ) would not compile.
        Assert.Equal(new object?[] { false, Message("?") }, Run($"{setup}return pcall({function}{(args == "" ? "" : ", " + args)})"));
    }

    /// <summary>
    /// Each row holds the text, the outcome with the default setting and the outcome once the
    /// setting is off. Hexadecimal works with fractions and binary exponents: 0x6.ffp1 is (6 +
    /// 255/256) * 2 = 13.9921875. A valid start is taken alone, so Infrared reads as Inf and then
    /// fails at the r, character 4.
    /// </summary>
    [Theory]
    [InlineData("[01]", "[1]", "Expected value but found invalid number at character 2")]
    [InlineData("[0x6]", "[6]", "Expected value but found invalid number at character 2")]
    [InlineData("0x6.ffp1", "13.9921875", "Expected value but found invalid number at character 1")]
    [InlineData("[-0x10]", "[-16]", "Expected value but found invalid number at character 2")]
    [InlineData("[0x]", "Expected comma or array end but found invalid token at character 3", "Expected value but found invalid number at character 2")]
    [InlineData("[+1]", "[1]", "Expected value but found invalid token at character 2")]
    [InlineData("[ Inf, -inf, +Infinity ]", "[Infinity,-Infinity,Infinity]", "Expected value but found invalid token at character 3")]
    [InlineData("[nan, -NaN, nan(x1)]", "[NaN,NaN,NaN]", "Expected value but found invalid token at character 2")]
    [InlineData("[-Infinity]", "[-Infinity]", "Expected value but found invalid number at character 2")]
    [InlineData("Infrared", "Expected the end but found invalid token at character 4", "Expected value but found invalid token at character 1")]
    [InlineData("[ NaNx ]", "Expected comma or array end but found invalid token at character 6", "Expected value but found invalid token at character 3")]
    [InlineData("Noodle", "Expected value but found invalid token at character 1", "Expected value but found invalid token at character 1")]
    [InlineData("[1., -0, 1E2, -0.0]", "[1,-0,100,-0]", "[1,-0,100,-0]")]
    public void Invalid_numbers_are_read_as_strtod_reads_them_unless_switched_off(string json, string read, string strict)
    {
        _state.SetBytes("input", System.Text.Encoding.UTF8.GetBytes(json));
        // Decoded values are encoded again so that one string can stand for either a result or an
        // error. That needs encode_invalid_numbers(true), or Infinity and NaN would fail on the
        // way out and hide what decode did.
        var result = Run("""
            local j = cjson.new()
            j.encode_invalid_numbers(true)
            local function attempt() local ok, v = pcall(j.decode, input) return ok and j.encode(v) or v end
            local default, lenient = j.decode_invalid_numbers(), attempt()
            local off = j.decode_invalid_numbers("off")
            return default, lenient, off, attempt()
            """);
        Assert.Equal(new object?[] { true, read, false, strict }, result);
    }

    [Fact]
    public void Decoded_numbers_keep_integers_and_the_sign_of_zero()
    {
        // Lua integers have no negative zero, so -0 has to become a float, and dividing 1 by it
        // gives minus infinity only if the sign survived. Leading zeros are accepted by default,
        // so 0012 is the integer 12. The twenty-digit number is beyond 64 bits and becomes a
        // float, while the smallest 64-bit integer stays exact.
        var result = Run("""
            local v = cjson.decode('[-0, 0, 0012, 12345678901234567890, -9223372036854775808, 1.0]')
            return math.type(v[1]), 1 / v[1], math.type(v[2]), v[3], math.type(v[4]), v[5], math.type(v[6])
            """);
        Assert.Equal(new object?[] { "float", double.NegativeInfinity, "integer", 12L, "float", long.MinValue, "float" }, result);
    }

    [Fact]
    public void Invalid_numbers_are_refused_written_or_nulled_when_encoding()
    {
        // The setting has three states: false refuses, true writes the names, and "null" writes
        // null. Both signs of NaN are written alike. The last call shows that the check covers
        // table keys as well as values; select(2, ...) drops the false from pcall and leaves the
        // message.
        var result = Run("""
            local j = cjson.new()
            local t = {math.huge, -math.huge, 0/0, -(0/0), 1.5}
            local default = j.encode_invalid_numbers()
            local refused = select(2, pcall(j.encode, t))
            local on = j.encode_invalid_numbers("on")
            local written = j.encode(t)
            local asNull = j.encode_invalid_numbers("null")
            local nulled = j.encode(t)
            return default, refused, on, written, asNull, nulled, j.encode_invalid_numbers(false), select(2, pcall(j.encode, {[math.huge] = 1}))
            """);
        Assert.Equal(new object?[] {
            false, "Cannot serialise number: must not be NaN or Infinity", true, "[Infinity,-Infinity,NaN,NaN,1.5]",
            "null", "[null,null,null,null,1.5]", false, "Cannot serialise number: must not be NaN or Infinity" }, result);
    }

    [Fact]
    public void Keep_buffer_setting_changes_nothing_in_the_text()
    {
        // Each of the 20000 records takes about 50 bytes, so the output buffer has to grow well
        // past any small starting size. The table does not change between the two encodes, so its
        // key order stays the same and the texts can be compared directly. The final [1][2] shows
        // that a kept buffer does not leak the first text into the second.
        var result = Run("""
            local j = cjson.new()
            local big = {}
            for i = 1, 20000 do big[i] = {id = i, name = "player" .. i, note = "a\"b\n"} end
            local kept = j.encode(big)
            local keep = j.encode_keep_buffer("off")
            local fresh = j.encode(big)
            return j.encode_keep_buffer(), keep, kept == fresh, #kept > 500000, j.encode_keep_buffer(true), j.encode({1}) .. j.encode({2})
            """);
        Assert.Equal(new object?[] { false, false, true, true, true, "[1][2]" }, result);
    }

    [Fact]
    public void Binary_strings_survive_a_round_trip()
    {
        // The string holds each of the 256 byte values once, so it includes quotes, control
        // characters and bytes that are not valid UTF-8. It is used both as a value and as a key,
        // because both must be escaped and read back without loss.
        var result = Run("""
            local bytes = {}
            for i = 0, 255 do bytes[#bytes + 1] = string.char(i) end
            local s = table.concat(bytes)
            local back = cjson.decode(cjson.encode({s = s, [s] = 1}))
            return back.s == s, back[s]
            """);
        Assert.Equal(new object?[] { true, 1L }, result);
    }

    [Fact]
    public void Safe_variant_returns_values_on_success_and_still_has_null()
    {
        // An instance made by safe.new() is safe too: its decode returns nil and the message.
        // Being last in the list, that call yields both values. Both modules share one null, so a
        // value decoded by either can be compared with either.
        var result = Run("""
            local safe = require('cjson.safe')
            local v = safe.decode('{"a":[1,null]}')
            return safe.encode({1, 2}), v.a[1], v.a[2] == safe.null, safe.null == cjson.null, safe._NAME, safe.new().decode('[')
            """);
        Assert.Equal(new object?[] { "[1,2]", 1L, true, true, "cjson.safe", null, "Expected value but found T_END at character 2" }, result);
    }

    private object?[] Run(string chunk) => _state.Run("local cjson = require('cjson')\n" + chunk);

    private string Fails(string chunk) => _state.Fails("local cjson = require('cjson')\n" + chunk);

    public void Dispose() => _state.Dispose();
}
