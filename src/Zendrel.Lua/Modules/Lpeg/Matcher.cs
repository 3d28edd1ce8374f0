/*
 * Executes a compiled pattern as a loop over instructions, with a program counter, a subject
 * offset and an explicit stack that holds both pending alternatives and rule calls. Captures are
 * only logged in the MatchState while matching; a failure pops back to the latest alternative and
 * cuts the log to the length it had there. Match-time captures are the exception: RunMatchTime
 * calls their Lua function in mid-match and lets its results decide whether and where matching
 * goes on. The stack array is reused between matches on a thread.
 */
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The parsing machine: runs a compiled program over the subject with an explicit backtrack stack.</summary>
internal static unsafe class Matcher
{
    private struct Backtrack
    {
        /// <summary>
        /// Instruction to go on with: the alternative of a choice, or the one after the call for a
        /// call frame.
        /// </summary>
        public int Pc;
        /// <summary>Subject offset to resume at, or -1 for a call frame.</summary>
        public int Position;
        /// <summary>
        /// Length of the capture log to restore on failure; call frames leave it unset, as failure
        /// skips them.
        /// </summary>
        public int CaptureTop;
    }

    [ThreadStatic] private static Backtrack[]? _spareStack;

    /// <summary>Returns the offset just past the match, or -1 when the subject does not match.</summary>
    public static int Run(Instruction[] code, MatchState state, int start, int maxStack)
    {
        // The spare is taken out of the field while in use, so a match started inside a match-time
        // function on this thread gets its own array.
        Backtrack[] stack = _spareStack ?? new Backtrack[32];
        _spareStack = null;
        try
        {
            return Run(code, state, start, maxStack, ref stack);
        }
        finally
        {
            // Runs on exceptions too. The array was passed by reference, so this sees the one Grow
            // may have put in its place; very large ones are let go.
            if (stack.Length <= 4096) _spareStack = stack;
        }
    }

