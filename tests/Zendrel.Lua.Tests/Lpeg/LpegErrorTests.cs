/*
 * Checks the error side of the lpeg module: statements that must fail, and limits on stack and
 * nesting. The three tables feed one theory, which runs a statement through LpegState.ErrorOf (a
 * pcall inside Lua) and looks for a fragment of the message. The facts below it cover what a
 * fragment cannot show: exact text, error values that are not strings, a state that works on after
 * failures, and large inputs. Each test opens its own LpegState, so a raised stack limit or a
 * global pattern does not reach another test.
 */
namespace Zendrel.Lua.Tests;

/// <summary>Bad grammars, bad arguments and runaway matches end in a Lua error with a clear message.</summary>
public class LpegErrorTests
{
    /// <summary>
    /// Faults in grammars and loops. A rule is left recursive when it can reach itself before any
    /// input is consumed: in the second entry B may skip its optional 'y' and call A at the same
    /// position, and in the third the predicate # consumes nothing. A loop body that can match the
    /// empty string would repeat without advancing, so it is refused. When that body is a reference
    /// to another rule, the message names the rule that holds the loop.
    /// </summary>
    public static TheoryData<string, string> Grammars => new()
    {
        { "m.P{ 'S', S = m.V'S' * 'a' + 'b' }", "rule 'S' may be left recursive" },
        { "m.P{ 'A', A = m.V'B' * 'x', B = m.P'y'^-1 * m.V'A' }", "may be left recursive" },
        { "m.P{ 'A', A = #m.V'A' * 'x' }", "may be left recursive" },
        { "m.P{ 'S', S = (m.P'a'^-1)^1 }", "loop body may accept empty string" },
        { "m.P{ 'S', S = m.V'E'^0, E = m.P'x'^0 }", "empty loop in rule 'S'" },
        { "m.match(m.P''^0, 'a')", "loop body may accept empty string" },
        { "m.match(m.P(function() return true end)^0, 'a')", "loop body may accept empty string" },
        { "m.P{ 'S', S = m.V'T' }", "rule 'T' undefined in given grammar" },
        { "m.P{ 'S', T = m.P'a' }", "grammar has no initial rule" },
        { "m.P{ S = m.P'a' }", "grammar has no initial rule" },
        { "m.match(m.V'x' * 'y', 'y')", "rule 'x' used outside a grammar" },
        { "m.P{ 'S', S = m.P'a', B = 'b' }", "rule 'B' is not a pattern" },
        { "m.P{ 'S', S = {} }", "initial rule 'S' is not a pattern" },
        { "m.P{ 'S', S = m.V{} }", "rule '(a table)' undefined in given grammar" },
    };

    /// <summary>
    /// Wrong arguments to constructors and operators. Operator cases begin with "local _ =" because
    /// ErrorOf places the text in a function body, where Lua does not accept a bare expression. A
    /// table operand is converted to a grammar, so {} fails for want of an initial rule. The last
    /// entry doubles the pattern 40 times, which would ask for 2^40 copies of 'a'.
    /// </summary>
    public static TheoryData<string, string> Arguments => new()
    {
        { "m.P(nil)", "bad argument #1 to 'P' (pattern expected, got nil)" },
        { "m.P(1.5)", "number has no integer representation" },
        { "local _ = m.P'a' * {}", "grammar has no initial rule" },
        { "m.S(nil)", "bad argument #1 to 'S'" },
        { "m.R('abc')", "range must have two characters" },
        { "m.match(m.P'a')", "bad argument #2 to 'match' (string expected, got no value)" },
        { "m.match(m.P'a', 'a', 'x')", "bad argument #3 to 'match'" },
        { "m.Cmt(m.P'a', 1)", "bad argument #2 to 'Cmt' (function expected, got number)" },
        { "m.Cf(m.P'a')", "function expected" },
        { "local _ = m.P'a' / true", "invalid replacement value" },
        { "local _ = m.P'a' ^ 1.5", "integer expected" },
        { "m.B(m.P'a'^1)", "pattern may not have fixed length" },
        { "m.B(m.P{ 'S', S = 'a' * m.V'S' + 'b' })", "pattern may not have fixed length" },
        { "m.B(m.V'x')", "pattern may not have fixed length" },
        { "m.Carg(0)", "invalid argument index" },
        { "m.setmaxstack(0)", "positive integer" },
        { "m.V(nil)", "rule name expected" },
        { "local p = m.P'a' for i = 1, 40 do p = p * p end", "pattern too big" },
    };

