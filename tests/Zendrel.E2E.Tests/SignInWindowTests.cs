/*
 * Signs a guest in through the window, signs out, changes the guest's coins on the embedded game
 * server and signs in again, so the hall must show the new balance. A second guest is then created
 * over HTTP, and its ticket is sent over a raw socket twice: once with the first guest's user id
 * and once with its own. The server must refuse the first login and accept the second, which ties
 * the refusal to the user id and not to the ticket.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Zendrel.Server;
using Zendrel.Server.Http;

namespace Zendrel.E2E.Tests;

/// <summary>The guest sign-in in the window, checked by the platform: the hall shows the game server's balance, and a
/// second client that names the guest's user id with a ticket of its own is refused.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class SignInWindowTests
{
    /// <summary>A second client: validates on the game server, logs in with the user id and ticket given, returns the code.</summary>
    static byte LoginAs(int port, string key, uint userId, string ticket)
    {
        // The timeouts turn a server that never answers into a socket exception instead of a test
        // that hangs.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000, SendTimeout = 10_000 };
        socket.Connect(IPAddress.Loopback, port);
        var login = new PacketBody();
        login.WriteUInt32(userId);
        login.WriteString("冒充者");
        login.WriteString(ticket);
        // The validate packet goes out before the login on the same connection; the server's key
        // is passed in by the caller.
        socket.Send(DataAnalyzer.BuildValidatePacket(key));
        socket.Send(DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubLogin, login.ToBytes()));
        var buffer = new byte[DataAnalyzer.MaxPacketSize];
        var framer = new PacketFramer((_, _) => { });
        while (true)
        {
            // TCP keeps no packet borders: one read may bring part of a packet or several, so the
            // bytes go through the framer. Zero means that the server closed the connection, which
            // fails the test.
            var read = socket.Receive(buffer);
            Assert.True(read > 0, "the game server answered the login");
            framer.Append(buffer.AsSpan(0, read));
            // Cuts out every complete packet before reading again. The unmapping must succeed
            // first because the command is read from the packet it yields; packets with other
            // commands are skipped, and the first body byte of the login result is the code.
            while (framer.TryCut(out var wire))
                if (DataAnalyzer.unMappedBuffer(wire, out var packet, (ushort)wire.Length)
                    && DataAnalyzer.ReadCommand(packet) == new TCP_Command(DemoCommands.MainLogin, DemoCommands.SubLoginResult))
                    return new PacketBody(DataAnalyzer.ReadBody(packet)!).ReadByte();
        }
    }

    /// <summary>A guest ticket for another device, as any client may get one.</summary>
    static (uint UserId, string Ticket) OtherGuest(string httpUrl)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // The secret is 64 random hex digits drawn anew on each call, so the platform sees a guest
        // other than the one in the window.
        using var form = new MultipartFormDataContent
        {
            { new StringContent("GuestSignIn"), "action" },
            { new StringContent(RandomNumberGenerator.GetHexString(64, lowercase: true)), "secret" },
        };
        using var response = http.PostAsync(httpUrl + DemoAccount.Path, form).GetAwaiter().GetResult();
        var data = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("data");
        return (data.GetProperty("userid").GetUInt32(), data.GetProperty("ticket").GetString()!);
    }

    [Fact]
    public void A_guest_reaches_the_hall_with_the_servers_balance_and_a_client_naming_its_user_id_is_refused()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        var platform = player.StartedPlatform();
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        player.Panel("Hall");
        // Single demands exactly one signed-in connection, and the id has to be read before the
        // sign-out below.
        var guest = platform.Servers.Tcp.Game.Connections.Single(c => c.User is not null).User!.UserId;
        Zendrel.Util.CallMethod("HallManager", "SignOut");
        // Settled while the guest is signed out, so the hall can show it only by taking the
        // balance from the server at the next sign-in. The expected 12,345 is these 2,345 on top
        // of 10,000.
        platform.Servers.Tcp.Game.Coins.Settle(guest, 2_345);

        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        player.Step(30);
        var shot = player.Screenshot("player-guest-hall-coins");
        var (otherUser, otherTicket) = OtherGuest(platform.Servers.HttpUrl);
        var key = platform.Settings.Net.GameValidateKey;
        var forged = LoginAs(platform.Servers.Tcp.Game.Port, key, guest, otherTicket);
        var own = LoginAs(platform.Servers.Tcp.Game.Port, key, otherUser, otherTicket);

        Assert.Equal("12,345", UiProbe.Text(hall, "TopBar/Coins/Label_Coins"));
        Assert.Equal("ID：" + guest, UiProbe.Text(hall, "TopBar/Label_ID"));
        Assert.Equal(DemoCommands.ResultTicketOtherUser, forged);
        Assert.Equal(DemoCommands.ResultOk, own);
        Assert.Equal(12_345, platform.Servers.Tcp.Game.Coins.Balance(guest));
        // The last dot-separated part of the other guest's ticket must not turn up in the player's
        // log.
        Assert.DoesNotContain(otherTicket.Split('.')[^1], player.LogText, StringComparison.Ordinal);
        var coins = player.Root.DesignPosition(UiProbe.Child(hall, "TopBar/Coins/Label_Coins").Transform);
        // Looks for more than 20 bright yellowish or white pixels in an 80 by 24 design area
        // around the label, since a correct label text alone does not prove that it was drawn.
        Assert.True(player.CountPixels(shot, coins, new(80, 24), c => c.R > 200 && c.G > 170) > 20, "the coins are drawn");
    }
}
