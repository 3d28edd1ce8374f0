namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>What the reference servers offer the hall: the rooms of each game and the announcements of the banner.</summary>
    public HallSettings Hall { get; set; } = new();
}

/// <summary>One kind of room: every game offers <see cref="HallSettings.RoomsPerTier"/> rooms of each tier.</summary>
public sealed class RoomTier
{
    public string Name { get; set; } = "";
    /// <summary>Coins one point of a hand is worth at its tables.</summary>
    public int BaseScore { get; set; } = 1;
    /// <summary>Coins a player must hold to enter.</summary>
    public long MinCoins { get; set; }
}

public sealed class HallSettings : ISettingsSection
{
    /// <summary>Most rooms of one game: the room list must stay a few packets long.</summary>
    public const int MaxRooms = 2000;
    const double MaxSeconds = 24 * 60 * 60;

    /// <summary>The kinds of room, cheapest first.</summary>
    public List<RoomTier> RoomTiers { get; set; } =
    [
        new() { Name = "新手场", BaseScore = 1, MinCoins = 0 },
        new() { Name = "初级场", BaseScore = 10, MinCoins = 1_000 },
        new() { Name = "中级场", BaseScore = 100, MinCoins = 20_000 },
        new() { Name = "高级场", BaseScore = 1_000, MinCoins = 200_000 },
    ];

    /// <summary>Rooms of each tier in every game's list.</summary>
    public int RoomsPerTier { get; set; } = 2;

    /// <summary>Texts the chat server sends to every logged-in player, one every <see cref="AnnouncementSeconds"/>.</summary>
    public List<string> Announcements { get; set; } =
    [
        "欢迎来到星河棋牌！新玩家登录即送 10,000 金币，祝您游戏愉快。",
        "高级场今晚八点开启双倍积分活动，快来挑战！",
        "文明游戏，拒绝赌博；适度娱乐，理性消费。",
    ];

    public double AnnouncementSeconds { get; set; } = 20;

    /// <summary>The name the banner shows before an announcement.</summary>
    public string AnnouncementSender { get; set; } = "系统公告";

    public void Validate(string section, List<string> problems)
    {
        if (RoomTiers is null || RoomTiers.Count == 0) problems.Add($"{section}.roomTiers must list at least one tier");
        else
            foreach (var tier in RoomTiers)
                if (tier is null || string.IsNullOrWhiteSpace(tier.Name) || tier.BaseScore < 1 || tier.MinCoins < 0 || tier.MinCoins > uint.MaxValue)
                    problems.Add($"{section}.roomTiers: each tier needs a name, a baseScore of at least 1 and minCoins from 0 to {uint.MaxValue}");
        if (RoomsPerTier < 1 || RoomsPerTier * (long)(RoomTiers?.Count ?? 1) > MaxRooms)
            problems.Add($"{section}.roomsPerTier must be at least 1, and all the rooms of a game at most {MaxRooms}");
        if (Announcements is null || Announcements.Exists(a => a is null || a.Length is 0 or > 500))
            problems.Add($"{section}.announcements must be texts of 1 to 500 characters");
        if (!(AnnouncementSeconds > 0 && AnnouncementSeconds <= MaxSeconds))
            problems.Add($"{section}.announcementSeconds must be above 0 and at most {MaxSeconds} seconds");
        if (string.IsNullOrWhiteSpace(AnnouncementSender) || AnnouncementSender.Length > 32)
            problems.Add($"{section}.announcementSender must be a name of 1 to 32 characters");
    }
}
