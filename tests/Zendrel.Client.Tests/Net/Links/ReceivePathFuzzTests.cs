/*
 * Builds byte streams from seeded random numbers, feeds them to a PacketFramer in pieces and
 * compares what is delivered with what was put in. DamagedStream returns the stream together with
 * its good packets; Feed appends a piece, runs DataAnalysis and empties the queue before the next
 * piece. Both leave out the 4 info bytes, so their lists compare directly. The seeds are fixed,
 * which makes a failing stream repeatable.
 */
using System.Buffers.Binary;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>Random and damaged byte streams through the link's receive path: framing, decoding and the queue.</summary>
public class ReceivePathFuzzTests
{
    int _logged;

    /// <summary>
    /// Reading Net loads the demo settings and puts their byte maps in force, which has to happen
    /// before a packet is built or decoded.
    /// </summary>
    public ReceivePathFuzzTests() => _ = TestDeployment.Net;

    PacketFramer NewFramer() => new((_, _) => _logged++);

    /// <summary>A stream of good packets with damaged ones between them that keep the framing in step.</summary>
    static (byte[] Stream, List<byte[]> Good) DamagedStream(Random random, int items)
    {
        var stream = new List<byte>();
        var good = new List<byte[]>();
        for (var i = 0; i < items; i++)
        {
            var body = new byte[random.Next(0, 300)];
            random.NextBytes(body);
            var plain = DataAnalyzer.PlainPacket((ushort)random.Next(0, 65536), (ushort)random.Next(0, 65536), body);
            // The command numbers are read back from the plain packet, at offsets 4 and 6 behind
            // the info bytes, so both forms carry the same command.
            var wire = DataAnalyzer.BuildPacket(BinaryPrimitives.ReadUInt16LittleEndian(plain.AsSpan(4)), BinaryPrimitives.ReadUInt16LittleEndian(plain.AsSpan(6)), body);
            switch (random.Next(4))
            {
                // Adding 1 to 255 to a byte wraps at 256 and can't give the old value, so the
                // check code is certain to change.
                case 0:
                    // Wrong check code: dropped alone.
                    wire[0] += (byte)random.Next(1, 256);
                    stream.AddRange(wire);
                    break;
                case 1:
                {
                    // Size below the header: dropped with the bytes it claims (at least the 4 info bytes).
                    var size = random.Next(0, TCP_Head.Size);
                    // A claimed size of 2 still occupies 4 bytes, a claimed size of 6 occupies 6.
                    // The size is written after the random fill, which would otherwise overwrite
                    // it.
                    var stub = new byte[Math.Max(size, TCP_Info.Size)];
                    random.NextBytes(stub);
                    BinaryPrimitives.WriteUInt16LittleEndian(stub.AsSpan(2), (ushort)size);
                    stream.AddRange(stub);
                    break;
                }
                default:
                    stream.AddRange(wire);
                    good.Add(plain[TCP_Info.Size..]);
                    break;
            }
        }
        return ([.. stream], good);
    }

    /// <summary>Feeds the stream cut at the given offsets; returns each delivered packet without its 4 info bytes.</summary>
    static List<byte[]> Feed(PacketFramer framer, byte[] stream, IEnumerable<int> cuts)
    {
        var delivered = new List<byte[]>();
        var at = 0;
        // The stream's end is added as the last cut, so an empty list feeds everything in one
        // piece. Cuts must ascend, as each piece runs from the previous cut to this one.
        foreach (var cut in cuts.Append(stream.Length))
        {
            framer.Append(stream.AsSpan(at, cut - at));
            framer.DataAnalysis();
            // What stays after analysis is at most one unfinished packet, so it must be shorter
            // than the largest packet.
            Assert.InRange(framer.buffers.Length, 0, DataAnalyzer.MaxPacketSize - 1);
            while (framer.TryDequeue(out var packet)) delivered.Add(packet[TCP_Info.Size..]);
            at = cut;
        }
        return delivered;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_good_packet_between_damaged_ones_is_delivered_whole_and_in_order(int seed)
    {
        var random = new Random(seed);
        var (stream, good) = DamagedStream(random, 400);
        // The sorted set gives Feed its ascending cuts and ignores repeats, so the loop runs until
        // there are 300 different offsets.
        var cuts = new SortedSet<int>();
        while (cuts.Count < 300) cuts.Add(random.Next(1, stream.Length));

        var delivered = Feed(NewFramer(), stream, cuts);

        Assert.Equal(good, delivered);
    }

    [Fact]
    public void A_split_at_every_offset_delivers_the_same_packets()
    {
        var (stream, good) = DamagedStream(new Random(7), 12);
        for (var offset = 0; offset <= stream.Length; offset++)
            Assert.Equal(good, Feed(NewFramer(), stream, offset is 0 ? [] : [offset]));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_bytes_never_throw_hang_or_grow_the_buffer(int seed)
    {
        var random = new Random(seed);
        // One framer serves all 2000 receives, so bytes left from one run into the next.
        var framer = NewFramer();
        for (var receive = 0; receive < 2000; receive++)
        {
            var bytes = new byte[random.Next(2, 16385)];
            random.NextBytes(bytes);
            if (random.Next(3) == 0) BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)random.Next(0, 16)); // a size below the header now and then

            var delivered = Feed(framer, bytes, []);

            Assert.All(delivered, p => Assert.True(p.Length >= TCP_Command.Size));
        }
        Assert.True(_logged > 0);
    }
}
