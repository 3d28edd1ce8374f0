/*
 * Pins down how a link opens: which packets leave first, when its events are raised and on which
 * thread, and how an open socket is told from a closed one. The link tests go through LinkHost,
 * either to its reference servers or to a plain TcpListener that exposes the raw bytes. Links send
 * and raise events from the main thread, so waits for their effects must run frames with
 * StepUntil, while waits on the server side alone may block. Each test has its own LinkHost, as
 * xUnit creates a new class instance per test and disposes it afterwards.
 */
using System.Net;
using System.Net.Sockets;
using Zendrel.Engine;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

public class LinkConnectTests : IDisposable
{
    readonly LinkHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<LinkKind> Kinds => [LinkKind.Game, LinkKind.Chat, LinkKind.Z];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Server_sees_the_validation_packet_then_the_login(LinkKind kind)
    {
        // Port 0 lets the system pick a free port, which can be read back only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Replaces the ports LinkHost set to its reference servers, so this must come after its
        // constructor and before ConnectAndSend.
        AppConst.GSocketPort = AppConst.FSocketPort = AppConst.ZSocketPort = port;
        var login = LinkHost.Login();
        // Taken before the link gets the buffer, so the expected packet does not depend on the
        // buffer's state after sending.
        var loginBody = login.ToBytes();

        _host.ConnectAndSend(kind, 1, 1, login);
        using var server = LinkHost.Wait(listener.AcceptSocketAsync());
        var expectedLogin = DataAnalyzer.BuildPacket(1, 1, loginBody);
        // Frames have to run for the packets to leave. Once both have arrived in full, the
        // blocking reads below need no more frames.
        _host.StepUntil(() => server.Available >= DataAnalyzer.ValidatePacketSize + expectedLogin.Length);
        var validate = ReadExactly(server, DataAnalyzer.ValidatePacketSize);

        Assert.Equal(DataAnalyzer.BuildValidatePacket(LinkHost.ValidateKeyOf(kind)), validate);
        // The shift binds tighter than the or, so bytes 0x8A and 0x00 combine low byte first to
        // 138.
        Assert.Equal((138, 0x03, 0x00), (validate[2] | validate[3] << 8, validate[8], validate[9]));
        Assert.Equal(ValidateResult.Accepted, DataAnalyzer.CheckValidatePacket(validate, LinkHost.ValidateKeyOf(kind)));
        Assert.Equal(expectedLogin, ReadExactly(server, expectedLogin.Length));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reference_server_accepts_the_link_and_its_login(LinkKind kind)
    {
        var connection = _host.Connect(kind);

        Assert.Equal(new LinkUser(7, "alice"), connection.User);
        // Only a repeated message fails this; a link that logs it once or not at all passes.
        Assert.True(_host.LogCount(LogKind.Info, "OnConnectCallBack Connect=>True") <= 1);
    }

    /// <summary>A listener that sends shows where the event falls: after the login on the game and chat links, before it on the Z link.</summary>
    [Theory]
    [InlineData(LinkKind.Game, false)]
    [InlineData(LinkKind.Chat, false)]
    [InlineData(LinkKind.Z, true)]
    public void ConnectCompleted_runs_on_the_main_thread_in_its_place_around_the_login(LinkKind kind, bool beforeLogin)
    {
        var onMainThread = new List<bool>();
        EventHandler<SocketEventArgs> listener = (sender, args) =>
        {
            onMainThread.Add(MainThread.IsMainThread);
            // If an assertion throws here, SendData is not reached, and Received below times out
            // waiting for the 9 9 packet.
            Assert.Null(args.Data);
            Assert.Same(_host.LinkOf(kind), sender);
            _host.LinkOf(kind).SendData(9, 9);
        };
        _host.LinkOf(kind).ConnectCompleted += listener;

        _host.ConnectAndSend(kind, DemoCommands.MainLogin, DemoCommands.SubLogin, LinkHost.Login());
        var connection = _host.Validated(kind);
        // Received blocks without running frames, so the listener must have run before it is
        // called.
        _host.StepUntil(() => onMainThread.Count > 0);
        var first = _host.Received(connection);
        var second = _host.Received(connection);

        Assert.Equal([true], onMainThread);
        var expected = beforeLogin ? new[] { (9, 9), (1, 1) } : [(1, 1), (9, 9)];
        Assert.Equal(expected, new[] { ((int)first.Main, (int)first.Sub), (second.Main, second.Sub) });
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failing_connect_listener_is_logged_and_the_link_still_logs_in_and_receives(LinkKind kind)
    {
        _host.LinkOf(kind).ConnectCompleted += (_, _) => throw new InvalidOperationException("listener broke");

        var connection = _host.Connect(kind);
        connection.Send(4, 4, []);
        // The line ends in a space because the body is empty and its hex text adds nothing.
        // EndsWith leaves out the module name, which differs by link.
        _host.StepUntil(() => _host.Calls.Any(c => c.EndsWith(".HandleData 4 4 true ", StringComparison.Ordinal)));

        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Error && e.Message.EndsWith("OnConnectCallBack ; listener broke", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SendMessageCompleted_carries_the_bytes_sent_on_the_main_thread(LinkKind kind)
    {
        _host.Connect(kind);
        var sent = new List<(bool Main, byte[]? Data)>();
        _host.LinkOf(kind).SendMessageCompleted += (_, args) => sent.Add((MainThread.IsMainThread, args.Data));

        _host.LinkOf(kind).SendData(3, 4);
        var expected = DataAnalyzer.BuildPacket(3, 4, []);
        // Completions of earlier sends, such as the login, may still arrive after subscribing, so
        // the wait looks for matching bytes instead of the first entry.
        _host.StepUntil(() => sent.Any(s => expected.AsSpan().SequenceEqual(s.Data)));

        Assert.All(sent, s => Assert.True(s.Main));
    }

    [Fact]
    public void IsSocketConnected_tells_an_open_socket_from_one_the_peer_closed()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        client.Connect((IPEndPoint)listener.LocalEndpoint);
        using var server = listener.AcceptSocket();

        Assert.False(NetGServer.IsSocketConnected(null));
        Assert.True(NetGServer.IsSocketConnected(client));
        // A socket polls as readable both when data waits and when the peer has closed, so an
        // unread byte must not be taken for a closed connection.
        server.Send([1]);
        LinkHost.WaitUntil(() => client.Available == 1);
        Assert.True(NetGServer.IsSocketConnected(client));

        // Empties the socket first, so that no unread byte makes it look open after the peer
        // closes.
        client.Receive(new byte[1]);
        server.Shutdown(SocketShutdown.Both);
        server.Close();
        // The peer's close takes time to arrive even on loopback, hence the polling. After
        // client.Close() the method must answer false for a disposed socket instead of throwing.
        LinkHost.WaitUntil(() => !NetGServer.IsSocketConnected(client));
        client.Close();
        Assert.False(NetGServer.IsSocketConnected(client));
    }

    /// <summary>
    /// TCP may deliver the bytes in pieces, so this loops until count is reached. A receive of 0
    /// means the peer closed and fails the test; silence longer than Patience makes Receive throw.
    /// </summary>
    static byte[] ReadExactly(Socket socket, int count)
    {
        var bytes = new byte[count];
        socket.ReceiveTimeout = (int)LinkHost.Patience.TotalMilliseconds;
        for (var read = 0; read < count;)
        {
            var n = socket.Receive(bytes, read, count - read, SocketFlags.None);
            Assert.True(n > 0, $"the stream ended after {read} of {count} bytes");
            read += n;
        }
        return bytes;
    }
}
