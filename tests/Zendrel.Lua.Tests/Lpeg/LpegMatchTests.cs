/*
 * Pins the results of successful and failed matches, one small Lua expression per row. The tables
 * are grouped by constructors, operators, captures and the lifetime of values, and one theory runs
 * them all. Each row gets a new LpegState, whose Show evaluates the expression list and joins the
 * printed values with spaces. A match that produces no values gives the position after the matched
 * text, so 'abc' on 'abcd' gives 4; a failed match gives nil.
 */
namespace Zendrel.Lua.Tests;

/// <summary>Each constructor, operator and capture, as Lua code against a subject, with the values shown.</summary>
public class LpegMatchTests
{
    /// <summary>
    /// A negative count succeeds only where fewer bytes than that remain: P(-2) accepts 'a' without
    /// consuming it and refuses 'ab'. A function used as a pattern returns the new position, or
    /// false to fail. B looks at the bytes before the current position, so it needs the start at 2
    /// in one row and fails at 1 in the next. The last row shows that P returns an existing pattern
    /// as the same object, while two separate calls on 'a' build two objects.
    /// </summary>
    public static TheoryData<string, string> Constructors => new()
    {
        { "m.match(m.P'abc', 'abcd')", "4" },
        { "m.match(m.P'abc', 'abd')", "nil" },
        { "m.match(m.P'', 'x')", "1" },
        { "m.match(m.P(2), 'ab')", "3" },
        { "m.match(m.P(3), 'ab')", "nil" },
        { "m.match(m.P(-2), 'a')", "1" },
        { "m.match(m.P(-2), 'ab')", "nil" },
        { "m.match(m.P(true), '')", "1" },
        { "m.match(m.P(false), 'x')", "nil" },
        { "m.match(m.S'abc'^1, 'cabx')", "4" },
        { "m.match(m.S'', 'a')", "nil" },
        { "m.match(m.R('az', '09')^1, 'a1z9-')", "5" },
        { "m.match(m.R('za'), 'a')", "nil" },
        { "m.match(m.P(function(s, i) return i + 1 end), 'xy')", "2" },
        { "m.match(m.P(function() return false end), 'x')", "nil" },
        { "m.match(m.B'a' * 'b', 'ab', 2)", "3" },
        { "m.match(m.B'a', 'ab', 1)", "nil" },
        { "m.match(m.P'xy' * m.B(m.S'xy' * 'y'), 'xy')", "3" },
        { "m.match(m.locale().digit^1, '123a')", "4" },
        { "m.match(m.locale().space^1 * m.locale().alpha, ' \\t\\nq')", "5" },
        { "m.match(m.locale({}).punct, '!')", "2" },
        { "m.type(m.P'a'), m.type('a'), m.type(m.P)", "\"pattern\" nil nil" },
        { "m.version()", "\"1.0.2\"" },
        { "m.P(m.P'a') == m.P(m.P'a'), (function() local p = m.P'a' return m.P(p) == p end)()", "false true" },
    };

