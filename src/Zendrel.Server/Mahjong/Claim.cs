namespace Zendrel.Server.Mahjong;

/// <summary>An answer to a discard.</summary>
public enum Claim : byte
{
    Pass,
    Pung,
    Kong,
    Win,
}

/// <summary>The claims a seat may make on the discard in play.</summary>
[Flags]
public enum ClaimOptions : byte
{
    None = 0,
    Pung = 1,
    Kong = 2,
    Win = 4,
}
