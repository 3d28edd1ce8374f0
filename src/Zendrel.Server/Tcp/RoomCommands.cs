namespace Zendrel.Server;

/// <summary>Command numbers of the hall's room list on the game server (see docs/protocol.md).</summary>
public static class RoomCommands
{
    public const ushort Main = 5;

    public const ushort SubList = 1;
    public const ushort SubListPart = 2;
    public const ushort SubEnter = 3;
    public const ushort SubEntered = 4;

    public const byte EnterOk = 0;
    public const byte EnterTooFewCoins = 1;
    public const byte EnterNoSuchRoom = 2;

    /// <summary>Body bytes of one list packet at most, so that a packet never reaches the format's limit.</summary>
    public const int MaxListPartBytes = 60_000;
}
