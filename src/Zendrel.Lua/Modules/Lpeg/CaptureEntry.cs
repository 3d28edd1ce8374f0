namespace Zendrel.Lua.Modules.Lpeg;

internal enum CaptureEntryType : byte
{
    Open,
    Close,
    /// <summary>A capture with no nested captures, its extent known at once.</summary>
    Full,
}

/// <summary>One record of the capture log the machine writes while matching.</summary>
internal struct CaptureEntry
{
    public CaptureEntryType Type;
    public CaptureKind Kind;
    /// <summary>Start of the capture (Open, Full) or its end (Close), as a 0-based offset.</summary>
    public int Position;
    public int Length;
    public long Constant;
    public int Number;

    public readonly int End => Position + Length;
}
