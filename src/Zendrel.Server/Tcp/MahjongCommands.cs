namespace Zendrel.Server;

/// <summary>Command numbers of 血战到底 on the game server (see docs/protocol.md).</summary>
public static class MahjongCommands
{
    public const ushort Main = 20;

    /// <summary>The player's seat; the computer players sit at 1, 2 and 3, in turn order.</summary>
    public const byte PlayerSeat = 0;

    public const ushort SubSit = 1;
    public const ushort SubLacking = 2;
    public const ushort SubDiscard = 3;
    public const ushort SubClaim = 4;
    public const ushort SubKong = 5;
    public const ushort SubWin = 6;
    public const ushort SubAuto = 7;

    public const ushort SubTable = 10;
    public const ushort SubLackingChosen = 11;
    public const ushort SubDrawn = 12;
    public const ushort SubDiscarded = 13;
    public const ushort SubMeld = 14;
    public const ushort SubWon = 15;
    public const ushort SubYourTurn = 16;
    public const ushort SubClaimOptions = 17;
    public const ushort SubRefused = 18;
    public const ushort SubResult = 19;
    public const ushort SubAutoPlay = 20;

    /// <summary>A tile, suit or seat not shown to this player.</summary>
    public const byte Hidden = 255;

    /// <summary>Coins won or lost per point of the settlement.</summary>
    public const int CoinsPerPoint = 100;
}
