namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>A node of an immutable pattern tree; trees share sub-trees freely.</summary>
internal abstract class PatternNode(long size)
{
    /// <summary>Node count with shared sub-trees counted at each use: what traversals and the program cost.</summary>
    public long Size { get; } = size;

    /// <summary>
    /// The operands of a chain of sequences (or of choices) in order, found without recursion so that long
    /// chains built in a loop stay cheap; both operations are associative.
    /// </summary>
    public static List<PatternNode> Chain<T>(T node, Func<T, (PatternNode, PatternNode)> operands) where T : PatternNode
    {
        var parts = new List<PatternNode>();
        var pending = new Stack<PatternNode>();
        pending.Push(node);
        while (pending.Count > 0)
        {
            PatternNode next = pending.Pop();
            if (next is T chained)
            {
                (PatternNode first, PatternNode second) = operands(chained);
                pending.Push(second);
                pending.Push(first);
            }
            else
            {
                parts.Add(next);
            }
        }
        return parts;
    }

    public static List<PatternNode> Chain(SequenceNode node) => Chain(node, s => (s.First, s.Second));

    public static List<PatternNode> Chain(ChoiceNode node) => Chain(node, c => (c.First, c.Second));
}

internal sealed class TrueNode() : PatternNode(1)
{
    public static readonly TrueNode Instance = new();
}

internal sealed class FalseNode() : PatternNode(1)
{
    public static readonly FalseNode Instance = new();
}

/// <summary>Exactly <see cref="Count"/> bytes of any value.</summary>
internal sealed class AnyNode(int count) : PatternNode(1)
{
    public int Count { get; } = count;
}

internal sealed class StringNode(byte[] bytes) : PatternNode(1)
{
    public byte[] Bytes { get; } = bytes;
}

internal sealed class SetNode(ByteSet set) : PatternNode(1)
{
    public ByteSet Set { get; } = set;
}

internal sealed class SequenceNode(PatternNode first, PatternNode second) : PatternNode(first.Size + second.Size + 1)
{
    public PatternNode First { get; } = first;
    public PatternNode Second { get; } = second;
}

internal sealed class ChoiceNode(PatternNode first, PatternNode second) : PatternNode(first.Size + second.Size + 1)
{
    public PatternNode First { get; } = first;
    public PatternNode Second { get; } = second;
}

/// <summary>Zero or more repetitions.</summary>
internal sealed class RepeatNode(PatternNode body) : PatternNode(body.Size + 1)
{
    public PatternNode Body { get; } = body;
}

internal sealed class NotNode(PatternNode body) : PatternNode(body.Size + 1)
{
    public PatternNode Body { get; } = body;
}

internal sealed class AndNode(PatternNode body) : PatternNode(body.Size + 1)
{
    public PatternNode Body { get; } = body;
}

/// <summary>Matches <see cref="Body"/> ending at the current position; the body has a fixed length.</summary>
internal sealed class BehindNode(PatternNode body, int length) : PatternNode(body.Size + 1)
{
    public PatternNode Body { get; } = body;
    public int Length { get; } = length;
}

/// <summary>A capture around <see cref="Body"/>; <see cref="Constant"/> is the key of its Lua value, 0 when none.</summary>
internal sealed class CaptureNode(CaptureKind kind, PatternNode body, long constant = 0, int number = 0) : PatternNode(body.Size + 1)
{
    public CaptureKind Kind { get; } = kind;
    public PatternNode Body { get; } = body;
    public long Constant { get; } = constant;
    public int Number { get; } = number;
}

/// <summary>A rule reference not yet bound to a grammar (from V).</summary>
internal sealed class OpenCallNode(RuleKey name, string displayName) : PatternNode(1)
{
    public RuleKey Name { get; } = name;
    public string DisplayName { get; } = displayName;
}

/// <summary>A reference to rule <see cref="Rule"/> of <see cref="Grammar"/>.</summary>
internal sealed class CallNode(GrammarNode grammar, int rule) : PatternNode(1)
{
    public GrammarNode Grammar { get; } = grammar;
    public int Rule { get; } = rule;
}

/// <summary>A closed grammar; rule 0 is the initial rule. Rules are bound after the node exists, since they refer to it.</summary>
internal sealed class GrammarNode(long size) : PatternNode(size)
{
    public PatternNode[] Rules { get; set; } = [];
    public string[] RuleNames { get; set; } = [];
}
