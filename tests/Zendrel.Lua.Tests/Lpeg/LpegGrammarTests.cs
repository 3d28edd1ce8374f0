/*
 * Runs complete grammars against subjects and compares the values that LpegState.Show prints. The
 * larger grammars are Lua source held in constants: a test runs one to define a global pattern,
 * then matches against it in a second chunk on the same state. A grammar without captures yields
 * the position after the match, and a failed match yields nil.
 */
namespace Zendrel.Lua.Tests;

/// <summary>Whole grammars: recursion, captures across rules, back references.</summary>
public class LpegGrammarTests
{
    /// <summary>
    /// The final -1 succeeds only at the end of the subject. Without it "())" would match its first
    /// two bytes and give 3 instead of nil.
    /// </summary>
    private const string Balanced = """
        balanced = m.P{ 'S', S = '(' * m.V'S'^0 * ')' } * -1
        """;

    [Theory]
    [InlineData("(()(()))", "9")]
    [InlineData("()", "3")]
    [InlineData("(()", "nil")]
    [InlineData("())", "nil")]
    [InlineData("", "nil")]
    public void Balanced_parentheses(string subject, string expected)
    {
        using var lua = new LpegState();
        lua.Run(Balanced);
        // The subject is pasted between single quotes, so a row must not contain one.
        Assert.Equal(expected, lua.Show($"m.match(balanced, '{subject}')"));
    }

    /// <summary>
    /// The quoted form is tried first, and '/' binds tighter than '+', so only a doubled quote is
    /// replaced by a single one. The plain form may be empty, which is why an empty line is a
    /// record with one empty field. For x,"open the quoted form finds no closing quote, the plain
    /// form stops before the quote, and the record then lacks its newline or end.
    /// </summary>
    private const string Csv = """
        local field = '"' * m.Cs(((m.P(1) - '"') + m.P'""' / '"')^0) * '"' + m.C((1 - m.S',\n"')^0)
        record = m.Ct(field * (',' * field)^0) * (m.P'\n' + -1)
        """;

