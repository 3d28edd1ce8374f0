using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>Static properties of pattern trees and the checks that reject unsound grammars and loops.</summary>
internal static class PatternAnalysis
{
    private static readonly ConditionalWeakTable<GrammarNode, bool[]> NullableRules = new();

    /// <summary>True when the pattern can succeed without consuming input.</summary>
    public static bool Nullable(PatternNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        return node switch
        {
            TrueNode or NotNode or AndNode or BehindNode or RepeatNode => true,
            FalseNode or AnyNode or StringNode or SetNode => false,
            SequenceNode s => PatternNode.Chain(s).TrueForAll(Nullable),
            ChoiceNode c => PatternNode.Chain(c).Exists(Nullable),
            CaptureNode c => Nullable(c.Body),
            CallNode c => RuleNullability(c.Grammar)[c.Rule],
            GrammarNode g => RuleNullability(g)[0],
            OpenCallNode o => throw Undefined(o.DisplayName),
            _ => throw new InvalidOperationException("unknown pattern node"),
        };
    }

    private static bool[] RuleNullability(GrammarNode g)
    {
        if (NullableRules.TryGetValue(g, out bool[]? known)) return known;
        // Least fixed point: a rule is nullable once its body is, given what is known so far.
        var state = new bool[g.Rules.Length];
        NullableRules.AddOrUpdate(g, state);
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < state.Length; i++)
                if (!state[i] && Nullable(g.Rules[i]))
                {
                    state[i] = true;
                    changed = true;
                }
        }
        return state;
    }

    /// <summary>The number of bytes the pattern always consumes, or -1 when that varies.</summary>
    public static int FixedLength(PatternNode node) => FixedLength(node, new Dictionary<(GrammarNode, int), int>());

    // Holds the lengths of rules worked out so far, and -1 for rules being worked out.
    private static int FixedLength(PatternNode node, Dictionary<(GrammarNode, int), int> rules)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case TrueNode or FalseNode or NotNode or AndNode or BehindNode: return 0;
            case AnyNode a: return a.Count;
            case StringNode s: return s.Bytes.Length;
            case SetNode: return 1;
            case RepeatNode: return -1;
            case SequenceNode s:
            {
                int total = 0;
                foreach (PatternNode part in PatternNode.Chain(s))
                {
                    int n = FixedLength(part, rules);
                    if (n < 0) return -1;
                    total += n;
                }
                return total;
            }
            case ChoiceNode c:
            {
                List<PatternNode> alternatives = PatternNode.Chain(c);
                int first = FixedLength(alternatives[0], rules);
                for (int i = 1; i < alternatives.Count && first >= 0; i++)
                    if (FixedLength(alternatives[i], rules) != first) return -1;
                return first;
            }
            case CaptureNode c: return c.Kind == CaptureKind.MatchTime ? -1 : FixedLength(c.Body, rules);
            case GrammarNode g: return CallLength(g, 0, rules);
            case CallNode c: return CallLength(c.Grammar, c.Rule, rules);
            case OpenCallNode: return -1;
            default: throw new InvalidOperationException("unknown pattern node");
        }
    }

    private static int CallLength(GrammarNode g, int rule, Dictionary<(GrammarNode, int), int> rules)
    {
        if (rules.TryGetValue((g, rule), out int known)) return known;
        rules[(g, rule)] = -1;
        int n = FixedLength(g.Rules[rule], rules);
        rules[(g, rule)] = n;
        return n;
    }

    /// <summary>Rejects a grammar whose rules can call themselves before consuming input.</summary>
    public static void CheckLeftRecursion(GrammarNode g)
    {
        var onPath = new bool[g.Rules.Length];
        var done = new bool[g.Rules.Length];
        for (int i = 0; i < g.Rules.Length; i++) VisitRule(g, i, onPath, done);
    }

    private static void VisitRule(GrammarNode g, int rule, bool[] onPath, bool[] done)
    {
        if (onPath[rule]) throw new LpegException($"rule '{g.RuleNames[rule]}' may be left recursive");
        if (done[rule]) return;
        onPath[rule] = true;
        VisitFirst(g, g.Rules[rule], onPath, done);
        onPath[rule] = false;
        done[rule] = true;
    }

    // Walks what the pattern may run before it consumes its first byte.
    private static void VisitFirst(GrammarNode g, PatternNode node, bool[] onPath, bool[] done)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case SequenceNode s:
                VisitFirst(g, s.First, onPath, done);
                if (Nullable(s.First)) VisitFirst(g, s.Second, onPath, done);
                break;
            case ChoiceNode c:
                VisitFirst(g, c.First, onPath, done);
                VisitFirst(g, c.Second, onPath, done);
                break;
            case RepeatNode r: VisitFirst(g, r.Body, onPath, done); break;
            case NotNode n: VisitFirst(g, n.Body, onPath, done); break;
            case AndNode a: VisitFirst(g, a.Body, onPath, done); break;
            case CaptureNode c: VisitFirst(g, c.Body, onPath, done); break;
            case CallNode c when ReferenceEquals(c.Grammar, g): VisitRule(g, c.Rule, onPath, done); break;
        }
    }

    /// <summary>Rejects repetitions whose body can succeed without consuming input.</summary>
    public static void CheckLoops(PatternNode root)
    {
        var seen = new HashSet<PatternNode>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<PatternNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            PatternNode node = pending.Pop();
            if (!seen.Add(node)) continue;
            switch (node)
            {
                case RepeatNode r:
                    if (Nullable(r.Body)) throw new LpegException("loop body may accept empty string");
                    pending.Push(r.Body);
                    break;
                case SequenceNode s: pending.Push(s.First); pending.Push(s.Second); break;
                case ChoiceNode c: pending.Push(c.First); pending.Push(c.Second); break;
                case NotNode n: pending.Push(n.Body); break;
                case AndNode a: pending.Push(a.Body); break;
                case BehindNode b: pending.Push(b.Body); break;
                case CaptureNode c: pending.Push(c.Body); break;
                case GrammarNode g:
                    foreach (PatternNode rule in g.Rules) pending.Push(rule);
                    break;
            }
        }
    }

    public static LpegException Undefined(string name) => new($"rule '{name}' undefined in given grammar");
}
