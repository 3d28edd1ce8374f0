using System.Net;
using System.Net.Sockets;
using System.Text;
using Zendrel.Engine.UI;
using Zendrel.Server;

namespace Zendrel.E2E.Tests;

/// <summary>The hall in the window: the banner carries what another player says on the chat server, and a room entered
/// from a game's room list opens its table.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class HallRoomsWindowTests
{
    /// <summary>A second player: a plain link client that validates, logs in and says one thing on the chat server.</summary>
    static Socket Say(int port, string key, string ticket, string nickname, string text)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000, SendTimeout = 10_000 };
        socket.Connect(IPAddress.Loopback, port);
        var login = new PacketBody();
        login.WriteUInt32(424242);
        login.WriteString(nickname);
        login.WriteString(ticket);
        var chat = new PacketBody();
        chat.WriteString(text);
        socket.Send(DataAnalyzer.BuildValidatePacket(key));
        socket.Send(DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubLogin, login.ToBytes()));
        // The login answer comes before anything said is passed on.
        var answer = new byte[DataAnalyzer.MaxPacketSize];
        var read = socket.Receive(answer);
        Assert.True(read >= 8, "the chat server answered the login");
        socket.Send(DataAnalyzer.BuildPacket(DemoCommands.MainChat, DemoCommands.SubChatSend, chat.ToBytes()));
        return socket;
    }

    [SkippableFact]
    public void The_banner_carries_another_players_chat_message_and_a_room_from_the_list_opens_the_table()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var platform = player.StartedPlatform();
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        player.StepUntil(() => NetFServer.Instance!.IsActiveSocket, "the chat link active");
        var banner = UiProbe.Child(hall, "Notice/Clip/Label_Notice").GetComponent<Label>()!;
        player.StepUntil(() => banner.Text.StartsWith("系统公告:", StringComparison.Ordinal), "an announcement on the banner");

        using var other = Say(platform.Servers.Tcp.Chat.Port, platform.Settings.Net.ChatValidateKey, platform.Servers.Tickets.Issue(424242), "隔壁老王", "今晚八点斗地主，来不来？");
        player.StepUntil(() => banner.Text == "隔壁老王:今晚八点斗地主，来不来？", "the chat message on the banner");
        // The message scrolls in from the right: a few seconds bring it into the middle of the banner.
        player.Step(150);
        var hallShot = player.Screenshot("player-hall-banner");

        player.Click(hall, "Games/Game_1");
        var rooms = player.Panel("RoomList");
        player.StepUntil(() => rooms.Transform.Find("Rooms/Grid/Room_0001") != null, "the room list filled");
        player.Step(5);
        var roomsShot = player.Screenshot("player-hall-rooms");
        player.EnterRoom(2);
        var table = player.Panel("MJGame");

        Assert.Equal((1280, 720), (hallShot.Width, hallShot.Height));
        Assert.Equal((1280, 720), (roomsShot.Width, roomsShot.Height));
        Assert.Contains("HallCtrl.EnterGameRoom 127.0.0.1:" + platform.Servers.Tcp.Game.Port + " level 2", player.LogText, StringComparison.Ordinal);
        Assert.True(table.ActiveInHierarchy);
        Assert.Null(AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!.GetPanel("RoomList"));
        var bannerCentre = player.Root.DesignPosition(banner.Transform.Parent!);
        Assert.True(player.CountPixels(hallShot, bannerCentre, new(800, 30), c => c.R > 200 && c.G > 200 && c.B > 200) > 200, "the banner's text is drawn");
    }
}
