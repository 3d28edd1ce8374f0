using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Zendrel.Server.Tests;

/// <summary>A raw client of the packet format: sends what a test asks and collects decoded packets.</summary>
sealed class TestClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly Channel<byte[]> _packets = Channel.CreateUnbounded<byte[]>();
    readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly PacketFramer _framer = new((_, _) => { });
    Task _reading = Task.CompletedTask;

    /// <summary>Wire bytes of packets whose check code failed.</summary>
    public List<byte[]> Refused { get; } = [];

    bool _skipHeartbeats = true;

    /// <summary>
    /// Connects (from source when given, any 127.x.y.z address) and sends the validation packet when a key is given.
    /// A client that does not read takes nothing from its socket and keeps its receive buffer as small as the system allows.
    /// </summary>
    public static async Task<TestClient> ConnectAsync(int port, string? validateKey = null, bool skipHeartbeats = true, bool reading = true, IPAddress? source = null)
    {
        var client = new TestClient { _skipHeartbeats = skipHeartbeats };
        if (!reading) client._socket.ReceiveBufferSize = 1;
        if (source is not null) client._socket.Bind(new IPEndPoint(source, 0));
        await client._socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port)).WaitAsync(Patience);
        if (reading) client._reading = client.ReadLoopAsync();
        if (validateKey is not null) await client.SendRawAsync(DataAnalyzer.BuildValidatePacket(validateKey));
        return client;
    }

    public Task SendRawAsync(byte[] bytes) => _socket.SendAsync(bytes, SocketFlags.None).WaitAsync(Patience);

    /// <summary>
    /// Sends bytes again and again until the server ends the connection or total bytes are sent; the bytes
    /// that went out. Each send must go within the patience.
    /// </summary>
    public async Task<long> FloodAsync(byte[] bytes, long total)
    {
        long sent = 0;
        try
        {
            while (sent < total)
                sent += await _socket.SendAsync(bytes, SocketFlags.None).WaitAsync(Patience);
        }
        catch (SocketException) { }
        return sent;
    }

    /// <summary>Whether the server has ended the connection, for a client that does not read: a reset shows at the next receive.</summary>
    public async Task<bool> WasEndedAsync()
    {
        try
        {
            var buffer = new byte[65536];
            while (await _socket.ReceiveAsync(buffer, SocketFlags.None).WaitAsync(Patience) > 0) { }
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    public Task SendAsync(ushort main, ushort sub, byte[]? body = null) => SendRawAsync(DataAnalyzer.BuildPacket(main, sub, body ?? []));

    public Task SendAsync(ushort main, ushort sub, PacketBody body) => SendAsync(main, sub, body.ToBytes());

    /// <summary>Logs in with a good ticket for the user.</summary>
    public Task LoginAsync(uint userId, string nickname) => LoginAsync(userId, nickname, RunningServers.Tickets.Issue(userId));

    public Task LoginAsync(uint userId, string nickname, string ticket)
    {
        var body = new PacketBody();
        body.WriteUInt32(userId);
        body.WriteString(nickname);
        body.WriteString(ticket);
        return SendAsync(DemoCommands.MainLogin, DemoCommands.SubLogin, body);
    }

    /// <summary>Logs in and waits for the answer, which must be a success.</summary>
    public async Task LoginOkAsync(uint userId, string nickname)
    {
        await LoginAsync(userId, nickname);
        var (command, body) = await NextAsync();
        Assert.Equal(new TCP_Command(DemoCommands.MainLogin, DemoCommands.SubLoginResult), command);
        Assert.Equal(DemoCommands.ResultOk, body.ReadByte());
    }

    /// <summary>Sends an echo with a marker and waits for it: every packet the server meant for this client earlier is in the queue by then.</summary>
    public async Task<List<(TCP_Command Command, PacketBody Body)>> SyncAsync()
    {
        var marker = Guid.NewGuid().ToByteArray();
        await SendAsync(DemoCommands.MainLogin, DemoCommands.SubEcho, marker);
        var before = new List<(TCP_Command, PacketBody)>();
        while (true)
        {
            var (command, body) = await NextAsync();
            if (command == new TCP_Command(DemoCommands.MainLogin, DemoCommands.SubEcho) && body.ToBytes().SequenceEqual(marker)) return before;
            before.Add((command, body));
        }
    }

    public async Task<(TCP_Command Command, PacketBody Body)> NextAsync()
    {
        var packet = await NextPacketAsync();
        return (DataAnalyzer.ReadCommand(packet), new PacketBody(DataAnalyzer.ReadBody(packet) ?? []));
    }

    public async Task<byte[]> NextPacketAsync()
    {
        while (true)
        {
            var packet = await _packets.Reader.ReadAsync().AsTask().WaitAsync(Patience);
            var command = DataAnalyzer.ReadCommand(packet);
            if (!_skipHeartbeats || command != new TCP_Command(DataAnalyzer.HeartbeatMainCmd, DataAnalyzer.HeartbeatSubCmd)) return packet;
        }
    }

    /// <summary>Completes when the server closes the stream.</summary>
    public Task Closed => _closed.Task.WaitAsync(Patience);

    async Task ReadLoopAsync()
    {
        var buffer = new byte[16384];
        try
        {
            while (true)
            {
                var count = await _socket.ReceiveAsync(buffer, SocketFlags.None);
                if (count == 0) break;
                _framer.Append(buffer.AsSpan(0, count));
                while (_framer.TryCut(out var wire))
                {
                    if (DataAnalyzer.unMappedBuffer(wire, out var packet, (ushort)wire.Length)) _packets.Writer.TryWrite(packet);
                    else lock (Refused) Refused.Add(wire);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _closed.TrySetResult();
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
        await _reading;
    }
}