    /// <summary>
    /// Choice is ordered: 'a' + 'ab' on 'ab' stops at 2 because the first alternative already
    /// succeeded. A negative exponent is an upper bound, so ^-2 takes two of three letters. Start
    /// positions beyond either end are clamped (10 on 'abc' gives 4, -10 gives 1), and -1 means the
    /// last byte. Matching works on bytes: 'é' takes two in UTF-8, so P(1) captures only the first,
    /// 195.
    /// </summary>
    public static TheoryData<string, string> Operators => new()
    {
        { "m.match(m.P'a' * 'b', 'ab')", "3" },
        { "m.match('a' * m.P'b', 'ab')", "3" },
        { "m.match(m.P'ab' + 'a', 'a')", "2" },
        { "m.match(m.P'a' + 'ab', 'ab')", "2" },
        { "m.match(m.P(1) - 'b', 'b'), m.match(m.P(1) - 'b', 'a')", "nil 2" },
        { "m.match((m.P(1) - m.S'ab')^0, 'xyza')", "4" },
        { "m.match((m.S'abc' - m.S'b')^0, 'acb')", "3" },
        { "m.match(-m.P'a' * 1, 'b'), m.match(-m.P'a' * 1, 'a')", "2 nil" },
        { "m.match(#m.P'a' * 'ab', 'ab'), m.match(#m.P'a', 'b')", "3 nil" },
        { "m.match(m.P'a'^2, 'a'), m.match(m.P'a'^2, 'aaa')", "nil 4" },
        { "m.match(m.P'a'^0, ''), m.match(m.P'ab'^0, 'ababa')", "1 5" },
        { "m.match(m.P'a'^-2, 'aaa'), m.match(m.P'a'^-2 * -1, 'aaa')", "3 nil" },
        { "m.match(m.P'b', 'ab', 2), m.match(m.P'b', 'ab', -1), m.match(m.P'a', 'ab', 0)", "3 3 nil" },
        { "m.match(m.Cp(), 'abc', 10), m.match(m.Cp(), 'abc', -10), m.match(m.Cp(), 'abc', math.mininteger)", "4 1 1" },
        { "m.P'ab':match('abc'), m.match('ab', 'abc'), m.match(2, 'abc')", "3 3 3" },
        { "m.match(m.P'é' * m.P(1), 'éa'), m.match(m.C(m.P(1)), 'é'):byte()", "4 195" },
        { "m.match(m.P'a' * m.P'b' + m.P'a' * m.P'c', 'ac')", "3" },
    };

    /// <summary>
    /// Once a capture yields values, they replace the end position; a lookup that finds nothing
    /// yields none, so {a = 'A'} on 'b' gives 2. In a substitution such a capture leaves the
    /// original text in place. In a replacement string %0 is the whole match and %1 onwards are the
    /// captures, outer before inner: '%2%1%0' on 'ab' gives b, a, ab. Captures made inside a
    /// predicate, or in an alternative that later fails, are discarded, as the rows with # and with
    /// 'a' * 'x' show.
    /// </summary>
    public static TheoryData<string, string> Captures => new()
    {
        { "m.match(m.C('a' * m.C'b'), 'ab')", "\"ab\" \"b\"" },
        { "m.match(m.C(m.P'a'^0), 'b')", "\"\"" },
        { "m.match(m.Cc(1, 'x', nil), '')", "1 \"x\" nil" },
        { "m.match(m.Cc(), '')", "1" },
        { "m.match(m.P'a' * m.Cp(), 'ab')", "2" },
        { "m.match(m.Cs((m.P'a' / 'b' + 1)^0), 'banana')", "\"bbnbnb\"" },
        { "m.match(m.Cs((m.C'a' / {} + m.P'n' / 7 / 0 + 1)^0), 'ban')", "\"ban\"" },
        { "m.match(m.Cs((m.P'n' / function() return 7 end + 1)^0), 'ban')", "\"ba7\"" },
        { "m.match(m.Ct(m.C'a'^0 * m.Cg(m.C'b', 'k')), 'aab')", "{\"a\",\"a\",k=\"b\"}" },
        { "m.match(m.Ct(m.Cg(m.C'a' * m.C'b')), 'ab')", "{\"a\",\"b\"}" },
        { "m.match(m.Ct(m.Cg(m.P'xy', 'k')), 'xy')", "{k=\"xy\"}" },
        { "m.match(m.Ct(''), '')", "{}" },
        { "m.match(m.Cg(m.C'a', 'n') * m.Cb'n', 'a')", "\"a\"" },
        { "m.match(m.Cg(m.C'a', 'n') * m.Cg(m.C'b', 'n') * m.Cb'n', 'ab')", "\"b\"" },
        { "m.match(m.Cg(m.C'a' * m.C'b', 1) * m.Cb(1), 'ab')", "\"a\" \"b\"" },
        { "m.match(m.Cg(m.Cc(1, 2)), '')", "1 2" },
        { "m.match(m.Carg(2) * m.Carg(1), '', 1, 'x', 'y')", "\"y\" \"x\"" },
        { "m.match(m.Cf(m.C(m.R'09') * (',' * m.C(m.R'09'))^0, function(a, b) return a + b end), '1,2,3')", "6" },
        { "m.match(m.Cf(m.Cc(10) * m.Cg(m.C(1) * m.C(1))^0, function(acc, a, b) return acc .. a .. b end), 'wxyz')", "\"10wxyz\"" },
        { "m.match(m.Cmt(m.C(m.P'a'^1), function(s, i, c) return i, #c end), 'aaab')", "3" },
        { "m.match(m.Cmt(m.P'a', function(s, i) return true, 'v' end) * m.C'b', 'ab')", "\"v\" \"b\"" },
        { "m.match(m.Cmt(m.P'ab', function(s, i, w) return true, w .. i end), 'ab')", "\"ab3\"" },
        { "m.match(m.Cmt(m.C'a', function() return false end) + m.C(1), 'a')", "\"a\"" },
        { "m.match(m.Cmt(m.P(true), function(s, i) return 3 end) * m.Cp(), 'abc')", "3" },
        { "m.match(m.C'a' * m.C'b' / '%2%1%0', 'ab')", "\"baab\"" },
        { "m.match(m.C(m.C'a' * m.C'b') / '%1-%2-%3', 'ab')", "\"ab-a-b\"" },
        { "m.match(m.P'x' / '%%<%0>', 'x')", "\"%<x>\"" },
        { "m.match((m.C'a' * m.C'b') / 2, 'ab'), m.match(m.C'a' / 0, 'a')", "\"b\" 2" },
        { "m.match(m.C(1) / {a = 'A'}, 'a')", "\"A\"" },
        { "m.match(m.C(1) / {a = 'A'}, 'b')", "2" },
        { "m.match(m.C(1) / setmetatable({}, {__index = function(_, k) return k:upper() end}), 'q')", "\"Q\"" },
        { "m.match(m.C(1) * m.C(1) / function(a, b) return b, a end, 'xy')", "\"y\" \"x\"" },
        { "m.match(m.P'ab' / string.upper, 'ab')", "\"AB\"" },
        { "m.match(#m.C'a' * 1, 'a'), m.match(#m.C'a' * m.C(1), 'a'), m.match(-m.C'b' * m.C(1), 'a')", "2 \"a\" \"a\"" },
        { "m.match(m.C'a' * 'x' + m.C'ab', 'ab')", "\"ab\"" },
        { "m.match(m.Ct((m.C(m.R'az'^1) * m.Cp() * m.P' '^-1)^0), 'ab cd')", "{\"ab\",3,\"cd\",6}" },
        { "m.match(m.Cs(m.Ct(m.C'a') / function(t) return t[1]:rep(3) end), 'a')", "\"aaa\"" },
    };

