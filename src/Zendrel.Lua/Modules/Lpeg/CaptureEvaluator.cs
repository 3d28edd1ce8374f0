/*
 * Walks the log of captures recorded by a match and leaves their values on the Lua stack. PushAll
 * goes through the top-level captures, and PushCapture picks a handler by kind; handlers with
 * nested captures call back into PushCapture, so the recursion follows the nesting of the log.
 * They share one cursor, passed by reference, and a handler must leave it just past its own
 * capture, or the next one is read from the wrong place. Handlers return only a count, so scratch
 * values have to be gone from the stack, with the results on top, when they return.
 */
using System.Runtime.CompilerServices;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// Turns the capture log of a successful match into Lua values on the stack. A capture is either an open entry,
/// its nested captures and a close entry, or one full entry with its extent and no nested captures.
/// </summary>
internal sealed unsafe class CaptureEvaluator(MatchState state)
{
    private readonly IntPtr _l = state.L;
    /// <summary>
    /// Number of PushCapture calls in progress, held against the nesting limit.
    /// </summary>
    private int _depth;
    private CaptureEntry[] Log => state.Captures;

    /// <summary>Pushes the values of every top-level capture; returns how many.</summary>
    public int PushAll()
    {
        // The sum can be 0 although the log has entries, for example when it holds just a named
        // group; the caller then has to supply a result of its own.
        int n = 0;
        int i = 0;
        while (i < state.CaptureCount) n += PushCapture(ref i);
        return n;
    }

    /// <summary>
    /// Pushes the values nested in the capture at <paramref name="i"/> (the matched text when there are none,
    /// or always first when <paramref name="addWholeMatch"/>), moving <paramref name="i"/> past it.
    /// </summary>
    public int PushNestedValues(ref int i, bool addWholeMatch)
    {
        // The kind of this entry is not looked at, only its extent and what is nested in it. That
        // is how PushTable and PushBackref reach the values of a named group, which PushCapture
        // itself passes over.
        CaptureEntry entry = Log[i++];
        state.EnsureStack(1);
        if (entry.Type == CaptureEntryType.Full)
        {
            state.PushSubjectRange(entry.Position, entry.End);
            return 1;
        }
        int n = 0;
        while (Log[i].Type != CaptureEntryType.Close) n += PushCapture(ref i);
        int end = Log[i++].Position;
        // n is also 0 when nested captures exist but yield nothing, so at least one value is
        // pushed on every path. PushOneNestedValue and its callers count on that.
        if (addWholeMatch || n == 0)
        {
            state.EnsureStack(1);
            state.PushSubjectRange(entry.Position, end);
            n++;
            // The whole match was pushed last but must come first: with two nested values, a b
            // whole becomes whole a b. When it is the only value the rotation changes nothing.
            if (addWholeMatch) lua_rotate(_l, -n, 1);
        }
        return n;
    }

    /// <summary>Moves <paramref name="i"/> past the nested captures of the entry at <paramref name="i"/>; returns where it ends.</summary>
    private int Skip(ref int i)
    {
        CaptureEntry entry = Log[i++];
        if (entry.Type == CaptureEntryType.Full) return entry.End;
        // Counts the open entries met inside, so that only the matching close ends the loop. For
        // Open Open Close Close the second Open raises depth to 1, the first Close brings it back
        // to 0, and the last Close finds 0 and returns.
        int depth = 0;
        while (true)
        {
            CaptureEntry e = Log[i++];
            if (e.Type == CaptureEntryType.Open) depth++;
            else if (e.Type == CaptureEntryType.Close && depth-- == 0) return e.Position;
        }
    }

    /// <summary>
    /// Keeps the first value and drops the rest, so exactly one value is added to the stack.
    /// </summary>
    private void PushOneNestedValue(ref int i)
    {
        int n = PushNestedValues(ref i, addWholeMatch: false);
        if (n > 1) Pop(_l, n - 1);
    }

