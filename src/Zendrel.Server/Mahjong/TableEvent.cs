namespace Zendrel.Server.Mahjong;

/// <summary>What happened at the table, in order; the link layer decides who may see which tiles.</summary>
public abstract record TableEvent;

public sealed record HandDealt(int Seat, IReadOnlyList<Tile> Tiles) : TableEvent;
public sealed record LackingChosen(int Seat, Suit Suit) : TableEvent;
public sealed record TileDrawn(int Seat, Tile Tile, bool KongReplacement) : TableEvent;
public sealed record TileDiscarded(int Seat, Tile Tile) : TableEvent;
public sealed record MeldLaid(int Seat, Meld Meld) : TableEvent;
public sealed record SeatWon(int Seat, WinRecord Win) : TableEvent;
public sealed record HandEnded(Settlement Settlement) : TableEvent;
