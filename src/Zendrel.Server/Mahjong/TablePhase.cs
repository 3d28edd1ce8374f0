namespace Zendrel.Server.Mahjong;

public enum TablePhase : byte
{
    /// <summary>定缺: every seat picks the suit it will play without.</summary>
    ChoosingLacking,
    /// <summary>The current seat holds one tile more than a hand and must discard, kong or win.</summary>
    Turn,
    /// <summary>The seats that can use the last discard answer it.</summary>
    Claims,
    Ended,
}
