using Zendrel.Engine;
using Zendrel.Server;

namespace Zendrel.Tests.Net.Links;

public class LinkReceiveTests : IDisposable
{
    readonly LinkHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(LinkKind.Game)]
    [InlineData(LinkKind.Chat)]
    [InlineData(LinkKind.Z)]
    public void Reconnect_never_frames_old_bytes_with_new_ones(LinkKind kind)
    {
        var link = _host.LinkOf(kind);
        var first = _host.ConnectSilently(kind);
        var partial = DataAnalyzer.BuildPacket(4, 4, new byte[20])[..5];
        first.SendRaw(partial);
        LinkHost.WaitUntil(() => link.buffers.Length == partial.Length);

        link.ConnectAndSend(9, 9, new ByteBuffer());
        Assert.Equal(0, link.buffers.Length);
        var second = _host.Validated(kind);
        _host.Client.Step(); // the Z link finishes opening on the main thread
        second.Send(5, 6, [1, 2, 3]);

        LinkHost.WaitUntil(() => link.PendingPacketCount == 1);
        Assert.Equal(0, link.buffers.Length);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message == PacketFramer.DecodeFailedLog);
    }

    [Fact]
    public void Closing_drops_undrained_packets()
    {
        var connection = _host.Connect(LinkKind.Game);
        connection.Send(5, 6, []);
        LinkHost.WaitUntil(() => _host.Game.PendingPacketCount > 0);

        _host.Game.CloseServerSocket();

        Assert.Equal(0, _host.Game.PendingPacketCount);
    }
}
