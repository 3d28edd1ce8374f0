namespace Zendrel.Lua.Tests;

/// <summary>
/// What the compiled program must keep from the plain semantics while it dispatches on first bytes, jumps for
/// tail calls and drops backtrack entries: results, stack use, calls of match-time functions and their values.
/// </summary>
public class LpegCompilationTests
{
    public static TheoryData<string, string> Results => new()
    {
        // A choice that succeeded is not retried when what follows it fails.
        { "m.match(('aa' * m.P'bc'^-1 + 'aab') * 'e', 'aabe')", "nil" },
        { "m.match((m.P'a'^1 + 'ab') * 'b', 'ab')", "3" },
        { "m.match(m.P'ab'^-1 * 'a', 'aba')", "4" },
        // A match whose only captures give no values returns the end position.
        { "m.match(m.C(1) / 0, 'ab'), m.match(m.Cg(1, 'x'), 'ab'), m.match(m.Cc(), 'x')", "2 2 1" },
        // Captures inside predicates are dropped, as their input is.
        { "m.match(#m.C(1) * m.Cp(), 'a'), m.match(-(m.C'b') * m.C(1), 'a')", "1 \"a\"" },
        // A predicate of known length steps back over what it matched.
        { "m.match(m.C(#('a' * (m.P'bd' + 'cd')) * 2), 'acd')", "\"ac\"" },
        // The end of the subject: tests fail there, so nothing that may succeed empty is skipped.
        { "m.match(('a' + -m.P(1)) * m.Cp(), ''), m.match(m.P'x'^-1 * -1, '')", "1 1" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Results_match_the_plain_semantics(string expression, string expected)
    {
        using var lua = new LpegState();
        Assert.Equal(expected, lua.Show(expression));
    }

    [Theory]
    // Right recursion behind a first-byte test is a jump: no stack at the default limit.
    [InlineData("m.P{ 'a' * m.V(1) + '' }", "string.rep('a', 5000)", "5001")]
    // Rules that dispatch on their first byte keep no backtrack entries (a DFA for even counts of 0s and 1s).
    [InlineData("m.P{ '0' * m.V(2) + '1' * m.V(3) + -1, '0' * m.V(1) + '1' * m.V(4), '0' * m.V(4) + '1' * m.V(1), '0' * m.V(3) + '1' * m.V(2) }",
        "string.rep('0110', 20000)", "80001")]
    // A loop whose body the follower cannot start needs no entry: only the calls count.
    [InlineData("m.P{ ('a' * m.V(1))^0 * 'b' + 'c' }", "string.rep('a', 350) .. 'c' .. string.rep('b', 350)", "702")]
    public void Long_subjects_fit_in_the_default_stack(string grammar, string subject, string expected)
    {
        using var lua = new LpegState();
        Assert.Equal(expected, lua.Show($"m.match({grammar}, {subject})"));
    }

    [Fact]
    public void A_grammar_that_must_backtrack_overflows_then_fits_when_allowed()
    {
        using var lua = new LpegState();
        lua.Run("p = m.P{ '0' * m.V(1) + '0' } s = string.rep('0', 1000)");
        Assert.Contains("backtrack stack overflow (current limit is 400)", lua.ErrorOf("m.match(p, s)"));
        lua.Run("m.setmaxstack(2001)");
        Assert.Equal("1001", lua.Show("m.match(p, s)"));
    }

    [Theory]
    [InlineData("f * false + 'b'", "'a'", "nil", 1)]
    [InlineData("f * false + 'b'", "''", "nil", 1)]
    [InlineData("(f * 'a')^0 * 'b'", "'b'", "2", 1)]
    [InlineData("(f * 'a')^-1 * 'b'", "''", "nil", 1)]
    [InlineData("f * 'a' + f * 'b'", "'b'", "2", 2)]
    [InlineData("-f * 'a' + 'b'", "'b'", "2", 1)]
    [InlineData("-f * 'a' + 'b'", "''", "nil", 1)]
    [InlineData("#f * 'b'", "'b'", "2", 1)]
    public void Match_time_functions_run_as_often_as_the_plain_program_runs_them(string pattern, string subject, string result, int calls)
    {
        using var lua = new LpegState();
        lua.Run("touch = 0 f = m.P(function() touch = touch + 1 return true end)");
        Assert.Equal($"{result} {calls}", lua.Show($"m.match({pattern}, {subject}), touch"));
    }

    [Fact]
    public void Values_of_failed_match_time_captures_are_released_at_once()
    {
        using var lua = new LpegState();
        lua.Run("""
            live = setmetatable({}, { __mode = "k" })
            calls, leaked = 0, 0
            local function keep(s, i)
              collectgarbage()
              if next(live) ~= nil then leaked = leaked + 1 end
              local value = {}
              live[value] = true
              calls = calls + 1
              return i, value
            end
            p = m.P{ m.Cmt(0, keep) * m.P(false) + m.P(1) * m.V(1) + m.P'' }
            """);
        Assert.Equal("11 11 0", lua.Show("m.match(p, string.rep('x', 10)), calls, leaked"));
    }

    [Fact]
    public void A_failed_match_time_capture_hands_back_the_values_of_those_inside_it()
    {
        using var lua = new LpegState();
        lua.Run("""
            local function many(n) return m.Cmt('a', function() local t = {} for i = 1, n do t[i] = n - i end return true, table.unpack(t) end) end
            seen = 0
            p = m.Cmt(many(20), function(...) seen = select('#', ...) return false end) + many(10)
            """);
        Assert.Equal("10 9 0 22", lua.Show("select('#', m.match(p, 'a')), m.match(p, 'a'), select(10, m.match(p, 'a')), seen"));
    }

    public static TheoryData<string, string> Limits => new()
    {
        { "local p = m.Cc(0) for i = 1, 16 do p = p * p end", "no error" }, // one constant, shared
        { "local function seq(a, b) if a == b then return m.Cc(a) end local h = (a + b) // 2 return seq(a, h) * seq(h + 1, b) end seq(1, 65536)",
            "too many Lua values in pattern" },
        { "m.B(256)", "pattern too long to look behind" },
        { "m.B(m.C(1))", "pattern have captures" },
        { "m.match(m.Cmt('a', function() local t = {} for i = 1, 40000 do t[i] = i end return true, table.unpack(t) end), 'a')",
            "too many results in match-time capture" },
        { "local p = m.C(1) for i = 1, 300 do p = m.Ct(p) end m.match(p, 'x')", "subcapture nesting too deep" },
        { "local _ = m.P''^0", "loop body may accept empty string" },
        { "local _ = (m.V'a' + m.P'b')^0", "no error" }, // an open rule may consume: checked in its grammar
        { "m.P{ m.P'x' * m.V(2)^0, m.P'y'^-1 }", "empty loop in rule '1'" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Limits_and_loop_checks_of_the_library(string statements, string expected)
    {
        using var lua = new LpegState();
        Assert.Contains(expected, lua.ErrorOf(statements));
    }
}
