/*
 * Tests the room list, the room entry check and the timed announcements with hall settings chosen
 * for the purpose. InitializeAsync starts the servers with Hall, and a test that needs other
 * settings disposes them and calls Start again. ListAsync, EnterAsync and NextAnnouncementAsync
 * turn the packets into plain values and check the command on the way, so the tests compare only
 * results. Clients come from Player or are added to _clients by hand, and DisposeAsync closes them
 * before the servers.
 */
namespace Zendrel.Server.Tests;

/// <summary>The hall's commands: the room list and the room entry on the game server, the announcements of the chat server.</summary>
public class HallCommandTests : IAsyncLifetime
{
    static readonly TCP_Command ListPart = new(RoomCommands.Main, RoomCommands.SubListPart);
    static readonly TCP_Command Entered = new(RoomCommands.Main, RoomCommands.SubEntered);
    static readonly TCP_Command Announcement = new(DemoCommands.MainChat, DemoCommands.SubAnnouncement);

    /// <summary>
    /// Two tiers of two rooms give the levels 1 to 4: 1 and 2 need no coins, 3 and 4 need 200,000.
    /// The announcement interval is short so that a test can wait for several of them.
    /// </summary>
    static readonly HallSettings Hall = new()
    {
        RoomTiers =
        [
            new() { Name = "新手场", BaseScore = 1, MinCoins = 0 },
            new() { Name = "高级场", BaseScore = 1000, MinCoins = 200_000 },
        ],
        RoomsPerTier = 2,
        Announcements = ["一", "二", "三"],
        AnnouncementSeconds = 0.3,
        AnnouncementSender = "系统公告",
    };

    RunningServers _running = null!;
    readonly List<TestClient> _clients = [];

    public Task InitializeAsync() => Start(Hall);

