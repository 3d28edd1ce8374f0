/*
 * Ties a list of named rules together into one GrammarNode. Build numbers the rules by their place
 * in the list, and Bind then copies each body, turning every open reference into a CallNode that
 * holds the grammar and a rule number. Rebuild and Wrap keep the existing node when nothing below
 * it changed, so trees without open references are shared, not copied. The grammar is checked only
 * after its rules are in place.
 */
using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>Closes a set of named rules into a grammar: binds every rule reference and checks the result.</summary>
internal static class GrammarBuilder
{
    public readonly record struct Rule(RuleKey Key, string DisplayName, PatternNode Body);

    /// <param name="rules">The rules, the initial one first.</param>
    public static GrammarNode Build(IReadOnlyList<Rule> rules)
    {
        // Created before its rules exist, because the call nodes made by Bind must point to it;
        // this is what lets rules refer to themselves and to later ones.
        var grammar = new GrammarNode(rules.Sum(r => r.Body.Size) + 1);
        var index = new Dictionary<RuleKey, int>();
        // If a key occurs twice, the later rule is the one that references reach.
        for (int i = 0; i < rules.Count; i++) index[rules[i].Key] = i;

        // Keyed by node identity, so a node used in several places is bound once and stays shared.
        // A tree for p^3 refers to the same p four times, and nested powers multiply that.
        var bound = new Dictionary<PatternNode, PatternNode>(ReferenceEqualityComparer.Instance);
        var bodies = new PatternNode[rules.Count];
        for (int i = 0; i < rules.Count; i++) bodies[i] = Bind(rules[i].Body, grammar, index, bound);
        grammar.Rules = bodies;
        grammar.RuleNames = rules.Select(r => r.DisplayName).ToArray();

        // Both checks have to follow the assignment of Rules, since a call node leads to its
        // target only through the grammar.
        PatternAnalysis.CheckLeftRecursion(grammar);
        PatternAnalysis.CheckLoops(grammar);
        return grammar;
    }

    /// <summary>
    /// Returns the tree with its references bound. The input nodes are left unchanged, so the same
    /// pattern can be used in another grammar.
    /// </summary>
    private static PatternNode Bind(PatternNode node, GrammarNode grammar, Dictionary<RuleKey, int> index,
        Dictionary<PatternNode, PatternNode> bound)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        if (bound.TryGetValue(node, out PatternNode? done)) return done;
        PatternNode result = node switch
        {
            OpenCallNode o => index.TryGetValue(o.Name, out int rule)
                ? new CallNode(grammar, rule)
                : throw PatternAnalysis.Undefined(o.DisplayName),
            SequenceNode s => Rebuild(s, Bind(s.First, grammar, index, bound), Bind(s.Second, grammar, index, bound)),
            ChoiceNode c => Rebuild(c, Bind(c.First, grammar, index, bound), Bind(c.Second, grammar, index, bound)),
            RepeatNode r => Wrap(r, r.Body, b => new RepeatNode(b), grammar, index, bound),
            NotNode n => Wrap(n, n.Body, b => new NotNode(b), grammar, index, bound),
            AndNode a => Wrap(a, a.Body, b => new AndNode(b), grammar, index, bound),
            BehindNode b => Wrap(b, b.Body, x => new BehindNode(x, b.Length), grammar, index, bound),
            CaptureNode c => Wrap(c, c.Body, x => new CaptureNode(c.Kind, x, c.Constant, c.Number), grammar, index, bound),
            _ => node, // leaves and closed grammars hold no open references
        };
        bound[node] = result;
        return result;
    }

    private static bool Same(PatternNode a, PatternNode b) => ReferenceEquals(a, b);

    private static PatternNode Rebuild(PatternNode original, PatternNode first, PatternNode second) => original switch
    {
        SequenceNode s when Same(s.First, first) && Same(s.Second, second) => s,
        ChoiceNode c when Same(c.First, first) && Same(c.Second, second) => c,
        SequenceNode => new SequenceNode(first, second),
        _ => new ChoiceNode(first, second),
    };

    /// <summary>
    /// Binds the single child of a node. make carries over the other fields of the original, such
    /// as a capture's kind and constant, and runs only when the child changed.
    /// </summary>
    private static PatternNode Wrap(PatternNode original, PatternNode body, Func<PatternNode, PatternNode> make,
        GrammarNode grammar, Dictionary<RuleKey, int> index, Dictionary<PatternNode, PatternNode> bound)
    {
        PatternNode b = Bind(body, grammar, index, bound);
        return Same(b, body) ? original : make(b);
    }
}
