/*
 * Implements the Lua-facing functions and operators that build patterns, and the one that runs
 * them. A builder checks its arguments, turns pattern operands into trees through Arg, collects
 * the Lua values they need in a Constants object, and hands both to Result, which pushes the new
 * pattern. Tree and Constants belong together, because nodes refer to their values by the numbers
 * AddValue returned. Match instead runs the pattern's code through Matcher and lets
 * CaptureEvaluator push the results. Each function returns how many values it left on top of the
 * stack.
 */
using static Zendrel.Lua.LuaApi;
using static Zendrel.Lua.Modules.Lpeg.PatternValues;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The functions and operators of the module; each reads its arguments and leaves its results on top.</summary>
internal static unsafe class LpegFunctions
{
    public const string Version = "1.0.2";
    private const string MaxStackKey = "zendrel.lpeg.maxstack";
    /// <summary>
    /// Made once when the type is initialised, because MaxStack needs the name at each match.
    /// </summary>
    private static readonly IntPtr MaxStackKeyNative = NativeName(MaxStackKey);

    private static int Result(IntPtr l, PatternNode tree, Constants constants)
    {
        PatternValues.Push(l, tree, constants);
        return 1;
    }

    /// <summary>
    /// Values found while converting go into constants, so the caller must pass that same object on
    /// to Result.
    /// </summary>
    private static PatternNode Arg(IntPtr l, int index, Constants constants, string function) =>
        ToTree(l, index, constants, index, function);

    /// <summary>
    /// An argument that is already a pattern is returned itself, not a copy.
    /// </summary>
    public static int P(IntPtr l)
    {
        if (Get(l, 1) != null)
        {
            lua_settop(l, 1);
            return 1;
        }
        var constants = new Constants(l);
        return Result(l, Arg(l, 1, constants, "P"), constants);
    }

    public static int S(IntPtr l)
    {
        if (lua_type(l, 1) is not (TString or TNumber)) throw ArgumentError(1, "S", $"string expected, got {TypeName(l, 1)}");
        lua_settop(l, 1);
        return Result(l, new SetNode(ByteSet.Of(ToBytes(l, 1))), new Constants(l));
    }

    /// <summary>
    /// Joins all the given ranges; no arguments give an empty set. A reversed range such as za adds
    /// nothing, while az adds 26 bytes.
    /// </summary>
    public static int R(IntPtr l)
    {
        int top = lua_gettop(l);
        ByteSet set = ByteSet.Of([]);
        for (int i = 1; i <= top; i++)
        {
            if (lua_type(l, i) is not (TString or TNumber)) throw ArgumentError(i, "R", $"string expected, got {TypeName(l, i)}");
            ReadOnlySpan<byte> range = ToBytes(l, i);
            if (range.Length != 2) throw ArgumentError(i, "R", "range must have two characters");
            if (range[0] <= range[1]) set = set.Union(ByteSet.Range(range[0], range[1]));
        }
        return Result(l, new SetNode(set), new Constants(l));
    }

    /// <summary>
    /// Makes an open reference, which stays unresolved until GrammarBuilder binds it to a rule.
    /// </summary>
    public static int V(IntPtr l)
    {
        if (RuleKey.Of(l, 1) is not var (key, display)) throw ArgumentError(1, "V", "rule name expected");
        var constants = new Constants(l);
        constants.AddValue(1); // keeps a key compared by identity alive
        return Result(l, new OpenCallNode(key, display), constants);
    }

    /// <summary>
    /// The body needs a length known in advance, since that is how far the match steps back. A
    /// negative length means there is none.
    /// </summary>
    public static int B(IntPtr l)
    {
        var constants = new Constants(l);
        PatternNode body = Arg(l, 1, constants, "B");
        int length = PatternAnalysis.FixedLength(body);
        if (length < 0) throw ArgumentError(1, "B", "pattern may not have fixed length");
        if (length > LpegLimits.MaxBehind) throw ArgumentError(1, "B", "pattern too long to look behind");
        if (PatternAnalysis.HasCaptures(body)) throw ArgumentError(1, "B", "pattern have captures");
        return Result(l, new BehindNode(body, length), constants);
    }

    private static int Capture(IntPtr l, CaptureKind kind, string function)
    {
        var constants = new Constants(l);
        return Result(l, new CaptureNode(kind, Arg(l, 1, constants, function)), constants);
    }

