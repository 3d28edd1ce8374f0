namespace Zendrel.Lua.Modules.Lpeg;

internal enum CaptureKind : byte
{
    Simple,
    Constant,
    Position,
    Substitution,
    Table,
    Group,
    NamedGroup,
    Backref,
    Argument,
    Fold,
    MatchTime,
    String,
    Number,
    Query,
    Function,
    /// <summary>Values returned by a match-time capture, kept in the match's value table.</summary>
    RunTime,
}
