using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// The bytes a pattern can start with, as a safe over-estimate: when the pattern consumes input its first
/// byte is in <see cref="First.Bytes"/>, and <see cref="First.MayBeEmpty"/> is set whenever it might succeed
/// without consuming any.
/// </summary>
internal sealed class FirstSets
{
    public readonly record struct First(ByteSet Bytes, bool MayBeEmpty);

    private static readonly ByteSet NoBytes = ByteSet.Of([]);
    private static readonly ByteSet AllBytes = ByteSet.Where(_ => true);
    private static readonly First Unknown = new(AllBytes, true);
    private static readonly First Empty = new(NoBytes, true);

    private readonly Dictionary<(GrammarNode, int), First> _rules = [];

    public First Of(PatternNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case TrueNode or NotNode or AndNode or BehindNode: return Empty;
            case FalseNode: return new First(NoBytes, false);
            case AnyNode: return new First(AllBytes, false);
            case StringNode s: return new First(ByteSet.Of(s.Bytes.AsSpan(0, 1)), false);
            case SetNode s: return new First(s.Set, false);
            case RepeatNode r: return Of(r.Body) with { MayBeEmpty = true };
            case CaptureNode c: return c.Kind == CaptureKind.MatchTime ? Unknown : Of(c.Body);
            case SequenceNode s:
            {
                ByteSet bytes = NoBytes;
                foreach (PatternNode part in PatternNode.Chain(s))
                {
                    First f = Of(part);
                    bytes = bytes.Union(f.Bytes);
                    if (!f.MayBeEmpty) return new First(bytes, false);
                }
                return new First(bytes, true);
            }
            case ChoiceNode c:
            {
                ByteSet bytes = NoBytes;
                bool mayBeEmpty = false;
                foreach (PatternNode alternative in PatternNode.Chain(c))
                {
                    First f = Of(alternative);
                    bytes = bytes.Union(f.Bytes);
                    mayBeEmpty |= f.MayBeEmpty;
                }
                return new First(bytes, mayBeEmpty);
            }
            case GrammarNode g: return OfRule(g, 0);
            case CallNode c: return OfRule(c.Grammar, c.Rule);
            default: return Unknown;
        }
    }

    private First OfRule(GrammarNode g, int rule)
    {
        if (_rules.TryGetValue((g, rule), out First known)) return known;
        _rules[(g, rule)] = Unknown; // a rule met again while being worked out
        First first = Of(g.Rules[rule]);
        _rules[(g, rule)] = first;
        return first;
    }
}