    private int PushCapture(ref int i)
    {
        // Nesting in the pattern becomes recursion here. This throws an exception that can be
        // caught, where a real stack overflow would end the process.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        if (++_depth > LpegLimits.MaxCaptureNesting) throw new LpegException("subcapture nesting too deep");
        try
        {
            state.EnsureStack(4);
            CaptureEntry entry = Log[i];
            switch (entry.Kind)
            {
                case CaptureKind.Simple: return PushNestedValues(ref i, addWholeMatch: true);
                case CaptureKind.Group: return PushNestedValues(ref i, addWholeMatch: false);
                // Yields nothing in place: the values are fetched by PushTable, as a field, or by
                // PushBackref. The cursor still has to pass the nested entries.
                case CaptureKind.NamedGroup:
                    Skip(ref i);
                    return 0;
                case CaptureKind.Position:
                    i++;
                    // Log offsets count from 0 and Lua positions from 1, so a capture at the start
                    // of the subject gives 1.
                    lua_pushinteger(_l, entry.Position + 1);
                    return 1;
                case CaptureKind.Constant: return PushConstantValues(ref i, entry);
                case CaptureKind.Argument:
                    i++;
                    if (entry.Number > state.ExtraCount)
                        throw new LpegException($"reference to absent extra argument #{entry.Number}");
                    // Extra arguments count from 1, so number 1 is at ExtraBase itself.
                    lua_pushvalue(_l, state.ExtraBase + entry.Number - 1);
                    return 1;
                case CaptureKind.Backref: return PushBackref(ref i, entry);
                case CaptureKind.Table: return PushTable(ref i);
                case CaptureKind.Substitution: return PushSubstitution(ref i);
                case CaptureKind.String: return PushFormatted(ref i, entry);
                case CaptureKind.Number: return PushNumbered(ref i, entry);
                case CaptureKind.Query: return PushQuery(ref i, entry);
                case CaptureKind.Function: return PushFunctionResults(ref i, entry);
                case CaptureKind.Fold: return PushFold(ref i, entry);
                // Here Constant is a stack index, not a number for PushConstant: the Number values
                // stand in consecutive slots from there and are copied to the top.
                case CaptureKind.RunTime:
                    i++;
                    state.EnsureStack(entry.Number);
                    for (int k = 0; k < entry.Number; k++) lua_pushvalue(_l, (int)entry.Constant + k);
                    return entry.Number;
                default:
                    throw new InvalidOperationException("unexpected capture in log");
            }
        }
        finally
        {
            _depth--;
        }
    }

    /// <summary>
    /// The constants are packed in one Lua table. Its elements are pushed above it, then the table
    /// is rotated to the top and popped, which leaves just the elements. The count comes from the
    /// entry and not from the table's length, so nil elements are pushed as well.
    /// </summary>
    private int PushConstantValues(ref int i, CaptureEntry entry)
    {
        i++;
        state.EnsureStack(entry.Number + 1);
        state.PushConstant(entry.Constant);
        int values = lua_gettop(_l);
        for (int k = 1; k <= entry.Number; k++) lua_rawgeti(_l, values, k);
        lua_rotate(_l, values, -1);
        Pop(_l, 1);
        return entry.Number;
    }

    /// <summary>
    /// Evaluates the named group again at each reference. The group has its own cursor, so i moves
    /// only past the back reference entry.
    /// </summary>
    private int PushBackref(ref int i, CaptureEntry entry)
    {
        int group = FindGroup(i, entry.Constant);
        i++;
        return PushNestedValues(ref group, addWholeMatch: false);
    }

    // The most recent complete named group before the entry at 'from' whose name equals the given constant;
    // groups nested in other complete captures are not looked at.
    private int FindGroup(int from, long name)
    {
        state.PushConstant(name);
        try
        {
            for (int j = from - 1; j >= 0; j--)
            {
                int start;
                if (Log[j].Type == CaptureEntryType.Close) start = FindOpen(j);
                else if (Log[j].Type == CaptureEntryType.Full) start = j;
                else continue; // an enclosing capture, not complete yet
                // Continues the scan from the start of this capture, so that the entries nested in
                // it are not searched.
                j = start;
                if (Log[start].Kind != CaptureKind.NamedGroup) continue;
                state.PushConstant(Log[start].Constant);
                bool same = lua_rawequal(_l, -1, -2) != 0;
                Pop(_l, 1);
                if (same) return start;
            }
            throw new LpegException($"back reference '{ToText(_l, -1)}' not found");
        }
        finally
        {
            Pop(_l, 1);
        }
    }

    /// <summary>
    /// The mirror image of Skip: walks backwards, counting close entries, until the open entry that
    /// pairs with the given close.
    /// </summary>
    private int FindOpen(int close)
    {
        int depth = 0;
        for (int j = close - 1; j >= 0; j--)
        {
            if (Log[j].Type == CaptureEntryType.Close) depth++;
            else if (Log[j].Type == CaptureEntryType.Open && depth-- == 0) return j;
        }
        throw new InvalidOperationException("unbalanced capture log");
    }

