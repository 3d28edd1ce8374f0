/*
 * Exercises the sending side of the game, chat and Z links against the servers LinkHost holds. A
 * test opens a link with Connect, takes the login packet that arrives first, sends through the
 * link, and compares the next packet the server received. The other tests cover sends after a
 * close, a body over the size limit, connects that fail, and a second connect on the Z link. Link
 * and server run in real time, so the tests wait for a result instead of reading it at once.
 */
using Zendrel.Engine;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

public class LinkSendTests : IDisposable
{
    readonly LinkHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, LinkKind, Action<LinkHost>> HeaderOnlySends => new()
    {
        { "game SendCMDOnly", LinkKind.Game, h => h.Game.SendCMDOnly(3, 4) },
        { "game SendData", LinkKind.Game, h => h.Game.SendData(3, 4) },
        { "chat SendData with check", LinkKind.Chat, h => h.Chat.SendData(3, 4, 99u) },
        { "Z SendData with check", LinkKind.Z, h => h.Z.SendData(3, 4, 99u) },
    };

    [Theory]
    [MemberData(nameof(HeaderOnlySends))]
    public void Header_only_sends_arrive_as_their_command_with_no_body(string name, LinkKind kind, Action<LinkHost> send)
    {
        var connection = _host.Connect(kind);
        // The login is the first packet to arrive, so it has to be taken here; otherwise the
        // Received call after the send would return it instead of 3/4.
        Assert.Equal((DemoCommands.MainLogin, DemoCommands.SubLogin), Command(_host.Received(connection)));

        send(_host);

        var packet = _host.Received(connection);
        // Compared as one tuple inside Assert.True because that overload takes a message, so a
        // failure shows the case name.
        Assert.True((3, 4, 0) == (packet.Main, packet.Sub, packet.Body.Length), name);
    }

    public static TheoryData<LinkKind, bool> BodySends => new()
    {
        { LinkKind.Game, true },
        { LinkKind.Chat, false },
        { LinkKind.Z, true },
    };

    [Theory]
    [MemberData(nameof(BodySends))]
    public void Buffer_sends_carry_its_bytes_and_close_it_except_on_chat(LinkKind kind, bool closes)
    {
        var connection = _host.Connect(kind);
        _host.Received(connection);
        var body = new ByteBuffer();
        body.WriteUInt32(0xA1B2C3D4);
        body.WriteString("你好");
        // Copied out before the send: once the game or Z SendCMD has closed the buffer, ToBytes
        // throws ObjectDisposedException.
        var bytes = body.ToBytes();

        switch (kind)
        {
            case LinkKind.Game: _host.Game.SendCMD(5, 6, body); break;
            case LinkKind.Chat: _host.Chat.SendMessage(5, 6, body); break;
            default: _host.Z.SendCMD(5, 6, body); break;
        }

        var packet = _host.Received(connection);
        Assert.Equal((5, 6), Command(packet));
        Assert.Equal(bytes, packet.Body);
        if (closes) Assert.Throws<ObjectDisposedException>(() => body.ToBytes());
        else Assert.Equal(bytes, body.ToBytes());
    }

    [Fact]
    public void Sends_on_a_closed_link_are_dropped_silently()
    {
        var connection = _host.Connect(LinkKind.Game);
        _host.Game.CloseServerSocket();

        _host.Game.SendData(3, 4);
        _host.Game.SendCMD(3, 4, new ByteBuffer());
        _host.Game.Async_Send(DataAnalyzer.PlainPacket(3, 4, []));

        Assert.False(_host.Game.Connected);
        LinkHost.Wait(connection.Closed);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_body_too_large_for_one_packet_is_refused_with_a_log_line()
    {
        var connection = _host.Connect(LinkKind.Game);
        _host.Received(connection);

        // A body of MaxPacketSize bytes exceeds the limit as soon as the header is added.
        _host.Game.SendData(new byte[DataAnalyzer.MaxPacketSize], 3, 4);
        // A small send follows, so that the next packet received proves two things: the refused
        // one put no bytes on the wire, and the link still works.
        _host.Game.SendData(3, 5);

        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Error && e.Message.StartsWith("NetGServer:", StringComparison.Ordinal));
        Assert.Equal((3, 5), Command(_host.Received(connection)));
    }

    [Fact]
    public void Empty_address_is_logged_after_the_earlier_connection_was_closed()
    {
        var connection = _host.Connect(LinkKind.Game);
        // Emptied only once the first connection is up, so that just the second ConnectAndSend
        // meets the empty address.
        AppConst.GSocketAddress = "";

        _host.Game.ConnectAndSend(1, 1, LinkHost.Login());

        Assert.Equal(1, _host.LogCount(LogKind.Error, "ip和端口配置!"));
        Assert.False(_host.Game.Connected);
        LinkHost.Wait(connection.Closed);
    }

    [Fact]
    public void Refused_connection_is_logged_and_reports_nothing()
    {
        // Read before the server is disposed, so that the link is pointed at a port where nothing
        // listens any more.
        var port = _host.Servers.Game.Port;
        // ContinueWith yields a Task<bool> and runs even if disposal faults, so the wait is only
        // for completion.
        LinkHost.Wait(_host.Servers.Game.DisposeAsync().AsTask().ContinueWith(_ => true));
        AppConst.GSocketPort = port;

        _host.Game.ConnectAndSend(1, 1, LinkHost.Login());
        _host.StepUntil(() => _host.Log.Entries.Any(e => e.Message.StartsWith("NetGServer OnConnectCallBack ; ", StringComparison.Ordinal)));

        Assert.False(_host.Game.Connected);
    }

    [Fact]
    public void Second_Z_connect_closes_the_first_connection_before_opening_the_next()
    {
        var first = _host.Connect(LinkKind.Z);
        // Drops the lines of the first connect, so the positions compared below belong to the
        // second one.
        _host.Log.Clear();

        _host.Z.ConnectAndSend(1, 1, LinkHost.Login(8, "bob"));

        var lines = _host.Log.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf("CloseZServerSocket......") < lines.FindIndex(l => l.StartsWith("ConnnectZServer!", StringComparison.Ordinal)));
        LinkHost.Wait(first.Closed);
        var second = _host.Validated(LinkKind.Z);
        // The login is handled after validation, so User can still be null for a while.
        _host.StepUntil(() => second.User is not null);
        Assert.Equal(new LinkUser(8, "bob"), second.User);
    }

    static (int, int) Command(ReceivedPacket packet) => (packet.Main, packet.Sub);
}