    /// <summary>
    /// The first row forces garbage collection after dropping p, so q must itself keep the constant
    /// 'k' alive. The nested matches use the same Lua state as the outer one, so shared capture
    /// storage would show up as wrong values.
    /// </summary>
    public static TheoryData<string, string> Lifetimes => new()
    {
        // Constants of parts outlive the parts themselves.
        { "(function() local p = m.Cc('k') local q = p * p p = nil collectgarbage() collectgarbage() return m.match(q, '') end)()", "\"k\" \"k\"" },
        // A match inside a match-time function.
        { "m.match(m.Cmt(m.C(m.P(1)^1), function(s, i, c) return true, m.match(m.C'b', c) end), 'b')", "\"b\"" },
        { "coroutine.wrap(function() return m.match(m.C'a' * m.Cc(1), 'a') end)()", "\"a\" 1" },
        // Matches run while the values of another match are being made leave its captures alone.
        { "m.match(m.Ct((m.C(1) / function(c) m.match(m.C(1)^0, string.rep('q', 100)) return c end)^0), 'abc')", "{\"a\",\"b\",\"c\"}" },
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    [MemberData(nameof(Operators))]
    [MemberData(nameof(Captures))]
    [MemberData(nameof(Lifetimes))]
    public void Match_gives_the_values_lpeg_gives(string expression, string expected)
    {
        using var lua = new LpegState();
        // Compares the complete text, including the number of values. Strings are printed in
        // quotes and floats with their fraction, so 3, "3" and 3.0 cannot be mistaken for one
        // another.
        Assert.Equal(expected, lua.Show(expression));
    }
}
