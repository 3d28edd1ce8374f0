using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// The bytes with which a pattern followed by something can succeed. <see cref="Of"/> takes the first set of what
/// follows and returns a superset of the bytes that may come next when the pattern and its follower succeed, and
/// whether the pattern may succeed without consuming any input. A pattern that may call a match-time function
/// before consuming has every byte in its set and <see cref="First.Acts"/> set, so that no test on the next byte
/// (which fails at the end of the subject) skips a call the plain program makes.
/// </summary>
internal sealed class FirstSets
{
    public readonly record struct First(ByteSet Bytes, bool MayBeEmpty, bool Acts = false)
    {
        /// <summary>Whether a test on the next byte may stand in front of the pattern.</summary>
        public bool Testable => !MayBeEmpty && !Acts;
    }

    private readonly Dictionary<(GrammarNode, int, ByteSet), First> _rules = [];

    public First Of(PatternNode node, ByteSet follow)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case TrueNode: return new First(follow, true);
            case FalseNode: return new First(ByteSet.None, false);
            case AnyNode: return new First(ByteSet.All, false);
            case StringNode s: return new First(ByteSet.Of(s.Bytes.AsSpan(0, 1)), false);
            case SetNode s: return new First(s.Set, false);
            case RepeatNode r:
            {
                First body = Of(r.Body, follow);
                return new First(body.Bytes.Union(follow), true, body.Acts);
            }
            case BehindNode: return new First(follow, true);
            case NotNode n:
            {
                if (PatternAnalysis.AsCharset(n.Body) is { } set) return new First(follow.Minus(set), true);
                First body = Of(n.Body, ByteSet.All);
                return new First(follow.Union(body.Bytes), true, body.Acts);
            }
            case AndNode a:
            {
                First body = Of(a.Body, ByteSet.All);
                return new First(body.Bytes.Intersect(follow), true, body.Acts);
            }
            case CaptureNode { Kind: CaptureKind.MatchTime } c: return Of(c.Body, ByteSet.All) with { Acts = true };
            case CaptureNode c: return Of(c.Body, follow);
            case SequenceNode s:
            {
                List<PatternNode> parts = PatternNode.Chain(s);
                // Parts after the first one that must consume cannot show through.
                int last = parts.FindIndex(p => !PatternAnalysis.Nullable(p));
                if (last < 0) last = parts.Count - 1;
                First result = new(follow, true);
                for (int i = last; i >= 0; i--)
                {
                    First part = Of(parts[i], result.Bytes);
                    result = new First(part.Bytes, part.MayBeEmpty && result.MayBeEmpty, part.Acts || result.Acts);
                }
                return result;
            }
            case ChoiceNode c:
            {
                ByteSet bytes = ByteSet.None;
                bool mayBeEmpty = false, acts = false;
                foreach (PatternNode alternative in PatternNode.Chain(c))
                {
                    First f = Of(alternative, follow);
                    bytes = bytes.Union(f.Bytes);
                    mayBeEmpty |= f.MayBeEmpty;
                    acts |= f.Acts;
                }
                return new First(bytes, mayBeEmpty, acts);
            }
            case GrammarNode g: return OfRule(g, 0, follow);
            case CallNode c: return OfRule(c.Grammar, c.Rule, follow);
            case OpenCallNode o: throw PatternAnalysis.OutsideGrammar(o.DisplayName);
            default: throw new InvalidOperationException("unknown pattern node");
        }
    }

    // Rules are reached here only before input is consumed, which the left-recursion check bounds.
    private First OfRule(GrammarNode g, int rule, ByteSet follow)
    {
        if (!PatternAnalysis.Nullable(g.Rules[rule])) follow = ByteSet.All; // the follower cannot matter
        if (_rules.TryGetValue((g, rule, follow), out First known)) return known;
        First first = Of(g.Rules[rule], follow);
        _rules[(g, rule, follow)] = first;
        return first;
    }
}
