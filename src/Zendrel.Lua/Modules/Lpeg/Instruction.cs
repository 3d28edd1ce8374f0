namespace Zendrel.Lua.Modules.Lpeg;

internal enum OpCode : byte
{
    Any,
    String,
    Set,
    Span,
    /// <summary>Goes on when the next byte is in the set, else jumps; consumes nothing.</summary>
    TestSet,
    Behind,
    Choice,
    Commit,
    PartialCommit,
    BackCommit,
    Fail,
    FailTwice,
    Jump,
    Call,
    Return,
    OpenCapture,
    CloseCapture,
    EmptyCapture,
    CloseRunTime,
    End,
}

/// <summary>One step of the parsing machine; <see cref="Arg"/> is a count or a jump target.</summary>
internal struct Instruction
{
    public OpCode Op;
    public CaptureKind Kind;
    public int Arg;
    public int Number;
    public long Constant;
    public ByteSet? Set;
    public byte[]? Bytes;
}
