/*
 * Checks the room list behind the first game tile and the hall's announcement banner, both fed by
 * running demo servers. The constructor signs in as a guest, and Rooms opens the list and returns
 * it once its rows exist. The room tests then click a row or close the list and look at which
 * panels remain. The banner test sends packets from the chat server and samples the label over a
 * long stretch of script time.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The demo hall's room list of Game_1 from the game server, entering a room the server allows or refuses,
/// and the announcement banner fed by the chat server.</summary>
public sealed class HallRoomsTests : IDisposable
{
    readonly DemoHall hall = new();
    readonly SceneObject main;

    public HallRoomsTests()
    {
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        main = hall.Panel("Hall");
    }

    public void Dispose() => hall.Dispose();

    SceneObject Box => LoadingManager.Instance!.SystemBoxUI!;

    SceneObject? Table => hall.Host.Panels.GetPanel("MJGame");

    /// <summary>Clicks the first tile and waits for its room list to be filled.</summary>
    SceneObject Rooms()
    {
        hall.Click(main, "Games/Game_1");
        var rooms = hall.Panel("RoomList");
        // The panel opens before the server's rooms have arrived, so the first row is awaited;
        // reading rows earlier would find nothing.
        hall.Host.StepUntil(() => rooms.Transform.Find("Rooms/Grid/Room_0001") != null);
        hall.Host.Step(2);
        return rooms;
    }

    /// <summary>
    /// Rows are numbered from 1 and padded to four digits, so 5 reads Room_0005.
    /// </summary>
    static string Row(SceneObject rooms, int i, string label) => UiProbe.Text(rooms, $"Rooms/Grid/Room_{i:D4}/{label}");

    [Fact]
    public void The_tile_offers_the_game_servers_rooms_with_base_score_and_entry_coins()
    {
        var rooms = Rooms();
        hall.Screenshot("hall-rooms");

        Assert.Equal("血战麻将 · 选择房间", UiProbe.Text(rooms, "Title"));
        Assert.Equal("我的金币 10,000", UiProbe.Text(rooms, "Label_Coins"));
        Assert.Equal(8, rooms.Transform.Find("Rooms/Grid")!.ChildCount);
        Assert.Equal(("新手场 1号", "1", "不限"), (Row(rooms, 1, "Label_Name"), Row(rooms, 1, "Label_Base"), Row(rooms, 1, "Label_Min")));
        // The eighth and last row. Together with the first it pins the order of the rooms and the
        // thousands separators; a room without an entry limit shows 不限.
        Assert.Equal(("高级场 2号", "1,000", "200,000"), (Row(rooms, 8, "Label_Name"), Row(rooms, 8, "Label_Base"), Row(rooms, 8, "Label_Min")));
        var item = UiProbe.Child(rooms, "Rooms/Grid/Room_0005").GetComponent<RoomItem>()!;
        // The row carries the address and level used to enter the room, so row 5 must hold level 5
        // and the game server's actual port.
        Assert.Equal(("127.0.0.1", hall.Servers.Game.Port, 5), (item.ip, item.port, item.wServerLevel));
        Assert.False(UiProbe.Child(rooms, "Label_Status").ActiveSelf);
    }

    [Fact]
    public void A_room_the_player_cannot_afford_is_refused_by_the_server_with_its_reason_and_the_list_stays()
    {
        var rooms = Rooms();

        // The guest owns 10,000 coins and this room asks for 20,000, so the server refuses. The
        // same list object must still be open afterwards.
        hall.Click(rooms, "Rooms/Grid/Room_0005");
        hall.Host.StepUntil(() => Box.ActiveSelf);
        hall.Host.Step(2);
        hall.Screenshot("hall-room-refused");

        Assert.Equal("金币不足：中级场 1号需要 20,000 金币，您有 10,000 金币", UiProbe.Text(Box, "Label_System"));
        Assert.Same(rooms, hall.Host.Panels.GetPanel("RoomList"));
        Assert.Null(Table);
    }

    [Fact]
    public void An_affordable_room_opens_the_table_and_closes_the_list()
    {
        var rooms = Rooms();

        hall.Click(rooms, "Rooms/Grid/Room_0003");
        hall.Host.StepUntil(() => Table is { ActiveInHierarchy: true });
        hall.Host.Step(2);

        Assert.Null(hall.Host.Panels.GetPanel("RoomList"));
        Assert.Contains("HallCtrl.EnterGameRoom 127.0.0.1:" + hall.Servers.Game.Port + " level 3", hall.Host.Lines(LogKind.Info));
    }

    [Fact]
    public void The_close_button_and_the_back_key_close_the_list()
    {
        var rooms = Rooms();
        hall.Click(rooms, "Button_Close");
        hall.Host.Step(2);
        // Kept before the list is opened again for the back key, which would hide the result of
        // the button.
        var closedByButton = hall.Host.Panels.GetPanel("RoomList") == null;

        Rooms();
        Util.CallMethod("HallManager", "EscapeAction");
        hall.Host.Step(2);

        Assert.True(closedByButton);
        Assert.Null(hall.Host.Panels.GetPanel("RoomList"));
        Assert.False(LoadingManager.Instance!.SystemBoxYesNo!.ActiveSelf);
    }

    [Fact]
    public void The_banner_rotates_the_announcements_and_shows_a_chat_message_once_between_them()
    {
        // The server can send only once the hall's chat connection exists; Single below would
        // throw without it.
        hall.Host.StepUntil(() => NetFServer.Instance!.IsActiveSocket);
        var banner = UiProbe.Child(main, "Notice/Clip/Label_Notice").GetComponent<Label>()!;
        hall.Host.StepUntil(() => banner.Text != "");
        var first = banner.Text;
        var body = new ByteBuffer();
        // A chat message starts with a number, then name and text; the announcement below has just
        // the two strings. The second argument of Send tells them apart, 2 for chat and 3 for an
        // announcement.
        body.WriteUInt32(77);
        body.WriteString("小红");
        body.WriteString("晚上八点开一桌？");
        hall.Servers.Chat.Connections.Single().Send(3, 2, body.ToBytes());
        var announcement = new ByteBuffer();
        announcement.WriteString("系统公告");
        announcement.WriteString("今晚维护");
        hall.Servers.Chat.Connections.Single().Send(3, 3, announcement.ToBytes());

        var shown = new List<string>();
        // Ends early once the new announcement was recorded twice, and after eight passes at the
        // latest. Each pass advances 240 steps of 1/15, together 16.
        for (int pass = 0; pass < 8 && shown.Count(s => s == "系统公告:今晚维护") < 2; pass++)
        {
            hall.Host.Scripts.Step(30 * 8, 1f / 15);
            // Equal neighbouring samples merge, so a second entry of the announcement proves that
            // another text was shown in between and the rotation came round.
            if (shown.LastOrDefault() != banner.Text) shown.Add(banner.Text);
        }

        Assert.StartsWith("系统公告:", first);
        // Exactly one entry: the chat message is shown and then dropped, while announcements keep
        // returning.
        Assert.Equal(1, shown.Count(s => s == "小红:晚上八点开一桌？"));
        Assert.True(shown.Count(s => s == "系统公告:今晚维护") >= 2, string.Join(" | ", shown));
        Assert.All(shown.Where(s => s != "小红:晚上八点开一桌？"), s => Assert.StartsWith("系统公告:", s));
    }
}