    private static int Run(Instruction[] code, MatchState state, int start, int maxStack, ref Backtrack[] stack)
    {
        byte* s = state.Subject;
        int length = state.Length;
        int top = 0;
        // A reused array can be longer than this call's limit, so the limit caps it: 256 entries
        // with maxStack 100 give a capacity of 100.
        int capacity = Math.Min(stack.Length, maxStack);
        int pc = 0;
        int pos = start;

        while (true)
        {
            ref Instruction ins = ref code[pc];
            switch (ins.Op)
            {
                case OpCode.Any:
                    // Comparing with the bytes left avoids adding to pos, which could overflow for
                    // a large count.
                    if (length - pos < ins.Arg) goto fail;
                    pos += ins.Arg;
                    pc++;
                    continue;
                case OpCode.Char:
                    if (pos >= length || s[pos] != ins.Char) goto fail;
                    pos++;
                    pc++;
                    continue;
                case OpCode.String:
                {
                    byte[] bytes = ins.Bytes!;
                    if (length - pos < bytes.Length || !new ReadOnlySpan<byte>(s + pos, bytes.Length).SequenceEqual(bytes)) goto fail;
                    pos += bytes.Length;
                    pc++;
                    continue;
                }
                case OpCode.Set:
                    if (pos >= length || !ins.Set![s[pos]]) goto fail;
                    pos++;
                    pc++;
                    continue;
                // Takes as many bytes as it can, possibly none, and never fails, so it needs no
                // backtrack entry.
                case OpCode.Span:
                {
                    bool[] set = ins.Set!;
                    while (pos < length && set[s[pos]]) pos++;
                    pc++;
                    continue;
                }
                // The test instructions only look at the next byte and leave pos alone. At the end
                // of the subject they take the jump.
                case OpCode.TestAny:
                    pc = pos < length ? pc + 1 : ins.Arg;
                    continue;
                case OpCode.TestChar:
                    pc = pos < length && s[pos] == ins.Char ? pc + 1 : ins.Arg;
                    continue;
                case OpCode.TestSet:
                    pc = pos < length && ins.Set![s[pos]] ? pc + 1 : ins.Arg;
                    continue;
                // Steps back so that the following instructions match the bytes before pos; with
                // pos 2 and Arg 3 there is not enough text and it fails.
                case OpCode.Behind:
                    if (ins.Arg > pos) goto fail;
                    pos -= ins.Arg;
                    pc++;
                    continue;
                case OpCode.Choice:
                    if (top == capacity) capacity = Grow(ref stack, maxStack, top);
                    stack[top++] = new Backtrack { Pc = ins.Arg, Position = pos, CaptureTop = state.CaptureCount };
                    pc++;
                    continue;
                // Gives up the alternative but keeps the position and captures reached since the
                // choice.
                case OpCode.Commit:
                    top--;
                    pc = ins.Arg;
                    continue;
                // Renews the entry in place, so a later failure resumes from here with the
                // captures so far instead of undoing the earlier progress.
                case OpCode.PartialCommit:
                    stack[top - 1].Position = pos;
                    stack[top - 1].CaptureTop = state.CaptureCount;
                    pc = ins.Arg;
                    continue;
                case OpCode.BackCommit:
                    // An and-predicate that held: back to where it started, leaving no captures.
                    pos = stack[--top].Position;
                    state.DropCaptures(stack[top].CaptureTop);
                    pc = ins.Arg;
                    continue;
                // Discards the nearest alternative first, so that the failure goes to the one
                // outside it.
                case OpCode.FailTwice:
                    top--;
                    goto fail;
                case OpCode.Fail:
                    goto fail;
                case OpCode.Jump:
                    pc = ins.Arg;
                    continue;
                // Subject offsets are never negative, so -1 tells a call frame from a choice. Rule
                // nesting uses this stack, not the .NET one, and counts towards maxStack.
                case OpCode.Call:
                    if (top == capacity) capacity = Grow(ref stack, maxStack, top);
                    stack[top++] = new Backtrack { Pc = pc + 1, Position = -1 };
                    pc = ins.Arg;
                    continue;
                // The top entry must be the call frame, so each choice made inside the rule has to
                // be popped before this point.
                case OpCode.Return:
                    pc = stack[--top].Pc;
                    continue;
                case OpCode.OpenCapture:
                    state.AddCapture(new CaptureEntry
                    {
                        Type = CaptureEntryType.Open, Kind = ins.Kind, Position = pos, Constant = ins.Constant, Number = ins.Number,
                    });
                    pc++;
                    continue;
                case OpCode.EmptyCapture:
                    state.AddCapture(new CaptureEntry
                    {
                        Type = CaptureEntryType.Full, Kind = ins.Kind, Position = pos, Constant = ins.Constant, Number = ins.Number,
                    });
                    pc++;
                    continue;
                // The body has already been consumed, so the start is worked out backwards: pos 7
                // with Arg 3 logs position 4 and length 3.
                case OpCode.FullCapture:
                    state.AddCapture(new CaptureEntry
                    {
                        Type = CaptureEntryType.Full, Kind = ins.Kind, Position = pos - ins.Arg, Length = ins.Arg,
                        Constant = ins.Constant, Number = ins.Number,
                    });
                    pc++;
                    continue;
                case OpCode.CloseCapture:
                    state.AddCapture(new CaptureEntry { Type = CaptureEntryType.Close, Position = pos });
                    pc++;
                    continue;
                // On a negative result RunMatchTime has already removed this capture from the log
                // and its values from the Lua stack, so the jump finds both in step.
                case OpCode.CloseRunTime:
                {
                    int next = RunMatchTime(state, ins.Constant, pos);
                    if (next < 0) goto fail;
                    pos = next;
                    pc++;
                    continue;
                }
                case OpCode.End:
                    return pos;
                default:
                    throw new InvalidOperationException("bad instruction");
            }

        // Failing abandons the rules entered since the last choice, so their call frames are
        // dropped before an alternative is resumed.
        fail:
            while (top > 0 && stack[top - 1].Position < 0) top--;
            if (top == 0) return -1;
            Backtrack entry = stack[--top];
            pc = entry.Pc;
            pos = entry.Position;
            state.DropCaptures(entry.CaptureTop);
        }
    }

    /// <summary>Makes room for one more entry; returns the new capacity.</summary>
    private static int Grow(ref Backtrack[] stack, int maxStack, int top)
    {
        // Reached when the capacity is used up. With a limit of 400 a new array grows 32, 64, 128,
        // 256, 400, and the push after that throws.
        if (top >= maxStack) throw new LpegException($"backtrack stack overflow (current limit is {maxStack})");
        if (top == stack.Length) Array.Resize(ref stack, Math.Min(stack.Length * 2, maxStack));
        return Math.Min(stack.Length, maxStack);
    }