    public static int C(IntPtr l) => Capture(l, CaptureKind.Simple, "C");
    public static int Cs(IntPtr l) => Capture(l, CaptureKind.Substitution, "Cs");
    public static int Ct(IntPtr l) => Capture(l, CaptureKind.Table, "Ct");

    /// <summary>
    /// Without a name, or with nil, the group passes its values on in place. Any other value, false
    /// included, becomes the name, and the values are then reached through a table capture or a
    /// back reference.
    /// </summary>
    public static int Cg(IntPtr l)
    {
        if (lua_type(l, 2) is TNone or TNil) return Capture(l, CaptureKind.Group, "Cg");
        var constants = new Constants(l);
        long name = constants.AddValue(2);
        return Result(l, new CaptureNode(CaptureKind.NamedGroup, Arg(l, 1, constants, "Cg"), name), constants);
    }

    /// <summary>
    /// Packs the arguments into one table, kept as a single constant. The count is stored beside it
    /// because the table may hold nils: Cc(nil, 5) stores 2, and both values come back.
    /// </summary>
    public static int Cc(IntPtr l)
    {
        int n = lua_gettop(l);
        lua_createtable(l, n, 0);
        for (int i = 1; i <= n; i++)
        {
            lua_pushvalue(l, i);
            lua_rawseti(l, -2, i);
        }
        var constants = new Constants(l);
        long values = constants.AddValue(-1);
        return Result(l, new CaptureNode(CaptureKind.Constant, TrueNode.Instance, values, n), constants);
    }

    public static int Cp(IntPtr l) => Result(l, new CaptureNode(CaptureKind.Position, TrueNode.Instance), new Constants(l));

    /// <summary>
    /// Only a missing argument is refused here; an explicit nil passes this check.
    /// </summary>
    public static int Cb(IntPtr l)
    {
        if (lua_type(l, 1) == TNone) throw ArgumentError(1, "Cb", "value expected");
        var constants = new Constants(l);
        long name = constants.AddValue(1);
        return Result(l, new CaptureNode(CaptureKind.Backref, TrueNode.Instance, name), constants);
    }

    /// <summary>
    /// The index is checked here only for its range, 1 to 65535. Whether the argument exists is
    /// known at match time, when CaptureEvaluator compares it with the number of extra arguments.
    /// </summary>
    public static int Carg(IntPtr l)
    {
        long n = lua_tointegerx(l, 1, out int isInteger);
        if (isInteger == 0 || n < 1 || n > ushort.MaxValue) throw ArgumentError(1, "Carg", "invalid argument index");
        return Result(l, new CaptureNode(CaptureKind.Argument, TrueNode.Instance, 0, (int)n), new Constants(l));
    }

    /// <summary>
    /// Takes real functions only; a table with a __call metamethod is refused.
    /// </summary>
    private static int FunctionCapture(IntPtr l, CaptureKind kind, string function)
    {
        if (lua_type(l, 2) != TFunction) throw ArgumentError(2, function, $"function expected, got {TypeName(l, 2)}");
        var constants = new Constants(l);
        long f = constants.AddValue(2);
        return Result(l, new CaptureNode(kind, Arg(l, 1, constants, function), f), constants);
    }

    public static int Cmt(IntPtr l) => FunctionCapture(l, CaptureKind.MatchTime, "Cmt");
    public static int Cf(IntPtr l) => FunctionCapture(l, CaptureKind.Fold, "Cf");

    public static int Type(IntPtr l)
    {
        if (Get(l, 1) != null) PushText(l, "pattern");
        else lua_pushnil(l);
        return 1;
    }

    public static int GetVersion(IntPtr l)
    {
        PushText(l, Version);
        return 1;
    }

    /// <summary>
    /// Stores the limit in the registry, so it holds for all later matches in this Lua state. The
    /// upper bound keeps it within the int that MaxStack returns.
    /// </summary>
    public static int SetMaxStack(IntPtr l)
    {
        long n = lua_tointegerx(l, 1, out int isInteger);
        if (isInteger == 0 || n < 1 || n > int.MaxValue / 4) throw ArgumentError(1, "setmaxstack", "max stack must be a positive integer");
        lua_pushinteger(l, n);
        SetField(l, RegistryIndex, MaxStackKey);
        return 0;
    }

