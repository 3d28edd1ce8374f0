namespace Zendrel.Server;

/// <summary>Command numbers of 翻牌比大小 on the game server (see docs/protocol.md).</summary>
public static class HighCardCommands
{
    public const ushort Main = 40;

    public const ushort SubBalance = 1;
    public const ushort SubBet = 2;
    public const ushort SubReveal = 3;

    public const ushort SubCoins = 10;
    public const ushort SubDealt = 11;
    public const ushort SubResult = 12;
    public const ushort SubRefused = 15;
}