    [Theory]
    [InlineData("a,b,c", """{"a","b","c"}""")]
    [InlineData(""""a,"b,""c""",,d"""", """{"a","b,\"c\"","","d"}""")]
    [InlineData("", """{""}""")]
    [InlineData("x,\"open", "nil")]
    public void Csv_line(string subject, string expected)
    {
        using var lua = new LpegState();
        lua.Run(Csv);
        // A long bracket passes quotes and backslashes to Lua without escaping.
        lua.Run($"subject = [==[{subject}]==]");
        Assert.Equal(expected, lua.Show("m.match(record, subject)"));
    }

    /// <summary>
    /// Each Cf starts with its first operand and applies one operator and operand group at a time,
    /// from the left: 10 - 2 - 3 is (10 - 2) - 3 = 5. Term sits below Exp, so '*' and '/' bind
    /// tighter. Division is '//', so 7/2 gives 3.
    /// </summary>
    private const string Arithmetic = """
        local space = m.S' '^0
        local number = m.C(m.R'09'^1) * space / tonumber
        local function op(chars) return m.C(m.S(chars)) * space end
        local function apply(a, o, b)
          if o == '+' then return a + b elseif o == '-' then return a - b
          elseif o == '*' then return a * b else return a // b end
        end
        expression = space * m.P{ 'Exp',
          Exp = m.Cf(m.V'Term' * m.Cg(op'+-' * m.V'Term')^0, apply),
          Term = m.Cf(m.V'Factor' * m.Cg(op'*/' * m.V'Factor')^0, apply),
          Factor = number + '(' * space * m.V'Exp' * ')' * space,
        } * -1
        """;

    [Theory]
    [InlineData("1", "1")]
    [InlineData(" 3 + 4 * (2 - 5) ", "-9")]
    [InlineData("10 - 2 - 3", "5")]
    [InlineData("((7))/2", "3")]
    [InlineData("2 +", "nil")]
    public void Arithmetic_expression_folds_to_its_value(string subject, string expected)
    {
        using var lua = new LpegState();
        lua.Run(Arithmetic);
        Assert.Equal(expected, lua.Show($"m.match(expression, '{subject}')"));
    }

    /// <summary>
    /// In the last two rows 300 nested calls stay below the default limit of 400. The subject has
    /// 300 + 1 + 300 bytes, so the match ends at 602; with one ')' missing it fails.
    /// </summary>
    [Theory]
    // Initial rule given as the pattern at [1].
    [InlineData("m.match(m.P{ m.V'a' * m.V'a', a = m.P'x' }, 'xx')", "3")]
    // A closed grammar used as a rule of another.
    [InlineData("m.match(m.P{ 'S', S = m.V'T' * m.P{ 'A', A = 'a' * m.V'A' + 'b' }, T = m.P't' }, 'taab')", "5")]
    // Numeric rule names; [1] is the initial rule unless it is a string.
    [InlineData("m.match(m.P{ m.V(2), [2] = 'x' * m.V(3), [3] = m.P'y' }, 'xy')", "3")]
    // Any value but nil names a rule.
    [InlineData("m.match(m.P{ 'f', f = m.V(print), [print] = m.V(true), [true] = m.V(2.5), [2.5] = m.P'z' }, 'z')", "2")]
    // Captures from several rules in order.
    [InlineData("m.match(m.Ct(m.P{ 'L', L = m.V'I' * (',' * m.V'I')^0, I = m.C(m.R'az'^1) }), 'ab,c')", """{"ab","c"}""")]
    // A rule that calls itself last runs as a jump, so long inputs need no stack.
    [InlineData("m.match(m.P{ 'S', S = m.P'b' + m.P'a' * m.V'S' }, string.rep('a', 100000) .. 'b')", "100002")]
    [InlineData("m.match(m.P{ 'S', S = m.P'a' * m.V'S' + m.P'b' }, string.rep('a', 100000) .. 'b')", "100002")]
    // Alternatives told apart by their first byte take no backtrack entry, so only calls count against the limit.
    [InlineData("m.match(m.P{ 'S', S = '(' * m.V'S' * ')' + 'x' }, string.rep('(', 300) .. 'x' .. string.rep(')', 300))", "602")]
    [InlineData("m.match(m.P{ 'S', S = '(' * m.V'S' * ')' + 'x' }, string.rep('(', 300) .. 'x' .. string.rep(')', 299))", "nil")]
    public void Grammar_forms(string expression, string expected)
    {
        using var lua = new LpegState();
        Assert.Equal(expected, lua.Show(expression));
    }

    [Fact]
    public void Long_string_closes_on_the_same_level_through_a_back_reference()
    {
        using var lua = new LpegState();
        // The opening '=' run is kept in the group 'init', and closeeq compares it with the run in
        // a candidate close. The loop takes bytes until they agree. The outer "/ 1" keeps the
        // first value, the content, and drops the '=' run that close also captures.
        lua.Run("""
            local equals = m.P'='^0
            local open = '[' * m.Cg(equals, 'init') * '[' * m.P'\n'^-1
            local close = ']' * m.C(equals) * ']'
            local closeeq = m.Cmt(close * m.Cb'init', function(s, i, a, b) return a == b end)
            longstring = open * m.C((m.P(1) - closeeq)^0) * close / 1
            """);
        // The string opens with two '=', so "]]" with none and "]=]" with one are read as content.
        Assert.Equal("\"a]]b]=]c\"", lua.Show("m.match(longstring, '[==[a]]b]=]c]==]')"));
        // "]]" does not agree with the single '=' of the opening, so the loop runs to the end and
        // no close is left to match.
        Assert.Equal("nil", lua.Show("m.match(longstring, '[=[never closed]]')"));
    }
}
