using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// Turns a pattern tree into a program for <see cref="Matcher"/>. Each part is compiled knowing the first set of
/// what follows it, so that alternatives and loops that the next byte decides become tests instead of backtrack
/// entries; rules that end in a call jump instead of calling.
/// </summary>
internal sealed class PatternCompiler
{
    /// <summary>Longest body a capture records as one entry after matching it.</summary>
    private const int MaxFullCapture = 255;

    private sealed class GrammarEmission(GrammarNode grammar)
    {
        public GrammarNode Grammar { get; } = grammar;
        public int[] RuleAddress { get; } = new int[grammar.Rules.Length];
        public List<(int Instruction, int Rule)> Calls { get; } = [];
    }

    private readonly List<Instruction> _code = [];
    private readonly List<GrammarEmission> _grammars = [];
    private readonly FirstSets _firsts = new();
    private readonly Dictionary<ByteSet, bool[]> _tables = new(ReferenceEqualityComparer.Instance);

    public static Instruction[] Compile(PatternNode root)
    {
        var compiler = new PatternCompiler();
        compiler.Emit(root, ByteSet.All, false, null);
        compiler.Add(OpCode.End);
        Instruction[] code = compiler._code.ToArray();
        Peephole(code);
        return code;
    }

    private int Here => _code.Count;

    private int Add(OpCode op, int arg = 0)
    {
        _code.Add(new Instruction { Op = op, Arg = arg });
        return _code.Count - 1;
    }

    private bool[] Table(ByteSet set)
    {
        if (!_tables.TryGetValue(set, out bool[]? table)) _tables[set] = table = set.ToTable();
        return table;
    }

    private void AddSet(ByteSet set)
    {
        if (set.IsSingle(out byte b)) _code.Add(new Instruction { Op = OpCode.Char, Char = b });
        else if (set.SameAs(ByteSet.All)) Add(OpCode.Any, 1);
        else _code.Add(new Instruction { Op = OpCode.Set, Set = Table(set) });
    }

    /// <summary>A test that jumps (target patched later) unless the next byte is in the set.</summary>
    private int AddTest(ByteSet set)
    {
        if (set.IsSingle(out byte b)) _code.Add(new Instruction { Op = OpCode.TestChar, Char = b });
        else if (set.SameAs(ByteSet.All)) Add(OpCode.TestAny);
        else _code.Add(new Instruction { Op = OpCode.TestSet, Set = Table(set) });
        return _code.Count - 1;
    }

    private void PatchToHere(int at) => Patch(at, Here);

    private void Patch(int at, int target)
    {
        if (at < 0) return;
        Instruction i = _code[at];
        i.Arg = target;
        _code[at] = i;
    }

