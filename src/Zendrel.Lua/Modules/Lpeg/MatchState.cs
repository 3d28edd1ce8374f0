using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>Everything one call of match works on: the subject, the Lua stack slots and the capture log.</summary>
internal sealed unsafe class MatchState
{
    private readonly int _runTimeSlot;
    private bool _hasRunTimeTable;
    private long _runTimeCount;

    /// <param name="runTimeSlot">A stack slot holding nil, taken for match-time values when needed.</param>
    public MatchState(IntPtr l, byte* subject, int length, int subjectIndex, int constantsIndex, int extraBase,
        int extraCount, int runTimeSlot)
    {
        _runTimeSlot = runTimeSlot;
        L = l;
        Subject = subject;
        Length = length;
        SubjectIndex = subjectIndex;
        ConstantsIndex = constantsIndex;
        ExtraBase = extraBase;
        ExtraCount = extraCount;
    }

    public IntPtr L { get; }
    public byte* Subject { get; }
    public int Length { get; }
    public int SubjectIndex { get; }
    /// <summary>Stack slot of the pattern's constants table, 0 when it has none.</summary>
    public int ConstantsIndex { get; }
    public int ExtraBase { get; }
    public int ExtraCount { get; }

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

    /// <summary>Moves the top <paramref name="count"/> values into the match's value table; returns the first key.</summary>
    public long StoreRunTimeValues(int count)
    {
        if (!_hasRunTimeTable)
        {
            lua_createtable(L, count, 0);
            lua_copy(L, -1, _runTimeSlot);
            Pop(L, 1);
            _hasRunTimeTable = true;
        }
        long first = _runTimeCount + 1;
        for (int i = count; i >= 1; i--) lua_rawseti(L, _runTimeSlot, first + i - 1);
        _runTimeCount += count;
        return first;
    }

    public void PushRunTimeValue(long key) => lua_rawgeti(L, _runTimeSlot, key);
}