    /// <summary>
    /// Errors that appear only once a match runs. A match-time function must return a position
    /// between the current one and the end of the subject plus one: after one byte of 'ab' that is
    /// 2 to 3, so 10 is too far, and after both bytes 1 would move backwards. The entries that call
    /// error() check that a script's own message comes through captures, folds and __index.
    /// </summary>
    public static TheoryData<string, string> Matches => new()
    {
        { "m.match(m.P'a' * m.Carg(3), 'a', 1, 'x')", "reference to absent extra argument #3" },
        { "m.match(m.Cb'nope', '')", "back reference 'nope' not found" },
        { "m.match(m.Cg(m.C'a', 'n') * m.Cb'other', 'a')", "back reference 'other' not found" },
        { "m.match(m.Cf(m.P'a', print), 'a')", "no initial value for fold capture" },
        { "m.match(m.Cmt(1, function() return 10 end), 'ab')", "invalid position returned by match-time capture" },
        { "m.match(m.P'ab' * m.Cmt(true, function() return 1 end), 'ab')", "invalid position returned by match-time capture" },
        { "m.match(m.Cmt(1, function() return {} end), 'ab')", "invalid position returned by match-time capture" },
        { "m.match(m.P'a' / '%3', 'a')", "invalid capture index (%3 in replacement string)" },
        { "m.match(m.C'a' / 2, 'a')", "no capture '2'" },
        { "m.match(m.C'a' * (m.P'b' / {}) / '%1%2', 'ab')", "no values in capture index 2" },
        { "m.match(m.P'a' / '%1', 'a')", "invalid capture index (%1 in replacement string)" },
        { "m.match(m.Cs(m.P'a' / {a = {}}), 'a')", "invalid replacement value (a table)" },
        { "m.match(m.Cs(m.P'a' / {a = false}), 'a')", "invalid replacement value (a boolean)" },
        { "m.match(m.C'a' / {a = {}} / '%1', 'a')", "invalid capture value (a table)" },
        { "m.match(m.P'a' / function() error('boom') end, 'a')", "boom" },
        { "m.match(m.Cmt(m.P'a', function() error('in cmt') end), 'a')", "in cmt" },
        { "m.match(m.Cf(m.C'a' * m.C'b', function() error('in fold') end), 'ab')", "in fold" },
        { "m.match(m.C(1) / setmetatable({}, {__index = function() error('in index') end}), 'a')", "in index" },
        { "coroutine.wrap(function() return m.match(m.P(function() coroutine.yield() return true end), 'a') end)()", "yield across" },
    };

    /// <summary>
    /// The rows of all three tables go through the same check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grammars))]
    [MemberData(nameof(Arguments))]
    [MemberData(nameof(Matches))]
    public void Error_message(string statement, string expected)
    {
        using var lua = new LpegState();
        // A fragment is enough, since Lua puts a source position before messages raised by
        // error('boom'). ErrorOf returns "no error" when nothing is raised, so a statement that
        // succeeds fails here too.
        Assert.Contains(expected, lua.ErrorOf(statement));
    }

    [Fact]
    public void Messages_carry_no_position_like_lpeg()
    {
        using var lua = new LpegState();
        // Compares the whole text, so a position in front of the message would fail.
        Assert.Equal("rule 'T' undefined in given grammar", lua.ErrorOf("m.P{ 'S', S = m.V'T' }"));
    }

    [Fact]
    public void Error_value_from_a_script_function_reaches_the_caller_unchanged()
    {
        using var lua = new LpegState();
        // The error value is a table, and select(2, ...) takes it from pcall's results. Had it
        // been turned into a string on the way, indexing it with .code would not give 7.
        Assert.Equal("7", lua.Show("select(2, pcall(m.match, m.P'a' / function() error({code = 7}) end, 'a')).code"));
    }

    [Fact]
    public void The_state_stays_usable_after_errors()
    {
        using var lua = new LpegState();
        // The results are dropped on purpose; what matters is that fifty aborted matches leave
        // nothing behind that spoils the next one on the same state.
        for (int i = 0; i < 50; i++) lua.ErrorOf("m.match(m.P'a' / function() error('x') end, 'a')");
        Assert.Equal("\"a\"", lua.Show("m.match(m.C'a', 'a')"));
    }

