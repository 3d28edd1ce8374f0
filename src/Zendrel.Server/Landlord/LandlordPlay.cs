namespace Zendrel.Server.Landlord;

/// <summary>A play on the table: who made it, what it is and the cards themselves.</summary>
public sealed record LandlordPlay(int Seat, LandlordMove Move, IReadOnlyList<byte> Cards);
