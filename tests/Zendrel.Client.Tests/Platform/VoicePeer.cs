/*
 * Plays a second player against the game server, using the client's DataAnalyzer to build and read
 * packets. JoinAsync is the way in: it connects, starts the read loop, validates and logs in. The
 * loop runs in the background, cuts the byte stream into packets, drops heartbeats and queues the
 * rest in a channel, from which NextAsync and SyncAsync take them in order of arrival. Dispose
 * closes the socket, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

/// <summary>A second player at the game server, speaking the packet format over its own socket.</summary>
public sealed class VoicePeer : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly Channel<(TCP_Command Command, byte[] Body)> _packets = Channel.CreateUnbounded<(TCP_Command, byte[])>();
    readonly PacketFramer _framer = new((_, _) => { });
    /// <summary>
    /// Already completed at first, so Dispose can wait on it even if the connection failed and no
    /// loop was started.
    /// </summary>
    Task _reading = Task.CompletedTask;

    /// <summary>Connects, validates, logs in as <paramref name="userId"/> and, when a table is given, sits there.</summary>
    public static async Task<VoicePeer> JoinAsync(int port, uint userId, uint table)
    {
        var peer = new VoicePeer();
        await peer._socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port)).WaitAsync(Patience);
        // Not awaited, because the loop runs until the socket closes; it starts before anything is
        // sent, so the answers below have a reader.
        peer._reading = peer.ReadAsync();
        await peer.SendRawAsync(DataAnalyzer.BuildValidatePacket(ClientHost.DemoSettings.Net.GameValidateKey));
        var login = new PacketBody();
        login.WriteUInt32(userId);
        login.WriteString("peer" + userId);
        login.WriteString(ClientHost.DemoTickets.Issue(userId));
        await peer.SendAsync(DemoCommands.MainLogin, DemoCommands.SubLogin, login.ToBytes());
        // The login result must be the very next packet, and a result other than ResultOk fails
        // the test here rather than in a later step.
        Assert.Equal(DemoCommands.ResultOk, (await peer.NextAsync(DemoCommands.MainLogin, DemoCommands.SubLoginResult)).ReadByte());
        if (table != 0)
        {
            var sit = new PacketBody();
            sit.WriteUInt32(table);
            await peer.SendAsync(DemoCommands.MainTable, DemoCommands.SubSit, sit.ToBytes());
            Assert.Equal(DemoCommands.ResultOk, (await peer.NextAsync(DemoCommands.MainTable, DemoCommands.SubSitResult)).ReadByte());
        }
        return peer;
    }

    public Task SendAsync(ushort main, ushort sub, byte[] body) => SendRawAsync(DataAnalyzer.BuildPacket(main, sub, body));

    public void SendVoice(uint userId, byte[] audio)
    {
        // The body is sender, length and audio, without the table that a relayed message carries.
        // The sender is the caller's choice and is not checked against the login.
        var body = new PacketBody();
        body.WriteUInt32(userId);
        body.WriteUInt32((uint)audio.Length);
        body.WriteBytes(audio);
        // Blocks until the bytes are sent, so tests that are not async can call it.
        SendAsync(RecordBtn.MainVoice, RecordBtn.SubVoice, body.ToBytes()).GetAwaiter().GetResult();
    }

    Task SendRawAsync(byte[] bytes) => _socket.SendAsync(bytes, SocketFlags.None).WaitAsync(Patience);

    /// <summary>Whether a packet other than the heartbeat has arrived and not been taken.</summary>
    public bool HasPacket => _packets.Reader.Count > 0;

    /// <summary>The next packet, which must be of the command; heartbeats are skipped.</summary>
    public async Task<PacketBody> NextAsync(ushort main, ushort sub)
    {
        // The packet is taken before its command is compared, so an unexpected one fails the test
        // and is gone from the queue.
        var (command, body) = await _packets.Reader.ReadAsync().AsTask().WaitAsync(Patience);
        Assert.Equal(new TCP_Command(main, sub), command);
        return new PacketBody(body);
    }

    /// <summary>Sends an echo and waits for it: the packets the server meant for this peer before it.</summary>
    public async Task<List<TCP_Command>> SyncAsync()
    {
        // A new value for each call keeps the echo of an earlier call from ending this one.
        var marker = Guid.NewGuid().ToByteArray();
        await SendAsync(DemoCommands.MainLogin, DemoCommands.SubEcho, marker);
        var before = new List<TCP_Command>();
        while (true)
        {
            var (command, body) = await _packets.Reader.ReadAsync().AsTask().WaitAsync(Patience);
            // TCP keeps the order, so whatever the server sent before the echo is already in the
            // list; an empty list shows that nothing was sent. Those packets are used up and
            // NextAsync will not see them.
            if (command == new TCP_Command(DemoCommands.MainLogin, DemoCommands.SubEcho) && body.SequenceEqual(marker)) return before;
            before.Add(command);
        }
    }

    async Task ReadAsync()
    {
        var buffer = new byte[65536];
        try
        {
            int count;
            // A count of zero means the connection was closed, which ends the loop without an
            // exception.
            while ((count = await _socket.ReceiveAsync(buffer, SocketFlags.None)) > 0)
            {
                _framer.Append(buffer.AsSpan(0, count));
                // One receive may bring part of a packet or several, so packets are cut until no
                // whole one is left and the remainder waits for the next receive.
                while (_framer.TryCut(out var wire))
                {
                    // A packet that cannot be unmapped is skipped and the loop goes on, so a test
                    // would notice it only as a missing packet.
                    if (!DataAnalyzer.unMappedBuffer(wire, out var packet, (ushort)wire.Length)) continue;
                    var command = DataAnalyzer.ReadCommand(packet);
                    if (command != new TCP_Command(DataAnalyzer.HeartbeatMainCmd, DataAnalyzer.HeartbeatSubCmd))
                        _packets.Writer.TryWrite((command, DataAnalyzer.ReadBody(packet) ?? []));
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        try
        {
            // Shutdown throws on a socket that never connected; that is ignored so the socket is
            // still disposed.
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
        // Waits for the loop to finish, so it does not run on into the next test.
        _reading.Wait(Patience);
    }
}