    /// <summary>
    /// Fills the table passed as first argument, replacing fields of the same names, or a new one
    /// when the argument is not a table.
    /// </summary>
    public static int Locale(IntPtr l)
    {
        if (lua_type(l, 1) != TTable)
        {
            lua_settop(l, 0);
            lua_createtable(l, 0, 11);
        }
        lua_settop(l, 1);
        foreach ((string name, Func<byte, bool> test) in LocaleClasses.All)
        {
            PatternValues.Push(l, new SetNode(ByteSet.Where(test)), new Constants(l));
            SetField(l, 1, name);
        }
        return 1;
    }

    // Operators.

    public static int Sequence(IntPtr l)
    {
        var constants = new Constants(l);
        PatternNode a = Arg(l, 1, constants, "__mul"), b = Arg(l, 2, constants, "__mul");
        // True adds nothing to a sequence and is dropped from either side; a false first operand
        // makes the whole sequence false. A false second operand is not folded, so the first one
        // stays in the tree.
        PatternNode tree = a is FalseNode || b is TrueNode ? a : a is TrueNode ? b : new SequenceNode(a, b);
        return Result(l, tree, constants);
    }

    public static int Choice(IntPtr l)
    {
        var constants = new Constants(l);
        PatternNode a = Arg(l, 1, constants, "__add"), b = Arg(l, 2, constants, "__add");
        // Two sets merge into one, since each consumes a single byte and their order cannot
        // matter. An alternative that cannot match is dropped.
        PatternNode tree = (a, b) switch
        {
            (SetNode x, SetNode y) => new SetNode(x.Set.Union(y.Set)),
            (FalseNode, _) => b,
            (_, FalseNode) => a,
            _ => new ChoiceNode(a, b),
        };
        return Result(l, tree, constants);
    }

    public static int Difference(IntPtr l)
    {
        var constants = new Constants(l);
        PatternNode a = Arg(l, 1, constants, "__sub"), b = Arg(l, 2, constants, "__sub");
        // Matches a where b does not match. In general that is a negative lookahead for b followed
        // by a; for single-byte operands it is plain set subtraction, so any byte minus the set ab
        // leaves a set of 254 bytes.
        PatternNode tree = (a, b) switch
        {
            (SetNode x, SetNode y) => new SetNode(x.Set.Minus(y.Set)),
            (AnyNode { Count: 1 }, SetNode y) => new SetNode(ByteSet.Where(_ => true).Minus(y.Set)),
            _ => new SequenceNode(new NotNode(b), a),
        };
        return Result(l, tree, constants);
    }

    public static int Not(IntPtr l)
    {
        var constants = new Constants(l);
        return Result(l, new NotNode(Arg(l, 1, constants, "__unm")), constants);
    }

    public static int And(IntPtr l)
    {
        var constants = new Constants(l);
        return Result(l, new AndNode(Arg(l, 1, constants, "__len")), constants);
    }

    /// <summary>
    /// For n of 0 or more, matches p at least n times; for a negative n, at most -n times.
    /// </summary>
    public static int Power(IntPtr l)
    {
        var constants = new Constants(l);
        PatternNode p = Arg(l, 1, constants, "__pow");
        long n = lua_tointegerx(l, 2, out int isInteger);
        if (isInteger == 0) throw ArgumentError(2, "__pow", $"integer expected, got {TypeName(l, 2)}");
        if (Math.Abs(n) > ushort.MaxValue) throw ArgumentError(2, "__pow", "repetition count too large");
        PatternNode tree;
        if (n >= 0)
        {
            // Only this branch builds a loop, so only here must p pass the check for loop bodies.
            PatternAnalysis.CheckLoopBody(p);
            tree = new RepeatNode(p);
            // Puts n required copies in front of the loop: p^2 becomes p, p, then the repetition.
            // All of them refer to the same node.
            for (long i = 0; i < n; i++) tree = new SequenceNode(p, tree);
        }
        else
        {
            tree = TrueNode.Instance;
            // Builds from the inside out: p^-2 becomes (p (p or nothing)) or nothing. Each level
            // tries p first, so as many as possible are taken.
            for (long i = 0; i < -n; i++) tree = new ChoiceNode(new SequenceNode(p, tree), TrueNode.Instance);
        }
        return Result(l, tree, constants);
    }

