using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>Static properties of pattern trees and the checks that reject unsound grammars and loops.</summary>
internal static class PatternAnalysis
{
    private static readonly ConditionalWeakTable<GrammarNode, bool[]> NullableRules = new();
    private static readonly ConditionalWeakTable<GrammarNode, bool[]> NoFailRules = new();
    private static readonly ConditionalWeakTable<GrammarNode, bool[]> HeadFailRules = new();

    /// <summary>True when the pattern can succeed without consuming input; a rule not bound yet counts as consuming.</summary>
    public static bool Nullable(PatternNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        return node switch
        {
            TrueNode or NotNode or AndNode or BehindNode or RepeatNode => true,
            FalseNode or AnyNode or StringNode or SetNode or OpenCallNode => false,
            SequenceNode s => PatternNode.Chain(s).TrueForAll(Nullable),
            ChoiceNode c => PatternNode.Chain(c).Exists(Nullable),
            CaptureNode c => Nullable(c.Body),
            CallNode c => RuleProperty(NullableRules, c.Grammar, Nullable)[c.Rule],
            GrammarNode g => RuleProperty(NullableRules, g, Nullable)[0],
            _ => throw new InvalidOperationException("unknown pattern node"),
        };
    }

    /// <summary>True when the pattern cannot fail (false when unsure).</summary>
    public static bool NoFail(PatternNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        return node switch
        {
            TrueNode or RepeatNode => true,
            SequenceNode s => PatternNode.Chain(s).TrueForAll(NoFail),
            ChoiceNode c => PatternNode.Chain(c).Exists(NoFail),
            CaptureNode c => c.Kind != CaptureKind.MatchTime && NoFail(c.Body),
            CallNode c => RuleProperty(NoFailRules, c.Grammar, NoFail)[c.Rule],
            GrammarNode g => RuleProperty(NoFailRules, g, NoFail)[0],
            _ => false,
        };
    }

    /// <summary>
    /// True when the pattern can only fail at its first byte: once that byte is in its first set, it succeeds.
    /// Such a pattern never succeeds at the end of the subject.
    /// </summary>
    public static bool HeadFail(PatternNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case SetNode or FalseNode: return true;
            case StringNode s: return s.Bytes.Length == 1;
            case AnyNode a: return a.Count == 1;
            case AndNode a: return HeadFail(a.Body);
            case CaptureNode c: return c.Kind != CaptureKind.MatchTime && HeadFail(c.Body);
            case SequenceNode s:
            {
                List<PatternNode> parts = PatternNode.Chain(s);
                if (!HeadFail(parts[0])) return false;
                for (int i = 1; i < parts.Count; i++)
                    if (!NoFail(parts[i])) return false;
                return true;
            }
            case ChoiceNode c: return PatternNode.Chain(c).TrueForAll(HeadFail);
            case CallNode c: return RuleProperty(HeadFailRules, c.Grammar, HeadFail)[c.Rule];
            case GrammarNode g: return RuleProperty(HeadFailRules, g, HeadFail)[0];
            default: return false;
        }
    }

    // Least fixed point over the rules of a grammar: a rule has the property once its body has it, given what
    // is known so far; rules met again while being worked out count as not having it.
    private static bool[] RuleProperty(ConditionalWeakTable<GrammarNode, bool[]> cache, GrammarNode g, Func<PatternNode, bool> property)
    {
        if (cache.TryGetValue(g, out bool[]? known)) return known;
        var state = new bool[g.Rules.Length];
        cache.AddOrUpdate(g, state);
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < state.Length; i++)
                if (!state[i] && property(g.Rules[i]))
                {
                    state[i] = true;
                    changed = true;
                }
        }
        return state;
    }

    /// <summary>The set a pattern of one byte matches, or null when the pattern is not that simple.</summary>
    public static ByteSet? AsCharset(PatternNode node) => node switch
    {
        SetNode s => s.Set,
        StringNode { Bytes.Length: 1 } s => ByteSet.Of(s.Bytes),
        AnyNode { Count: 1 } => ByteSet.All,
        _ => null,
    };

    /// <summary>True when the pattern holds a capture (rules of grammars included).</summary>
    public static bool HasCaptures(PatternNode root)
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
                case CaptureNode: return true;
                case CallNode c: pending.Push(c.Grammar); break;
                case GrammarNode g:
                    foreach (PatternNode rule in g.Rules) pending.Push(rule);
                    break;
                default: PushOperands(node, pending); break;
            }
        }
        return false;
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
                long total = 0;
                foreach (PatternNode part in PatternNode.Chain(s))
                {
                    int n = FixedLength(part, rules);
                    if (n < 0) return -1;
                    total += n;
                }
                return total > int.MaxValue ? -1 : (int)total;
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
                foreach (PatternNode part in PatternNode.Chain(s))
                {
                    VisitFirst(g, part, onPath, done);
                    if (!Nullable(part)) break;
                }
                break;
            case ChoiceNode c:
                foreach (PatternNode alternative in PatternNode.Chain(c)) VisitFirst(g, alternative, onPath, done);
                break;
            case RepeatNode r: VisitFirst(g, r.Body, onPath, done); break;
            case NotNode n: VisitFirst(g, n.Body, onPath, done); break;
            case AndNode a: VisitFirst(g, a.Body, onPath, done); break;
            case CaptureNode c: VisitFirst(g, c.Body, onPath, done); break;
            case CallNode c when ReferenceEquals(c.Grammar, g): VisitRule(g, c.Rule, onPath, done); break;
        }
    }

    /// <summary>Rejects a repetition whose body can succeed without consuming input.</summary>
    public static void CheckLoopBody(PatternNode body)
    {
        if (Nullable(body)) throw new LpegException("loop body may accept empty string");
    }

    /// <summary>Rejects, now that its rules are bound, a grammar with a repetition whose body can be empty.</summary>
    public static void CheckLoops(GrammarNode g)
    {
        var seen = new HashSet<PatternNode>(ReferenceEqualityComparer.Instance);
        for (int rule = 0; rule < g.Rules.Length; rule++)
        {
            var pending = new Stack<PatternNode>();
            pending.Push(g.Rules[rule]);
            while (pending.Count > 0)
            {
                PatternNode node = pending.Pop();
                if (!seen.Add(node)) continue;
                if (node is RepeatNode r && Nullable(r.Body))
                    throw new LpegException($"empty loop in rule '{g.RuleNames[rule]}'");
                PushOperands(node, pending);
            }
        }
    }

    // The sub-patterns of an operator or capture (rules behind calls and grammars are not operands).
    private static void PushOperands(PatternNode node, Stack<PatternNode> pending)
    {
        switch (node)
        {
            case SequenceNode s: pending.Push(s.First); pending.Push(s.Second); break;
            case ChoiceNode c: pending.Push(c.First); pending.Push(c.Second); break;
            case RepeatNode r: pending.Push(r.Body); break;
            case NotNode n: pending.Push(n.Body); break;
            case AndNode a: pending.Push(a.Body); break;
            case BehindNode b: pending.Push(b.Body); break;
            case CaptureNode c: pending.Push(c.Body); break;
        }
    }

    public static LpegException Undefined(string name) => new($"rule '{name}' undefined in given grammar");

    public static LpegException OutsideGrammar(string name) => new($"rule '{name}' used outside a grammar");
}
