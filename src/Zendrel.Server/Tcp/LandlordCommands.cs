namespace Zendrel.Server;

/// <summary>Command numbers of 斗地主 on the game server (see docs/protocol.md).</summary>
public static class LandlordCommands
{
    public const ushort Main = 30;

    /// <summary>The player's seat; the computer players sit at 1 and 2.</summary>
    public const byte PlayerSeat = 0;

    public const ushort SubStart = 1;
    public const ushort SubBid = 2;
    public const ushort SubPlay = 3;
    public const ushort SubPass = 4;
    public const ushort SubHint = 5;

    public const ushort SubDealt = 10;
    public const ushort SubBidMade = 11;
    public const ushort SubLandlord = 12;
    public const ushort SubPlayed = 13;
    public const ushort SubPassed = 14;
    public const ushort SubRefused = 15;
    public const ushort SubResult = 16;
    public const ushort SubHinted = 17;
    public const ushort SubTable = 18;

    /// <summary>In a play: let the server read the combination. As a seat: nobody.</summary>
    public const byte None = 255;

    public const byte BidDeclineCall = 0;
    public const byte BidCall = 1;
    public const byte BidDeclineRob = 2;
    public const byte BidRob = 3;

    /// <summary>Coins won or lost per point of the settlement (the base score is one point).</summary>
    public const int CoinsPerPoint = 100;

    public const byte ResultSpring = 1;
    public const byte ResultReverseSpring = 2;
}
