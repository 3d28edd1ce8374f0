namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The object behind a pattern value: its tree, the number of Lua values it refers to and, once matched,
/// its compiled program.</summary>
internal sealed class Pattern(PatternNode tree, int constantCount)
{
    private Instruction[]? _code;

    public PatternNode Tree { get; } = tree;

    public int ConstantCount { get; } = constantCount;

    public Instruction[] Code => _code ??= PatternCompiler.Compile(Tree);
}