    /// <param name="follow">First set of what comes after the node.</param>
    /// <param name="optional">The node ends a branch whose choice entry is on top and whose other branch is empty.</param>
    /// <param name="tested">A set the next byte is already known to be in, or null.</param>
    private void Emit(PatternNode node, ByteSet follow, bool optional, ByteSet? tested)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case TrueNode: break;
            case FalseNode: Add(OpCode.Fail); break;
            case AnyNode a:
                Add(OpCode.Any, a.Count);
                break;
            case StringNode s:
                EmitString(s.Bytes, tested);
                break;
            case SetNode s:
                if (tested != null && tested.Minus(s.Set).SameAs(ByteSet.None)) Add(OpCode.Any, 1);
                else AddSet(s.Set);
                break;
            case SequenceNode s:
                EmitSequence(PatternNode.Chain(s), follow, optional, tested);
                break;
            case ChoiceNode c:
                EmitChoice(PatternNode.Chain(c), follow, optional, tested);
                break;
            case RepeatNode r:
                EmitRepeat(r.Body, follow);
                break;
            case NotNode n:
                EmitNot(n.Body);
                break;
            case AndNode a:
                EmitAnd(a.Body);
                break;
            case BehindNode b:
                Add(OpCode.Behind, b.Length);
                Emit(b.Body, ByteSet.All, false, null);
                break;
            case CaptureNode c:
                EmitCapture(c, follow, tested);
                break;
            case GrammarNode g:
                EmitGrammar(g);
                break;
            case CallNode c:
            {
                GrammarEmission emission = _grammars.FindLast(e => ReferenceEquals(e.Grammar, c.Grammar))
                    ?? throw new InvalidOperationException("rule reference outside its grammar");
                emission.Calls.Add((Add(OpCode.Call), c.Rule));
                break;
            }
            case OpenCallNode o:
                throw PatternAnalysis.OutsideGrammar(o.DisplayName);
            default:
                throw new InvalidOperationException("unknown pattern node");
        }
    }

    private void EmitString(byte[] bytes, ByteSet? tested)
    {
        int from = 0;
        if (tested != null && tested.IsSingle(out byte b) && b == bytes[0])
        {
            Add(OpCode.Any, 1);
            from = 1;
        }
        if (bytes.Length - from == 1) _code.Add(new Instruction { Op = OpCode.Char, Char = bytes[from] });
        else if (bytes.Length > from) _code.Add(new Instruction { Op = OpCode.String, Bytes = bytes[from..] });
    }

    private void EmitSequence(List<PatternNode> parts, ByteSet follow, bool optional, ByteSet? tested)
    {
        var follows = new ByteSet[parts.Count];
        follows[^1] = follow;
        for (int i = parts.Count - 2; i >= 0; i--) follows[i] = _firsts.Of(parts[i + 1], follows[i + 1]).Bytes;
        for (int i = 0; i < parts.Count; i++)
        {
            bool last = i == parts.Count - 1;
            Emit(parts[i], follows[i], optional && last, i == 0 ? tested : null);
        }
    }

    // Each alternative p1 against the rest: a test on p1's first byte dispatches when p1 can only fail at that
    // byte or when nothing the rest can start with is in p1's set; otherwise a choice entry, still skipped when
    // the byte rules p1 out.
    private void EmitChoice(List<PatternNode> alternatives, ByteSet follow, bool optional, ByteSet? tested)
    {
        int n = alternatives.Count;
        var rest = new ByteSet[n];
        ByteSet union = ByteSet.None;
        for (int i = n - 1; i >= 0; i--)
        {
            rest[i] = union;
            if (i > 0) union = union.Union(_firsts.Of(alternatives[i], follow).Bytes);
        }

        var exits = new List<int>(n);
        for (int i = 0; i < n - 1; i++)
        {
            PatternNode p1 = alternatives[i];
            bool restIsEmpty = i == n - 2 && alternatives[^1] is TrueNode;
            FirstSets.First first1 = _firsts.Of(p1, ByteSet.All);
            if (PatternAnalysis.HeadFail(p1) || (first1.Testable && !first1.Bytes.Overlaps(rest[i])))
            {
                int test = AddTest(first1.Bytes);
                Emit(p1, follow, false, first1.Bytes);
                if (!restIsEmpty) exits.Add(Add(OpCode.Jump));
                PatchToHere(test);
                continue;
            }
            if (optional && restIsEmpty)
            {
                // The choice entry on top already leads past this point: move it here instead of pushing another.
                Add(OpCode.PartialCommit, Here + 1);
                Emit(p1, ByteSet.All, true, null);
                continue;
            }
            // Under a choice entry a failure comes back here, while one in the follower does not: p1 cannot count
            // on what follows.
            int skip = first1.Testable ? AddTest(first1.Bytes) : -1;
            int choice = Add(OpCode.Choice);
            Emit(p1, ByteSet.All, restIsEmpty, skip < 0 ? null : first1.Bytes);
            exits.Add(Add(OpCode.Commit));
            PatchToHere(choice);
            PatchToHere(skip);
        }
        Emit(alternatives[^1], follow, optional, tested);
        foreach (int exit in exits) PatchToHere(exit);
    }

    private void EmitRepeat(PatternNode body, ByteSet follow)
    {
        if (PatternAnalysis.AsCharset(body) is { } set)
        {
            _code.Add(new Instruction { Op = OpCode.Span, Set = Table(set) });
            return;
        }
        FirstSets.First first = _firsts.Of(body, ByteSet.All);
        ByteSet bodyFollow = first.Bytes.Union(follow);
        if (PatternAnalysis.HeadFail(body) || (first.Testable && !first.Bytes.Overlaps(follow)))
        {
            // The next byte decides each round: a body that fails after it would leave the follower failing too.
            int loop = Here;
            int test = AddTest(first.Bytes);
            Emit(body, bodyFollow, false, first.Bytes);
            Add(OpCode.Jump, loop);
            PatchToHere(test);
            return;
        }
        int skip = first.Testable ? AddTest(first.Bytes) : -1;
        int choice = Add(OpCode.Choice);
        int start = Here;
        Emit(body, ByteSet.All, false, null);
        Add(OpCode.PartialCommit, start);
        PatchToHere(choice);
        PatchToHere(skip);
    }

    private void EmitNot(PatternNode body)
    {
        if (PatternAnalysis.AsCharset(body) is { } set)
        {
            int test = AddTest(set);
            Add(OpCode.Fail);
            PatchToHere(test);
            return;
        }
        int choice = Add(OpCode.Choice);
        Emit(body, ByteSet.All, false, null);
        Add(OpCode.FailTwice);
        PatchToHere(choice);
    }

    private void EmitAnd(PatternNode body)
    {
        int length = PatternAnalysis.FixedLength(body);
        if (length is >= 0 and <= LpegLimits.MaxBehind && !PatternAnalysis.HasCaptures(body))
        {
            // A body of known length: match it, then step back over it.
            Emit(body, ByteSet.All, false, null);
            if (length > 0) Add(OpCode.Behind, length);
            return;
        }
        int choice = Add(OpCode.Choice);
        Emit(body, ByteSet.All, false, null);
        int back = Add(OpCode.BackCommit);
        PatchToHere(choice);
        Add(OpCode.Fail);
        PatchToHere(back);
    }

    private void EmitCapture(CaptureNode c, ByteSet follow, ByteSet? tested)
    {
        var capture = new Instruction { Kind = c.Kind, Constant = c.Constant, Number = c.Number };
        switch (c.Kind)
        {
            case CaptureKind.Constant or CaptureKind.Position or CaptureKind.Argument or CaptureKind.Backref:
                capture.Op = OpCode.EmptyCapture;
                _code.Add(capture);
                return;
            case CaptureKind.MatchTime:
                capture.Op = OpCode.OpenCapture;
                _code.Add(capture);
                Emit(c.Body, ByteSet.All, false, null);
                _code.Add(new Instruction { Op = OpCode.CloseRunTime, Constant = c.Constant });
                return;
        }
        int length = PatternAnalysis.FixedLength(c.Body);
        if (length is >= 0 and <= MaxFullCapture && !PatternAnalysis.HasCaptures(c.Body))
        {
            Emit(c.Body, follow, false, tested);
            capture.Op = OpCode.FullCapture;
            capture.Arg = length;
            _code.Add(capture);
            return;
        }
        capture.Op = OpCode.OpenCapture;
        _code.Add(capture);
        Emit(c.Body, follow, false, tested);
        Add(OpCode.CloseCapture);
    }

    private void EmitGrammar(GrammarNode g)
    {
        var emission = new GrammarEmission(g);
        _grammars.Add(emission);
        emission.Calls.Add((Add(OpCode.Call), 0));
        int skip = Add(OpCode.Jump);
        for (int r = 0; r < g.Rules.Length; r++)
        {
            emission.RuleAddress[r] = Here;
            Emit(g.Rules[r], ByteSet.All, false, null);
            Add(OpCode.Return);
        }
        PatchToHere(skip);
        _grammars.RemoveAt(_grammars.Count - 1);
        foreach ((int at, int rule) in emission.Calls) Patch(at, emission.RuleAddress[rule]);
    }

    // Jumps go straight to where a chain of jumps ends; a jump to a return returns; a call whose next step is
    // a return jumps instead (a tail call needs no frame).
    private static void Peephole(Instruction[] code)
    {
        for (int i = 0; i < code.Length; i++)
        {
            switch (code[i].Op)
            {
                case OpCode.Jump:
                {
                    int target = FinalTarget(code, code[i].Arg);
                    if (code[target].Op is OpCode.Return or OpCode.Fail or OpCode.End) code[i] = code[target];
                    else code[i].Arg = target;
                    break;
                }
                case OpCode.Call:
                    if (code[FinalTarget(code, i + 1)].Op == OpCode.Return) code[i].Op = OpCode.Jump;
                    code[i].Arg = FinalTarget(code, code[i].Arg);
                    break;
                case OpCode.Choice or OpCode.Commit or OpCode.PartialCommit or OpCode.BackCommit
                    or OpCode.TestAny or OpCode.TestChar or OpCode.TestSet:
                    code[i].Arg = FinalTarget(code, code[i].Arg);
                    break;
            }
        }
    }

    private static int FinalTarget(Instruction[] code, int target)
    {
        for (int hops = 0; code[target].Op == OpCode.Jump && hops < 16; hops++) target = code[target].Arg;
        return target;
    }
}
