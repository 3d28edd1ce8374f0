namespace Zendrel.Server;

/// <summary>A room of a game's list: its level (1, 2, ... in list order) is what a player asks to enter.</summary>
public sealed record Room(ushort Level, string Name, uint BaseScore, uint MinCoins)
{
    /// <summary>The rooms every game offers under these settings: each tier's rooms in turn, numbered within the tier.</summary>
    public static IReadOnlyList<Room> From(HallSettings hall)
    {
        ArgumentNullException.ThrowIfNull(hall);
        var rooms = new List<Room>();
        foreach (var tier in hall.RoomTiers)
            for (int i = 1; i <= hall.RoomsPerTier; i++)
                rooms.Add(new Room((ushort)(rooms.Count + 1), tier.Name + " " + i + "号", (uint)tier.BaseScore, (uint)tier.MinCoins));
        return rooms;
    }
}
