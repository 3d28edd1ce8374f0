namespace Zendrel.Lua.Modules.Lpeg;

internal enum OpCode : byte
{
    /// <summary>Consumes <see cref="Instruction.Arg"/> bytes of any value.</summary>
    Any,
    Char,
    String,
    Set,
    /// <summary>Consumes every following byte in the set.</summary>
    Span,
    /// <summary>The tests consume nothing: they go on when the next byte qualifies, else jump to Arg.</summary>
    TestAny,
    TestChar,
    TestSet,
    Behind,
    Choice,
    Commit,
    /// <summary>Updates the top choice to the current position and captures, then jumps (a loop's next round).</summary>
    PartialCommit,
    /// <summary>Pops the top choice, going back to its position and captures (an and-predicate that held).</summary>
    BackCommit,
    Fail,
    FailTwice,
    Jump,
    Call,
    Return,
    OpenCapture,
    CloseCapture,
    /// <summary>A capture of the <see cref="Instruction.Arg"/> bytes just matched, with no nested captures.</summary>
    FullCapture,
    EmptyCapture,
    CloseRunTime,
    End,
}

/// <summary>One step of the parsing machine; <see cref="Arg"/> is a count or a jump target.</summary>
internal struct Instruction
{
    public OpCode Op;
    public CaptureKind Kind;
    public byte Char;
    public int Arg;
    public int Number;
    public long Constant;
    public bool[]? Set;
    public byte[]? Bytes;
}