    /// <summary>
    /// Builds one table: a named group sets the field with its name, and the values of other
    /// captures are appended from index 1.
    /// </summary>
    private int PushTable(ref int i)
    {
        CaptureEntry entry = Log[i++];
        lua_createtable(_l, 0, 0);
        if (entry.Type == CaptureEntryType.Full) return 1;
        int table = lua_gettop(_l);
        long next = 1;
        while (Log[i].Type != CaptureEntryType.Close)
        {
            if (Log[i].Kind == CaptureKind.NamedGroup)
            {
                state.PushConstant(Log[i].Constant);
                PushOneNestedValue(ref i);
                lua_rawset(_l, table);
                continue;
            }
            int n = PushCapture(ref i);
            // lua_rawseti pops the top value, so the last one is stored first. With next at 3 and
            // two values, the top goes to index 4 and the one below to 3.
            for (int k = n - 1; k >= 0; k--) lua_rawseti(_l, table, next + k);
            next += n;
        }
        i++;
        return 1;
    }

    /// <summary>
    /// Rebuilds the matched text with each nested capture replaced by its first value. For subject
    /// abc with a nested capture over offsets 1 to 2 that gives X, the pieces are a, X and c, so
    /// the result is aXc.
    /// </summary>
    private int PushSubstitution(ref int i)
    {
        CaptureEntry entry = Log[i++];
        if (entry.Type == CaptureEntryType.Full)
        {
            state.PushSubjectRange(entry.Position, entry.End);
            return 1;
        }
        var text = new List<byte>();
        int current = entry.Position;
        while (Log[i].Type != CaptureEntryType.Close)
        {
            CaptureEntry nested = Log[i];
            Append(text, current, nested.Position);
            int end = PushCaptureKeepingEnd(ref i, out int n);
            // A capture without a value keeps its original text. Numbers pass the lua_isstring
            // test too and are inserted as text.
            if (n == 0) Append(text, nested.Position, end);
            else if (lua_isstring(_l, -1) != 0) text.AddRange(ToBytes(_l, -1));
            else throw new LpegException($"invalid replacement value (a {TypeName(_l, -1)})");
            Pop(_l, n);
            current = end;
        }
        Append(text, current, Log[i++].Position);
        PushBytes(_l, [.. text]);
        return 1;
    }

    // Evaluates one capture leaving at most its first value on top; returns where its match ended.
    private int PushCaptureKeepingEnd(ref int i, out int values)
    {
        int from = i;
        values = PushCapture(ref i);
        if (values > 1) Pop(_l, values - 1);
        values = Math.Min(values, 1);
        // The cursor is already past the capture, so for an open entry the close entry is the one
        // just before it, and its position is the end.
        return Log[from].Type == CaptureEntryType.Full ? Log[from].End : Log[i - 1].Position;
    }

    private void Append(List<byte> text, int from, int to)
    {
        for (int k = from; k < to; k++) text.Add(state.Subject[k]);
    }

    /// <summary>
    /// First lays the values that the format can refer to in the slots above bottom, then expands
    /// the format. %1 to %9 read slots bottom + 1 to bottom + 9, and %0 is the whole match.
    /// </summary>
    private int PushFormatted(ref int i, CaptureEntry entry)
    {
        int bottom = lua_gettop(_l);
        List<int>? valueless = null;
        int start = entry.Position, matchEnd;
        i++;
        if (entry.Type == CaptureEntryType.Full)
        {
            matchEnd = entry.End;
        }
        else
        {
            while (Log[i].Type != CaptureEntryType.Close)
            {
                if (Log[i].Kind == CaptureKind.Simple)
                {
                    // A simple capture keeps all its values, the whole match and then the nested
                    // ones, each with an index of its own. Other kinds fill just one slot.
                    PushCapture(ref i);
                    continue;
                }
                PushCaptureKeepingEnd(ref i, out int n);
                if (n == 0)
                {
                    (valueless ??= []).Add(lua_gettop(_l) + 1 - bottom);
                    // The nil holds the slot so that later indexes do not shift; its index is
                    // noted in valueless, and the format fails only if it refers to it.
                    state.EnsureStack(1);
                    lua_pushnil(_l);
                }
            }
            matchEnd = Log[i++].Position;
        }
        int count = lua_gettop(_l) - bottom;

        state.PushConstant(entry.Constant);
        // The bytes are copied out before the string leaves the stack.
        byte[] format = ToBytes(_l, -1).ToArray();
        Pop(_l, 1);
        var text = new List<byte>(format.Length);
        for (int k = 0; k < format.Length; k++)
        {
            if (format[k] != '%')
            {
                text.Add(format[k]);
                continue;
            }
            if (++k == format.Length) throw new LpegException("invalid use of '%' in replacement string");
            byte c = format[k];
            if (c < '0' || c > '9')
            {
                // After %, a character that is not a digit stands for itself, so %% gives a single
                // %.
                text.Add(c);
                continue;
            }
            int index = c - '0';
            if (index == 0)
            {
                Append(text, start, matchEnd);
                continue;
            }
            if (index > count) throw new LpegException($"invalid capture index (%{index} in replacement string)");
            if (valueless?.Contains(index) == true) throw new LpegException($"no values in capture index {index}");
            int slot = bottom + index;
            if (lua_isstring(_l, slot) == 0)
                throw new LpegException($"invalid capture value (a {TypeName(_l, slot)})");
            // Reads the text through a copy, so that the slot keeps its value for further uses of
            // the same index.
            lua_pushvalue(_l, slot);
            text.AddRange(ToBytes(_l, -1));
            Pop(_l, 1);
        }
        lua_settop(_l, bottom);
        PushBytes(_l, [.. text]);
        return 1;
    }

