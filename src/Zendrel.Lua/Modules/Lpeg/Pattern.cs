namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The object behind a pattern value: its tree and, once matched, its compiled program.</summary>
internal sealed class Pattern(PatternNode tree)
{
    private Instruction[]? _code;

    public PatternNode Tree { get; } = tree;

    public Instruction[] Code => _code ??= PatternCompiler.Compile(Tree);
}
