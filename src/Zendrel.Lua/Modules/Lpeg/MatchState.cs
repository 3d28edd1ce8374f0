using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// Everything one call of match works on: the subject, the Lua stack slots and the capture log. Values returned
/// by match-time captures sit on the Lua stack above the match's own slots, in the order of their log entries,
/// and leave it when a failure drops their entries.
/// </summary>
internal sealed unsafe class MatchState(IntPtr l, byte* subject, int length, int subjectIndex, int constantsIndex,
    int extraBase, int extraCount)
{
    public IntPtr L { get; } = l;
    public byte* Subject { get; } = subject;
    public int Length { get; } = length;
    public int SubjectIndex { get; } = subjectIndex;
    /// <summary>Stack slot of the pattern's constants table, 0 when it has none.</summary>
    public int ConstantsIndex { get; } = constantsIndex;
    public int ExtraBase { get; } = extraBase;
    public int ExtraCount { get; } = extraCount;

    /// <summary>Values of match-time captures on the Lua stack.</summary>
    public int RunTimeCount;

    // One log kept per thread for the next match; a match inside a match-time function makes its own.
    [ThreadStatic] private static CaptureEntry[]? _spareLog;

    public CaptureEntry[] Captures = TakeSpareLog();
    public int CaptureCount;

    private static CaptureEntry[] TakeSpareLog()
    {
        CaptureEntry[]? log = _spareLog;
        _spareLog = null;
        return log ?? new CaptureEntry[16];
    }

    /// <summary>Hands the capture log back for reuse once its values are on the stack.</summary>
    public void Release()
    {
        if (Captures.Length <= 4096) _spareLog = Captures;
    }

    public void AddCapture(in CaptureEntry entry)
    {
        if (CaptureCount == Captures.Length) Array.Resize(ref Captures, Captures.Length * 2);
        Captures[CaptureCount++] = entry;
    }

    /// <summary>Cuts the log back to <paramref name="count"/> entries, with the values of the match-time captures cut.</summary>
    public void DropCaptures(int count)
    {
        if (RunTimeCount > 0)
        {
            int dropped = RunTimeValuesAbove(count - 1);
            if (dropped > 0)
            {
                lua_settop(L, -dropped - 1);
                RunTimeCount -= dropped;
            }
        }
        CaptureCount = count;
    }

    /// <summary>How many match-time values the log entries after <paramref name="entry"/> hold (the top ones of the stack).</summary>
    public int RunTimeValuesAbove(int entry)
    {
        if (RunTimeCount == 0) return 0;
        for (int i = entry + 1; i < CaptureCount; i++)
        {
            ref CaptureEntry e = ref Captures[i];
            if (e.Kind == CaptureKind.RunTime && e.Type == CaptureEntryType.Full)
                return lua_gettop(L) - (int)e.Constant + 1;
        }
        return 0;
    }

    public void PushSubjectRange(int start, int end) => lua_pushlstring(L, Subject + start, (nuint)(end - start));

    public void PushConstant(long key)
    {
        if (ConstantsIndex == 0) throw new InvalidOperationException("pattern constant missing");
        lua_rawgeti(L, ConstantsIndex, key);
    }

    public void EnsureStack(int n)
    {
        if (lua_checkstack(L, n + 4) == 0) throw new LpegException("too many captures");
    }

    /// <summary>Calls the function under its arguments on the stack; a Lua error becomes an exception.</summary>
    public void Call(int nargs, int nresults)
    {
        if (PCall(L, nargs, nresults) != 0)
            throw new LuaCallbackException(luaL_ref(L, RegistryIndex));
    }
}
