/*
 * Pins how PacketFramer turns received pieces into whole packets. Packet builds the wire form,
 * Receive appends each piece and runs DataAnalysis on it, and Drain empties the queue into
 * commands and body lengths. A packet starts with 8 header bytes: 4 info bytes, with the size at
 * offset 2, then the 4-byte command. The constructor loads the demo byte maps before anything is
 * built, and the framer's messages gather in _log.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class PacketFramerTests
{
    readonly List<(LogKind Level, string Text)> _log = [];
    readonly PacketFramer _framer;

    public PacketFramerTests()
    {
        _ = TestDeployment.Net;
        _framer = new PacketFramer((level, text) => _log.Add((level, text)));
    }

    static byte[] Packet(ushort main, ushort sub, int bodyLength)
    {
        // The bytes depend on position and main, so shifted or mixed bodies show up: with main 4
        // they begin 4, 11, 18.
        var body = Enumerable.Range(0, bodyLength).Select(i => (byte)(i * 7 + main)).ToArray();
        return DataAnalyzer.BuildPacket(main, sub, body);
    }

    void Receive(params byte[][] pieces)
    {
        foreach (var piece in pieces)
        {
            _framer.Append(piece);
            _framer.DataAnalysis();
        }
    }

    /// <summary>
    /// Queued packets keep their header, so the body length is the packet length less 8.
    /// </summary>
    List<(TCP_Command Command, int BodyLength)> Drain()
    {
        var drained = new List<(TCP_Command, int)>();
        while (_framer.TryDequeue(out var packet)) drained.Add((DataAnalyzer.ReadCommand(packet), packet.Length - 8));
        return drained;
    }

    [Fact]
    public void Packet_split_across_three_receives_is_queued_once_after_the_third()
    {
        var wire = Packet(3, 4, 40);

        // The packet has 48 bytes. The first piece ends just before the size field and the second
        // inside the body, so neither may yield a packet.
        Receive(wire[..2]);
        Receive(wire[2..20]);
        Assert.Equal(0, _framer.Count);
        Receive(wire[20..]);

        Assert.Equal([(new TCP_Command(3, 4), 40)], Drain());
        Assert.Contains((LogKind.Info, PacketFramer.WaitingLog), _log);
    }

    [Fact]
    public void Several_packets_in_one_receive_are_queued_in_order_with_their_header()
    {
        Receive([.. Packet(1, 1, 0), .. Packet(2, 2, 5), .. Packet(3, 3, 300)]);

        // Taken by hand to show that a packet with an empty body still has its 8 header bytes.
        Assert.True(_framer.TryDequeue(out var first));
        Assert.Equal(8, first.Length);
        Assert.Equal([(new TCP_Command(2, 2), 5), (new TCP_Command(3, 3), 300)], Drain());
    }

    [Fact]
    public void Three_header_bytes_wait_for_the_fourth()
    {
        var second = Packet(9, 9, 1);
        // The three bytes include only half of the two-byte size, so the length is unknown and
        // they must stay in the buffer.
        Receive([.. Packet(8, 8, 2), .. second[..3]]);
        Assert.Equal(3, _framer.buffers.Length);

        Receive(second[3..]);

        Assert.Equal([(new TCP_Command(8, 8), 2), (new TCP_Command(9, 9), 1)], Drain());
        Assert.Equal(0, _framer.buffers.Length);
    }

    [Fact]
    public void Packet_failing_its_check_is_dropped_and_the_next_still_delivered()
    {
        var bad = Packet(5, 5, 10);
        // Byte 12 is in the body, behind the 8 header bytes. The size stays intact, so the framer
        // can step over exactly this packet.
        bad[12] ^= 0x40;

        Receive([.. bad, .. Packet(6, 6, 10)]);

        Assert.Equal([(new TCP_Command(6, 6), 10)], Drain());
        Assert.Contains((LogKind.Error, PacketFramer.DecodeFailedLog), _log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Size_below_the_header_is_dropped_and_framing_goes_on(int size)
    {
        // Sizes 0 and 3 still take 4 bytes, since the info part is dropped at the least; size 7
        // takes 7. Byte 3, the high half of the size, stays zero.
        var junk = new byte[Math.Max(size, 4)];
        junk[2] = (byte)size;

        Receive([.. junk, .. Packet(7, 1, 3)]);

        Assert.Equal([(new TCP_Command(7, 1), 3)], Drain());
        Assert.Contains(_log, l => l.Level == LogKind.Error && l.Text.StartsWith($"packet size {size} is below the header size", StringComparison.Ordinal));
        Assert.Equal(0, _framer.buffers.Length);
    }

    [Fact]
    public void Packet_larger_than_one_receive_buffer_arrives_whole()
    {
        // 65527 body bytes and 8 header bytes make 65535, the most a 16-bit size can express. In
        // chunks of 16384 that is four pieces, the last of 16383 bytes.
        var wire = Packet(4, 2, 65527);

        foreach (var piece in wire.Chunk(16384)) Receive(piece);

        Assert.True(_framer.TryDequeue(out var packet));
        Assert.Equal(65535, packet.Length);
        Assert.Equal(Enumerable.Range(0, 65527).Select(i => (byte)(i * 7 + 4)), packet[8..]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Packets_taken_for_the_drain_are_dropped_by_a_clear_or_reset_in_between(bool reset)
    {
        Receive([.. Packet(1, 1, 3), .. Packet(2, 2, 3), .. Packet(3, 3, 3)]);
        Assert.True(_framer.TryDequeue(out _));
        // Count includes the two packets behind the one taken, and they must go with the clear
        // although draining has begun.
        Assert.Equal(2, _framer.Count);

        if (reset) _framer.Reset();
        else _framer.ClearEvents();
        Receive(Packet(4, 4, 1));

        Assert.Equal([(new TCP_Command(4, 4), 1)], Drain());
    }

    [Fact]
    public void Packets_queued_while_draining_follow_those_already_taken()
    {
        Receive([.. Packet(1, 1, 0), .. Packet(2, 2, 0)]);
        Assert.True(_framer.TryDequeue(out _));
        // Arrives while 2/2 is still waiting, so it must be placed behind it.
        Receive(Packet(3, 3, 0));

        Assert.Equal([(new TCP_Command(2, 2), 0), (new TCP_Command(3, 3), 0)], Drain());
    }

    [Fact]
    public void Cut_packets_arrive_still_mapped_and_decode_like_the_queued_ones()
    {
        var wire = Packet(6, 7, 20);
        // Only Append is used here, because DataAnalysis would decode and queue the packet. With
        // 10 of 28 bytes present there is nothing to cut yet.
        _framer.Append(wire[..10]);
        Assert.False(_framer.TryCut(out _));
        _framer.Append(wire[10..]);

        Assert.True(_framer.TryCut(out var cut));
        Assert.Equal(wire, cut);
        Assert.Equal(0, _framer.buffers.Length);
    }

    [Fact]
    public void Reset_forgets_partial_bytes_and_undrained_packets()
    {
        var wire = Packet(1, 2, 10);
        // The 5 extra bytes include the size, 18, of a second packet. If Reset kept them, the
        // framer would have 5 + 8 = 13 bytes after the next receive and go on waiting, and 3/3
        // would not appear.
        Receive([.. wire, .. wire[..5]]);

        _framer.Reset();
        Receive(Packet(3, 3, 0));

        Assert.Equal([(new TCP_Command(3, 3), 0)], Drain());
    }
}