    /// <summary>
    /// Stored in a global so that later chunks on the same state can use it. The call to S is
    /// followed by ')', so each open parenthesis holds stack space until its partner is read.
    /// </summary>
    private const string Nested = "nested = m.P{ 'S', S = '(' * m.V'S'^-1 * ')' } * -1";

    [Fact]
    public void Deep_nesting_overflows_the_backtrack_stack_with_an_error()
    {
        using var lua = new LpegState();
        lua.Run(Nested);
        // 100000 levels are far beyond the 400 entries named in the message, so the match must
        // stop with a Lua error and not exhaust the native stack.
        Assert.Contains("backtrack stack overflow (current limit is 400)",
            lua.ErrorOf("m.match(nested, string.rep('(', 100000) .. string.rep(')', 100000))"));
    }

    [Fact]
    public void Setmaxstack_raises_the_limit_for_deeper_subjects()
    {
        using var lua = new LpegState();
        lua.Run(Nested);
        const string deep = "m.match(nested, string.rep('(', 1000) .. string.rep(')', 1000))";
        // The same subject is tried before and after the change, so only the limit can explain the
        // different outcome. Success gives 2001, the position after 2000 bytes.
        Assert.Contains("backtrack stack overflow", lua.ErrorOf(deep));
        lua.Run("m.setmaxstack(5000)");
        Assert.Equal("2001", lua.Show(deep));
    }

    [Fact]
    public void Exponential_backtracking_on_a_bounded_subject_finishes()
    {
        using var lua = new LpegState();
        // Each level tries its sub-rule twice before settling for one byte: 2^16 attempts.
        lua.Run("exp = m.P{ 'S', S = 'a' * m.V'S' * 'z' + 'a' * m.V'S' * 'y' + 'a' }");
        // The subject has no 'z' or 'y', so the first two alternatives fail at every level after
        // running the sub-rule. The outermost call is left with its single 'a', which ends at
        // position 2.
        Assert.Equal("2", lua.Show("m.match(exp, string.rep('a', 16))"));
    }

    [Fact]
    public void Deeply_nested_captures_are_evaluated_up_to_the_limit()
    {
        using var lua = new LpegState();
        // The backtrack limit is raised first so that 3000 levels get through matching and the
        // failure comes from evaluating the captures.
        lua.Run("m.setmaxstack(10000) caps = m.P{ 'S', S = m.C('(' * m.V'S'^-1 * ')') }");
        // Each level contributes one captured string, so 150 levels give 150 values.
        Assert.Equal("150", lua.Show("select('#', m.match(caps, string.rep('(', 150) .. string.rep(')', 150)))"));
        Assert.Contains("subcapture nesting too deep",
            lua.ErrorOf("m.match(caps, string.rep('(', 3000) .. string.rep(')', 3000))"));
    }

    [Fact]
    public void Long_flat_repetitions_need_no_stack()
    {
        using var lua = new LpegState();
        // Runs under the default stack limit: a loop over single bytes must not keep an entry per
        // round. 500000 copies of 'ab' are 1000000 bytes, hence position 1000001.
        Assert.Equal("1000001 200000", lua.Show(
            "m.match((m.P'a' + 'b')^0, string.rep('ab', 500000)), #m.match(m.Ct(m.C(1)^0), string.rep('x', 200000))"));
    }

    [Fact]
    public void Patterns_built_by_long_loops_compile_and_match()
    {
        using var lua = new LpegState();
        // Each round wraps the previous pattern, giving trees 20000 operators deep on the left
        // side. The ';' keeps a short word such as 'w1;' from matching the start of 'w19999;'.
        lua.Run("""
            words = m.P'x'
            for i = 1, 20000 do words = words + m.P('w' .. i .. ';') end
            run = m.P'a'
            for i = 1, 20000 do run = run * 'a' end
            """);
        // 'w19999;' has 7 bytes, so the match ends at 8; 20001 letters end at 20002; two letters
        // are too few for the long sequence.
        Assert.Equal("8 20002 nil", lua.Show("m.match(words, 'w19999;'), m.match(run, string.rep('a', 20001)), m.match(run, 'aa')"));
    }
}
