using System.Runtime.CompilerServices;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>Turns a pattern tree into a program for <see cref="Matcher"/>.</summary>
internal sealed class PatternCompiler
{
    private sealed class GrammarEmission(GrammarNode grammar)
    {
        public GrammarNode Grammar { get; } = grammar;
        public int[] RuleAddress { get; } = new int[grammar.Rules.Length];
        public List<(int Instruction, int Rule)> Calls { get; } = [];
    }

    private readonly List<Instruction> _code = [];
    private readonly List<GrammarEmission> _grammars = [];
    private readonly FirstSets _firsts = new();

    public static Instruction[] Compile(PatternNode root)
    {
        PatternAnalysis.CheckLoops(root);
        var compiler = new PatternCompiler();
        compiler.Emit(root);
        compiler.Add(OpCode.End);
        Instruction[] code = compiler._code.ToArray();
        OptimizeTailCalls(code);
        return code;
    }

    private int Here => _code.Count;

    private int Add(OpCode op, int arg = 0)
    {
        _code.Add(new Instruction { Op = op, Arg = arg });
        return _code.Count - 1;
    }

    private int AddTestSet(ByteSet set)
    {
        _code.Add(new Instruction { Op = OpCode.TestSet, Set = set });
        return _code.Count - 1;
    }

    private void PatchToHere(int at) => Patch(at, Here);

    private void Patch(int at, int target)
    {
        Instruction i = _code[at];
        i.Arg = target;
        _code[at] = i;
    }

    private void Emit(PatternNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (node)
        {
            case TrueNode: break;
            case FalseNode: Add(OpCode.Fail); break;
            case AnyNode a: Add(OpCode.Any, a.Count); break;
            case StringNode s: _code.Add(new Instruction { Op = OpCode.String, Bytes = s.Bytes }); break;
            case SetNode s: _code.Add(new Instruction { Op = OpCode.Set, Set = s.Set }); break;
            case SequenceNode s:
                foreach (PatternNode part in PatternNode.Chain(s)) Emit(part);
                break;
            case ChoiceNode c:
                EmitChoice(PatternNode.Chain(c));
                break;
            case RepeatNode { Body: SetNode set }:
                _code.Add(new Instruction { Op = OpCode.Span, Set = set.Set });
                break;
            case RepeatNode r:
            {
                int choice = Add(OpCode.Choice);
                int body = Here;
                Emit(r.Body);
                Add(OpCode.PartialCommit, body);
                PatchToHere(choice);
                break;
            }
            case NotNode n:
            {
                int choice = Add(OpCode.Choice);
                Emit(n.Body);
                Add(OpCode.FailTwice);
                PatchToHere(choice);
                break;
            }
            case AndNode a:
            {
                int choice = Add(OpCode.Choice);
                Emit(a.Body);
                int back = Add(OpCode.BackCommit);
                PatchToHere(choice);
                Add(OpCode.Fail);
                PatchToHere(back);
                break;
            }
            case BehindNode b:
                Add(OpCode.Behind, b.Length);
                Emit(b.Body);
                break;
            case CaptureNode c:
                EmitCapture(c);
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
                throw PatternAnalysis.Undefined(o.DisplayName);
            default:
                throw new InvalidOperationException("unknown pattern node");
        }
    }

    // An alternative that must consume a first byte none of the later ones can start with is chosen by
    // looking at that byte, with no backtrack entry: if it fails later, the others could not match either.
    private void EmitChoice(List<PatternNode> alternatives)
    {
        int n = alternatives.Count;
        var firsts = new FirstSets.First[n];
        for (int i = 0; i < n; i++) firsts[i] = _firsts.Of(alternatives[i]);
        var later = new FirstSets.First[n];
        FirstSets.First accumulated = new(ByteSet.Of([]), false);
        for (int i = n - 1; i >= 0; i--)
        {
            later[i] = accumulated;
            accumulated = new(accumulated.Bytes.Union(firsts[i].Bytes), accumulated.MayBeEmpty || firsts[i].MayBeEmpty);
        }

        var exits = new List<int>(n - 1);
        for (int i = 0; i < n - 1; i++)
        {
            bool decidedByFirstByte = !firsts[i].MayBeEmpty && !later[i].MayBeEmpty
                && !firsts[i].Bytes.Overlaps(later[i].Bytes);
            int entry = decidedByFirstByte
                ? AddTestSet(firsts[i].Bytes)
                : Add(OpCode.Choice);
            Emit(alternatives[i]);
            exits.Add(Add(decidedByFirstByte ? OpCode.Jump : OpCode.Commit));
            PatchToHere(entry);
        }
        Emit(alternatives[^1]);
        foreach (int exit in exits) PatchToHere(exit);
    }

    private void EmitCapture(CaptureNode c)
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
                Emit(c.Body);
                _code.Add(new Instruction { Op = OpCode.CloseRunTime, Constant = c.Constant });
                return;
            default:
                capture.Op = OpCode.OpenCapture;
                _code.Add(capture);
                Emit(c.Body);
                Add(OpCode.CloseCapture);
                return;
        }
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
            Emit(g.Rules[r]);
            Add(OpCode.Return);
        }
        PatchToHere(skip);
        _grammars.RemoveAt(_grammars.Count - 1);
        foreach ((int at, int rule) in emission.Calls) Patch(at, emission.RuleAddress[rule]);
    }

    // A call whose next step (through any jumps) is a return needs no frame of its own.
    private static void OptimizeTailCalls(Instruction[] code)
    {
        for (int i = 0; i < code.Length - 1; i++)
        {
            if (code[i].Op != OpCode.Call) continue;
            int next = i + 1;
            for (int hops = 0; code[next].Op == OpCode.Jump && hops < 8; hops++) next = code[next].Arg;
            if (code[next].Op == OpCode.Return) code[i].Op = OpCode.Jump;
        }
    }
}