    // Calls the function of a match-time capture with the values of its body; returns the new offset or -1.
    private static int RunMatchTime(MatchState state, long function, int pos)
    {
        int open = FindOpen(state, state.CaptureCount - 1);
        IntPtr l = state.L;
        // Both this and the nested count have to be read before anything is pushed, because
        // RunTimeValuesAbove counts from the current stack top.
        int baseTop = lua_gettop(l);
        // Values kept by match-time captures inside this one are used up by it.
        int nestedValues = state.RunTimeValuesAbove(open);
        int keepTop = baseTop - nestedValues;

        state.EnsureStack(3);
        state.PushConstant(function);
        lua_pushvalue(l, state.SubjectIndex);
        lua_pushinteger(l, pos + 1);
        // A temporary end for the capture, so the evaluator sees a balanced log; resetting
        // CaptureCount below removes it again.
        state.AddCapture(new CaptureEntry { Type = CaptureEntryType.Close, Position = pos });
        int index = open;
        int nargs = 2 + new CaptureEvaluator(state).PushNestedValues(ref index, addWholeMatch: false);
        state.Call(nargs, MultipleResults);

        // The call has replaced the function and its arguments, so whatever lies above baseTop is
        // a result.
        int results = lua_gettop(l) - baseTop;
        int first = baseTop + 1;
        int start = state.Captures[open].Position;
        // Set directly because DropCaptures would trim the stack from its top, where the results
        // now lie.
        state.CaptureCount = open;
        state.RunTimeCount -= nestedValues;
        // No result, nil or false means failure. The number 0 is true in Lua, so it goes on to the
        // range check and is rejected there.
        if (results == 0 || lua_toboolean(l, first) == 0)
        {
            lua_settop(l, keepTop);
            return -1;
        }
        int next = pos;
        if (lua_type(l, first) != TBoolean)
        {
            // Positions in Lua start at 1. With pos 4 and a subject of 10 bytes, 5 to 11 are
            // accepted and become offsets 4 to 10, so the match cannot move backwards.
            long n = lua_tointegerx(l, first, out int isNumber);
            if (isNumber == 0 || n < pos + 1 || n > state.Length + 1)
                throw new LpegException("invalid position returned by match-time capture");
            next = (int)n - 1;
        }
        int values = results - 1;
        if (values == 0)
        {
            lua_settop(l, keepTop);
            return next;
        }
        if (state.RunTimeCount + values > LpegLimits.MaxRunTimeValues)
            throw new LpegException("too many results in match-time capture");
        // Stack: kept values | nested values | first result | values; the values move down to the kept ones.
        lua_rotate(l, keepTop + 1, values);
        // For keepTop 10, two nested values in 11 and 12, the first result in 13 and values in 14
        // and 15, the rotation puts the values in 11 and 12, and this cut removes the rest.
        lua_settop(l, keepTop + values);
        state.RunTimeCount += values;
        // Replaces the whole capture in the log. Constant is the stack slot of the first value,
        // from which RunTimeValuesAbove later works out how many to drop.
        state.AddCapture(new CaptureEntry
        {
            Type = CaptureEntryType.Full, Kind = CaptureKind.RunTime, Position = start,
            Length = next - start, Constant = keepTop + 1, Number = values,
        });
        return next;
    }

    /// <summary>Index of the open entry that the capture log's entry at <paramref name="last"/> closes or belongs to.</summary>
    private static int FindOpen(MatchState state, int last)
    {
        // Counts closed captures still waiting for their open entry. Going back over Open, Open,
        // Close, the Close pairs with the second Open, so the first is returned; full entries
        // don't count.
        int depth = 0;
        for (int i = last; i >= 0; i--)
        {
            CaptureEntryType type = state.Captures[i].Type;
            if (type == CaptureEntryType.Close) depth++;
            else if (type == CaptureEntryType.Open)
            {
                if (depth == 0) return i;
                depth--;
            }
        }
        throw new InvalidOperationException("unbalanced capture log");
    }
}