    /// <summary>
    /// Selects one nested value by its number, counted from 1; number 0 yields no values at all.
    /// With no nested captures, number 1 is the matched text.
    /// </summary>
    private int PushNumbered(ref int i, CaptureEntry entry)
    {
        if (entry.Number == 0)
        {
            Skip(ref i);
            return 0;
        }
        int bottom = lua_gettop(_l);
        int n = PushNestedValues(ref i, addWholeMatch: false);
        if (entry.Number > n) throw new LpegException($"no capture '{entry.Number}'");
        // Moves the chosen value to the first slot and cuts off the rest. Where it is already
        // first, the copy changes nothing.
        lua_copy(_l, bottom + entry.Number, bottom + 1);
        lua_settop(_l, bottom + 1);
        return 1;
    }

    /// <summary>
    /// Looks up the first nested value in the table given as constant. A nil result yields no
    /// value, while false counts as one.
    /// </summary>
    private int PushQuery(ref int i, CaptureEntry entry)
    {
        state.PushConstant(entry.Constant);
        PushOneNestedValue(ref i);
        if (lua_getmetatable(_l, -2) == 0)
        {
            lua_rawget(_l, -2);
        }
        else
        {
            // The table has a metatable: index it through Lua so __index applies.
            Pop(_l, 1);
            lua_pushvalue(_l, UpvalueIndex(LpegModule.IndexerUpvalue));
            lua_rotate(_l, -3, 1);
            state.Call(2, 1);
            // The call consumed the table, so a nil is put in its place to give both branches the
            // same stack shape.
            lua_pushnil(_l);
            lua_rotate(_l, -2, 1);
        }
        // Stack: table (or nil), value.
        lua_rotate(_l, -2, 1);
        Pop(_l, 1);
        if (lua_type(_l, -1) == TNil)
        {
            Pop(_l, 1);
            return 0;
        }
        return 1;
    }

    /// <summary>
    /// The function goes on the stack before its arguments, as a Lua call needs. The call replaces
    /// them all with its results, so what lies above bottom afterwards is the count.
    /// </summary>
    private int PushFunctionResults(ref int i, CaptureEntry entry)
    {
        int bottom = lua_gettop(_l);
        state.PushConstant(entry.Constant);
        int n = PushNestedValues(ref i, addWholeMatch: false);
        state.Call(n, MultipleResults);
        return lua_gettop(_l) - bottom;
    }

    /// <summary>
    /// The accumulator lives in slot bottom + 1 throughout. It starts as the first value of the
    /// first nested capture; every further capture calls the function with the accumulator and its
    /// own values. Folding 1, 2, 3 with addition takes it from 1 to 3 to 6.
    /// </summary>
    private int PushFold(ref int i, CaptureEntry entry)
    {
        i++;
        if (entry.Type == CaptureEntryType.Full) throw new LpegException("no initial value for fold capture");
        int bottom = lua_gettop(_l);
        if (Log[i].Type == CaptureEntryType.Close || PushCapture(ref i) == 0)
            throw new LpegException("no initial value for fold capture");
        lua_settop(_l, bottom + 1);
        while (Log[i].Type != CaptureEntryType.Close)
        {
            state.PushConstant(entry.Constant);
            lua_pushvalue(_l, bottom + 1);
            int n = PushCapture(ref i);
            // n may be 0; the function is then called with the accumulator alone.
            state.Call(n + 1, 1);
            lua_copy(_l, -1, bottom + 1);
            lua_settop(_l, bottom + 1);
        }
        i++;
        return 1;
    }
}
