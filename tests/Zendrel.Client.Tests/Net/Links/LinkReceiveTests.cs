/*
 * Follows received bytes from the socket to the scripts. A link collects bytes in its buffers,
 * cuts them into packets and queues those without any frame running; Client.Step then drains the
 * queue into the Lua HandleData. Tests use this split: WaitUntil lets packets pile up untouched,
 * and a single Step or StepUntil delivers them. Results are read from the calls LinkHost's
 * recorder keeps, or from handlers that a test installs over it. The cases cover reconnecting,
 * filtering, damaged packets, failing handlers, kept buffers and closing.
 */
using Zendrel.Engine;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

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
        // Five bytes of a packet with a 20-byte body can never complete it, so they stay in the
        // link's buffers.
        var partial = DataAnalyzer.BuildPacket(4, 4, new byte[20])[..5];
        first.SendRaw(partial);
        LinkHost.WaitUntil(() => link.buffers.Length == partial.Length);

        link.ConnectAndSend(9, 9, new ByteBuffer());
        // Checked with no wait in between, so ConnectAndSend itself must clear the buffers. Five
        // leftover bytes would be joined to the front of the next packet and spoil its framing.
        Assert.Equal(0, link.buffers.Length);
        var second = _host.Validated(kind);
        second.Send(5, 6, [1, 2, 3]);

        // Framing needs no frame to run: the packet is queued and the buffers are empty again
        // before Step delivers it.
        LinkHost.WaitUntil(() => link.PendingPacketCount == 1);
        Assert.Equal(0, link.buffers.Length);
        _host.Client.Step();

        Assert.Equal([Module(kind) + ".HandleData 5 6 false 010203"], _host.Handled(Module(kind)));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message == PacketFramer.DecodeFailedLog);
    }

    /// <summary>
    /// These names must match the ones the recorder puts before each call, as expected lines are
    /// built from them.
    /// </summary>
    static string Module(LinkKind kind) => kind switch
    {
        LinkKind.Game => "NetGServer",
        LinkKind.Chat => "NetFServer",
        _ => "NetZServer",
    };

    /// <summary>Commands the server sends, and which of them reach the scripts on each link.</summary>
    static readonly (ushort Main, ushort Sub, byte[] Body)[] Sent =
    [
        (5, 7, []),
        (0, 1, []),
        (0, 2, [0xAA]),
        (7, 1, [0xBB]),
        (7, 2, [0x01, 0x02, 0x03]),
        (0, 5, []),
        (65535, 65534, [0xFF]),
    ];

    /// <summary>
    /// Of the seven commands the game link holds back only 0 1, while chat and Z hold back 0 1, 0
    /// 2, 0 5 and 7 1. Entries without a body end in a space, since their hex text is empty.
    /// </summary>
    [Theory]
    [InlineData(LinkKind.Game, "5 7 true |0 2 false AA|7 1 false BB|7 2 false 010203|0 5 true |65535 65534 false FF")]
    [InlineData(LinkKind.Chat, "5 7 true |7 2 false 010203|65535 65534 false FF")]
    [InlineData(LinkKind.Z, "5 7 true |7 2 false 010203|65535 65534 false FF")]
    public void Received_packets_reach_HandleData_in_order_through_the_link_filter(LinkKind kind, string expected)
    {
        var connection = _host.ConnectSilently(kind);
        var link = _host.LinkOf(kind);

        foreach (var (main, sub, body) in Sent) connection.Send(main, sub, body);
        // All seven packets are counted, so the filter acts when the queue is drained and not on
        // arrival. The single Step below must empty the whole queue.
        LinkHost.WaitUntil(() => link.PendingPacketCount == Sent.Length);
        _host.Client.Step();

        var prefix = Module(kind) + ".HandleData ";
        Assert.Equal(expected.Split('|').Select(e => prefix + e), _host.Handled(Module(kind)));
        Assert.Equal(kind == LinkKind.Game ? 1 : 0, _host.Log.Entries.Count(e => e.Message.StartsWith("GServer 心跳包=>", StringComparison.Ordinal)));
    }

    [Fact]
    public void Script_reads_the_login_answer_field_by_field_from_its_buffer()
    {
        // Installed before connecting, so the answer cannot reach the recorder instead. Each read
        // moves on through the body: a byte, a four-byte number, then a string.
        _host.Run("""
            answers = {}
            function NetGServer.HandleData(main, sub, empty, buffer)
                answers[#answers + 1] = { main, sub, buffer:readbyte(), buffer:readdword(), buffer:readstring() }
            end
            """);

        _host.Connect(LinkKind.Game);
        _host.StepUntil(() => (long)_host.Run("return #answers")[0]! > 0);

        // Lua integers come back as long. The values are the command 1 2, the byte 0, then Login's
        // default user id 7 and the text with its default nickname.
        Assert.Equal(new object?[] { 1L, 2L, 0L, 7L, "welcome alice" }, _host.Run("return table.unpack(answers[1])"));
    }

    /// <summary>Damaged packets between good ones on a real connection: only the good ones reach the scripts.</summary>
    [Theory]
    [InlineData(LinkKind.Game)]
    [InlineData(LinkKind.Chat)]
    [InlineData(LinkKind.Z)]
    public void Damaged_packets_are_dropped_and_the_good_ones_after_them_delivered(LinkKind kind)
    {
        var connection = _host.ConnectSilently(kind);
        var badCheck = DataAnalyzer.BuildPacket(3, 3, [9, 9]);
        // Spoils the first byte but leaves the size in bytes 2 and 3 intact, so the end of the
        // packet can still be found.
        badCheck[0]++;
        // Bytes 2 and 3 declare a size of 5, less than the 8 bytes of a TCP_Head. The array is
        // exactly that long, so skipping the declared size lands on the next good packet.
        byte[] undersized = [0x00, 0x01, 0x05, 0x00, 0xEE];

        connection.SendRaw([.. badCheck, .. DataAnalyzer.BuildPacket(4, 4, [1]), .. undersized, .. DataAnalyzer.BuildPacket(4, 5, [])]);
        _host.StepUntil(() => _host.Handled(Module(kind)).Count == 2);

        Assert.Equal([Module(kind) + ".HandleData 4 4 false 01", Module(kind) + ".HandleData 4 5 true "], _host.Handled(Module(kind)));
        // Two packets are damaged, but this message is expected only once.
        Assert.Equal(1, _host.LogCount(LogKind.Error, PacketFramer.DecodeFailedLog));
    }

    [Theory]
    [InlineData(LinkKind.Game, "==============HandleServerData Catch Errors============")]
    [InlineData(LinkKind.Chat, "FServer 消息解析错误 ")]
    [InlineData(LinkKind.Z, "ZServer 消息解析错误 ")]
    public void A_failing_handler_is_logged_and_the_next_packet_still_handled(LinkKind kind, string logPrefix)
    {
        // Keeps the recorder's handler and calls it for everything but sub 66, which raises an
        // error before it is recorded. The doubled braces are filled in by C#.
        _host.Run($$"""
            local record = {{Module(kind)}}.HandleData
            function {{Module(kind)}}.HandleData(main, sub, empty, buffer)
                if sub == 66 then error('bad packet') end
                record(main, sub, empty, buffer)
            end
            """);
        var connection = _host.ConnectSilently(kind);

        connection.Send(4, 66, []);
        connection.Send(4, 67, []);
        _host.StepUntil(() => _host.Handled(Module(kind)).Count == 1);

        Assert.Equal([Module(kind) + ".HandleData 4 67 true "], _host.Handled(Module(kind)));
        var failure = Assert.Single(_host.Log.Entries, e => e.Kind == LogKind.Error && e.Message.StartsWith(logPrefix, StringComparison.Ordinal));
        Assert.Contains("bad packet", failure.Message);
    }

    /// <summary>Bodies are read in place: a buffer kept by the script must still read its own packet after the
    /// receive buffer and the accumulation buffer have carried many packets since.</summary>
    [Fact]
    public void A_buffer_kept_by_the_script_still_reads_its_packet_after_later_receives()
    {
        // Stores the buffer object itself and not a copy of its content, so later receives could
        // show through if its memory were reused.
        _host.Run("""
            kept = {}
            function NetGServer.HandleData(main, sub, empty, buffer)
                if sub == 1 then kept[#kept + 1] = buffer end
            end
            """);
        var connection = _host.ConnectSilently(LinkKind.Game);

        connection.Send(4, 1, [.. "first body"u8]);
        _host.StepUntil(() => (long)_host.Run("return #kept")[0]! == 1);
        // Pushes 100,000 body bytes of 0xEE through the link between the two kept packets; a kept
        // buffer that shared reused memory would show them.
        for (var i = 0; i < 50; i++) connection.Send(4, 2, Enumerable.Repeat((byte)0xEE, 2000).ToArray());
        connection.Send(4, 1, [.. "second"u8]);
        _host.StepUntil(() => (long)_host.Run("return #kept")[0]! == 2);

        // "first body" has 10 bytes, and the read position is still 0 after ToBytes, so the
        // readbyte calls below start at the first letter.
        Assert.Equal(new object?[] { "first body", "second", 10L, 0L },
            _host.Run("return kept[1]:ToBytes(), kept[2]:ToBytes(), kept[1]:getLength(), kept[1]:getCurReadLength()"));
        Assert.Equal(new object?[] { (long)'f', (long)'s' }, _host.Run("return kept[1]:readbyte(), kept[2]:readbyte()"));
    }

    [Theory]
    [InlineData(LinkKind.Game)]
    [InlineData(LinkKind.Chat)]
    [InlineData(LinkKind.Z)]
    public void A_handler_closing_the_link_drops_the_packets_queued_behind_it(LinkKind kind)
    {
        var link = _host.LinkOf(kind);
        // Records before closing, so the call that closes the link still appears in the list.
        _host.Run($$"""
            local record = {{Module(kind)}}.HandleData
            function {{Module(kind)}}.HandleData(main, sub, empty, buffer)
                record(main, sub, empty, buffer)
                if sub == 2 then {{Module(kind)}}.Instance:CloseServerSocket() end
            end
            """);
        var connection = _host.ConnectSilently(kind);

        for (ushort sub = 2; sub < 6; sub++) connection.Send(4, sub, []);
        // All four packets, sub 2 to 5, must be queued before the frame runs. Otherwise later ones
        // could be lost with the socket and the test would not show that the queue is dropped.
        LinkHost.WaitUntil(() => link.PendingPacketCount == 4);
        _host.Client.Step();

        Assert.Equal([Module(kind) + ".HandleData 4 2 true "], _host.Handled(Module(kind)));
        Assert.Equal(0, link.PendingPacketCount);
    }

    [Fact]
    public void Closing_drops_undrained_packets()
    {
        var connection = _host.Connect(LinkKind.Game);
        connection.Send(5, 6, []);
        // Connect logs in, so the server's login answer may be queued as well; the count is
        // therefore not fixed at one.
        LinkHost.WaitUntil(() => _host.Game.PendingPacketCount > 0);

        _host.Game.CloseServerSocket();

        Assert.Equal(0, _host.Game.PendingPacketCount);
    }
}