    /// <summary>
    /// Replaces _running without disposing the old value; a caller that starts a second time has to
    /// dispose the first servers itself.
    /// </summary>
    Task Start(HallSettings hall)
    {
        _running = new RunningServers(hall: hall);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var client in _clients) await client.DisposeAsync();
        await _running.DisposeAsync();
    }

    /// <summary>
    /// The key must belong to the server passed in, since the game and chat servers are validated
    /// with different keys.
    /// </summary>
    async Task<TestClient> Player(LinkServer server, string key, uint userId)
    {
        var client = await TestClient.ConnectAsync(server.Port, key);
        _clients.Add(client);
        await client.LoginOkAsync(userId, "p" + userId);
        return client;
    }

    Task<TestClient> GamePlayer(uint userId) => Player(_running.Servers.Game, RunningServers.Net.GameValidateKey, userId);

    /// <summary>
    /// As a record it compares by value, which lets a whole list of rooms be checked with one
    /// Assert.Equal. The parameters stand in the order of the fields in the packet.
    /// </summary>
    sealed record ListedRoom(ushort Level, string Name, uint BaseScore, uint MinCoins);

    /// <summary>Asks for a game's rooms and reads every part of the answer: the address, the total and the rooms in order.</summary>
    static async Task<(string Ip, ushort Port, List<ListedRoom> Rooms, int Parts)> ListAsync(TestClient client, ushort game)
    {
        var ask = new PacketBody();
        ask.WriteUInt16(game);
        await client.SendAsync(RoomCommands.Main, RoomCommands.SubList, ask);
        var rooms = new List<ListedRoom>();
        int parts = 0, total;
        string ip;
        ushort port;
        // The total is known only after the first part, so the loop reads before it tests; an
        // empty list would still take one part.
        do
        {
            var (command, body) = await client.NextAsync();
            Assert.Equal(ListPart, command);
            Assert.Equal(game, body.ReadUInt16());
            (ip, port, total) = (body.ReadString(), body.ReadUInt16(), body.ReadUInt16());
            // Each part states the index of its first room. It must equal the number of rooms read
            // so far, so a lost, repeated or reordered part fails here.
            Assert.Equal(rooms.Count, body.ReadUInt16());
            var count = body.ReadUInt16();
            // Arguments are evaluated from left to right, so the reads consume level, name, base
            // score and coins in that order.
            for (int i = 0; i < count; i++) rooms.Add(new ListedRoom(body.ReadUInt16(), body.ReadString(), body.ReadUInt32(), body.ReadUInt32()));
            parts++;
        } while (rooms.Count < total);
        return (ip, port, rooms, parts);
    }

    /// <summary>
    /// The answer has the same fields whether the entry is granted or refused, so one method serves
    /// both; the reason is empty on success.
    /// </summary>
    static async Task<(byte Code, ushort Game, ushort Level, uint Coins, string Reason)> EnterAsync(TestClient client, ushort game, ushort level)
    {
        var ask = new PacketBody();
        ask.WriteUInt16(game);
        ask.WriteUInt16(level);
        await client.SendAsync(RoomCommands.Main, RoomCommands.SubEnter, ask);
        var (command, body) = await client.NextAsync();
        Assert.Equal(Entered, command);
        return (body.ReadByte(), body.ReadUInt16(), body.ReadUInt16(), body.ReadUInt32(), body.ReadString());
    }

    [Fact]
    public async Task The_room_list_names_the_rooms_of_each_tier_with_the_address_to_enter_them()
    {
        var client = await GamePlayer(1);

        var (ip, port, rooms, parts) = await ListAsync(client, 2);

        Assert.Equal(("127.0.0.1", (ushort)_running.Servers.Game.Port, 1), (ip, port, parts));
        Assert.Equal(
            [new(1, "新手场 1号", 1, 0), new(2, "新手场 2号", 1, 0), new(3, "高级场 1号", 1000, 200_000), new(4, "高级场 2号", 1000, 200_000)],
            rooms);
    }

    [Fact]
    public async Task A_long_list_comes_in_parts_that_each_fit_a_packet()
    {
        // Start overwrites _running, so the servers from InitializeAsync must be disposed now.
        // DisposeAsync will see only the second ones.
        await _running.DisposeAsync();
        await Start(new HallSettings { RoomTiers = [new() { Name = "一个名字相当长的房间等级", BaseScore = 5, MinCoins = 10 }], RoomsPerTier = HallSettings.MaxRooms });
        var client = await GamePlayer(1);

        var (_, _, rooms, parts) = await ListAsync(client, 1);

        Assert.Equal(HallSettings.MaxRooms, rooms.Count);
        Assert.True(parts > 1);
        // The levels must run from 1 to the maximum without a gap or a repeat across the borders
        // of the parts.
        Assert.Equal(Enumerable.Range(1, HallSettings.MaxRooms).Select(i => (ushort)i), rooms.Select(r => r.Level));
        Assert.Equal("一个名字相当长的房间等级 2000号", rooms[^1].Name);
    }

    /// <summary>
    /// A new player holds 10,000 coins. Room 2 needs none and opens, room 3 needs 200,000 and is
    /// refused, level 9 lies past the four rooms, and game 0 is refused although level 1 exists.
    /// </summary>
    public static TheoryData<ushort, ushort, byte, string> Entries => new()
    {
        { 1, 2, RoomCommands.EnterOk, "" },
        { 3, 3, RoomCommands.EnterTooFewCoins, "金币不足：高级场 1号需要 200,000 金币，您有 10,000 金币" },
        { 1, 9, RoomCommands.EnterNoSuchRoom, "没有这个房间" },
        { 0, 1, RoomCommands.EnterNoSuchRoom, "没有这个房间" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task The_entry_is_checked_against_the_coins_the_server_holds_for_the_player(ushort game, ushort level, byte code, string reason)
    {
        var client = await GamePlayer(7);

        var answer = await EnterAsync(client, game, level);

        // Game, level and coins held are sent back even on a refusal.
        Assert.Equal((code, game, level, (uint)CoinAccounts.StartCoins, reason), answer);
    }

    [Fact]
    public async Task Coins_won_open_a_room_that_was_refused()
    {
        var client = await GamePlayer(8);
        var refused = await EnterAsync(client, 1, 3);

        // 10,000 + 190,000 gives exactly the 200,000 that room 3 asks for, so this also checks
        // that the minimum itself is enough.
        _running.Servers.Game.Coins.Settle(8, 190_000);
        var entered = await EnterAsync(client, 1, 3);

        Assert.Equal(RoomCommands.EnterTooFewCoins, refused.Code);
        Assert.Equal((RoomCommands.EnterOk, 200_000u), (entered.Code, entered.Coins));
    }

    [Fact]
    public async Task Room_commands_before_login_and_short_bodies_are_ignored()
    {
        var client = await TestClient.ConnectAsync(_running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        _clients.Add(client);
        // Two bytes are a complete list request, a single 16-bit game number, so only the missing
        // login can be the reason to ignore it.
        await client.SendAsync(RoomCommands.Main, RoomCommands.SubList, [1, 0]);
        await client.LoginOkAsync(9, "p9");
        // An entry request needs a game and a level, four bytes in all; half of that is malformed
        // even after login.
        await client.SendAsync(RoomCommands.Main, RoomCommands.SubEnter, [1, 0]);

        Assert.Empty(await client.SyncAsync());
        Assert.Contains(_running.Log, l => l.Contains("command (5, 1) before login ignored", StringComparison.Ordinal));
        Assert.Contains(_running.Log, l => l.Contains("malformed command (5, 3) ignored", StringComparison.Ordinal));
    }

    static async Task<(string Sender, string Text)> NextAnnouncementAsync(TestClient client)
    {
        var (command, body) = await client.NextAsync();
        Assert.Equal(Announcement, command);
        return (body.ReadString(), body.ReadString());
    }

    [Fact]
    public async Task The_chat_server_announces_the_current_text_at_login_then_the_next_ones_to_everyone_in_turn()
    {
        var first = await Player(_running.Servers.Chat, RunningServers.Net.ChatValidateKey, 1);
        var atLogin = await NextAnnouncementAsync(first);
        var second = await Player(_running.Servers.Chat, RunningServers.Net.ChatValidateKey, 2);
        // The timer may have moved on between the two logins, so this text is later checked only
        // for being one of the three.
        var secondAtLogin = await NextAnnouncementAsync(second);

        // Four texts out of three force the rotation to wrap once, and they contain each text at
        // least once, which is why the second client's text must be among them.
        var toFirst = new List<string>();
        while (toFirst.Count < 4) toFirst.Add((await NextAnnouncementAsync(first)).Text);
        var toSecond = (await NextAnnouncementAsync(second)).Text;

        Assert.Equal("系统公告", atLogin.Sender);
        Assert.Equal("一", atLogin.Text);
        Assert.Contains(secondAtLogin.Text, Hall.Announcements);
        // The first text received depends on timing, so the expected order is built from it:
        // starting at index 1, the indexes 1, 2, 3, 4 modulo 3 give 二, 三, 一, 二.
        var start = Hall.Announcements.IndexOf(toFirst[0]);
        Assert.Equal(Enumerable.Range(start, 4).Select(i => Hall.Announcements[i % 3]), toFirst);
        Assert.Contains(toSecond, toFirst);
    }
}