    /// <summary>
    /// The type of the right operand picks the capture. lua_type tells a number from a string of
    /// digits, so p / 1 selects the first value, while p / "1" is a format that yields the text 1.
    /// </summary>
    public static int Divide(IntPtr l)
    {
        var constants = new Constants(l);
        PatternNode p = Arg(l, 1, constants, "__div");
        CaptureNode tree;
        switch (lua_type(l, 2))
        {
            case TString:
                tree = new CaptureNode(CaptureKind.String, p, constants.AddValue(2));
                break;
            case TNumber:
            {
                long n = lua_tointegerx(l, 2, out int isInteger);
                if (isInteger == 0 || n < 0 || n > ushort.MaxValue) throw ArgumentError(2, "__div", "invalid capture index");
                tree = new CaptureNode(CaptureKind.Number, p, 0, (int)n);
                break;
            }
            case TTable:
                tree = new CaptureNode(CaptureKind.Query, p, constants.AddValue(2));
                break;
            case TFunction:
                tree = new CaptureNode(CaptureKind.Function, p, constants.AddValue(2));
                break;
            default:
                throw ArgumentError(2, "__div", $"invalid replacement value (a {TypeName(l, 2)})");
        }
        return Result(l, tree, constants);
    }

    /// <summary>
    /// Runs the pattern over the subject and returns the captured values, the position after the
    /// match when there are none, or nil on failure.
    /// </summary>
    public static int Match(IntPtr l)
    {
        int top = lua_gettop(l);
        if (Get(l, 1) == null)
        {
            var constants = new Constants(l);
            // Anything else that can stand for a pattern is converted and put in slot 1, because
            // the code and the constants are read from there. lua_settop then removes the spare
            // copy.
            PatternValues.Push(l, Arg(l, 1, constants, "match"), constants);
            lua_copy(l, -1, 1);
            lua_settop(l, top);
        }
        Pattern pattern = Get(l, 1)!;
        if (lua_type(l, 2) is not (TString or TNumber))
            throw ArgumentError(2, "match", $"string expected, got {(top < 2 ? "no value" : TypeName(l, 2))}");
        // Converts a number to a string in its slot. The pointer stays valid because slot 2 holds
        // the string for the whole match.
        byte* subject = lua_tolstring(l, 2, out nuint size);
        int length = checked((int)size);

        long init = 1;
        if (lua_type(l, 3) is not (TNone or TNil))
        {
            init = lua_tointegerx(l, 3, out int isInteger);
            if (isInteger == 0) throw ArgumentError(3, "match", $"number expected, got {TypeName(l, 3)}");
        }
        // Turns the 1-based init into a 0-based offset within the subject. For length 5, init 1
        // gives 0, 10 gives 5, -2 gives 3, -9 gives 0, and 0 gives 5, the end.
        int start = init > 0
            ? (int)Math.Min(init - 1, length)
            : (int)(init >= -length ? length + init : 0);

        Instruction[] code = pattern.Code;
        int extraCount = Math.Max(0, top - 3);
        // Pads to three slots so that extra arguments begin at slot 4 and the constants table
        // lands above them all. With five arguments, extraCount is 2, the extras are in slots 4
        // and 5, and the table is in slot 6. A pattern without a table gets index 0.
        lua_settop(l, Math.Max(top, 3));
        int constantsIndex = lua_getiuservalue(l, 1, 1) == TTable ? lua_gettop(l) : 0;
        var state = new MatchState(l, subject, length, 2, constantsIndex, 4, extraCount);
        try
        {
            int end = Matcher.Run(code, state, start, MaxStack(l));
            if (end < 0)
            {
                lua_pushnil(l);
                return 1;
            }
            // Has to run before Release, as the evaluator reads the log through the state.
            int values = state.CaptureCount == 0 ? 0 : new CaptureEvaluator(state).PushAll();
            if (values > 0) return values;
            // end is the 0-based offset just after the match, so a match of the first 3 bytes
            // returns 4.
            lua_pushinteger(l, end + 1);
            return 1;
        }
        finally
        {
            state.Release();
        }
    }

    /// <summary>
    /// An unset limit reads as nil, which is not an integer, so the default applies.
    /// </summary>
    private static int MaxStack(IntPtr l)
    {
        lua_getfield(l, RegistryIndex, MaxStackKeyNative);
        long n = lua_tointegerx(l, -1, out int isInteger);
        Pop(l, 1);
        return isInteger != 0 ? (int)n : LpegLimits.DefaultMaxStack;
    }
}
