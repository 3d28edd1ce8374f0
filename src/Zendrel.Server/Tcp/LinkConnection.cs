using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>
/// One client connection of a <see cref="LinkServer"/>: reads and frames the stream, checks the validation
/// packet, hands every later packet to the server, and writes queued packets in order. The members for tests
/// script the connection: send anything, close, stall, corrupt the next check code, observe received packets.
/// </summary>
public sealed class LinkConnection
{
    const int ReceiveSize = 16384;
    const int ObservedCapacity = 1024;

    readonly LinkServer _server;
    readonly Socket _socket;
    readonly ILogger _logger;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new() { SingleReader = true });
    readonly Channel<ReceivedPacket> _received = Channel.CreateBounded<ReceivedPacket>(
        new BoundedChannelOptions(ObservedCapacity) { FullMode = BoundedChannelFullMode.DropOldest });
    readonly TaskCompletionSource<string> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<bool> _validated = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly CancellationTokenSource _stop = new();
    readonly Lock _stallLock = new();
    TaskCompletionSource? _stall;
    int _corruptNext;
    volatile LinkUser? _user;
    volatile uint _tableId;

    internal LinkConnection(LinkServer server, Socket socket, int id, ILogger logger)
    {
        _server = server;
        _socket = socket;
        _logger = logger;
        Id = id;
        RemoteEndPoint = (IPEndPoint)socket.RemoteEndPoint!;
    }

    public int Id { get; }
    public IPEndPoint RemoteEndPoint { get; }
    public LinkServer Server => _server;
    public bool IsValidated => _validated.Task.IsCompletedSuccessfully && _validated.Task.Result;
    /// <summary>Completes true once the validation packet was accepted, false when the connection closed before.</summary>
    public Task<bool> Validated => _validated.Task;
    /// <summary>Completes with the reason once the connection is closed.</summary>
    public Task<string> Closed => _closed.Task;
    public LinkUser? User { get => _user; internal set => _user = value; }
    /// <summary>Table the game connection sits at; 0 for none.</summary>
    public uint TableId { get => _tableId; internal set => _tableId = value; }

    /// <summary>Queues one command; its check code is spoiled when <see cref="CorruptNextCheckCode"/> was called.</summary>
    public void Send(ushort main, ushort sub, ReadOnlySpan<byte> body)
    {
        var wire = DataAnalyzer.BuildPacket(main, sub, body);
        if (Interlocked.Exchange(ref _corruptNext, 0) == 1) wire[0]++;
        SendRaw(wire);
    }

    public void Send(ushort main, ushort sub, PacketBody body) => Send(main, sub, body.ToBytes());

    /// <summary>Queues bytes as they are, for packets the client must refuse or cut.</summary>
    public void SendRaw(byte[] bytes) => _outgoing.Writer.TryWrite(bytes);

    public void CorruptNextCheckCode() => Interlocked.Exchange(ref _corruptNext, 1);

    /// <summary>Stops reading and writing until <see cref="Resume"/>; bytes wait in the system's buffers.</summary>
    public void Stall()
    {
        lock (_stallLock) _stall ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Resume()
    {
        TaskCompletionSource? stall;
        lock (_stallLock) (stall, _stall) = (_stall, null);
        stall?.TrySetResult();
    }

    /// <summary>Closes after the packets already queued are written (at once when stalled).</summary>
    public void Close() => Close("closed by the server");

    /// <summary>Waits for the next packet received after validation.</summary>
    public ValueTask<ReceivedPacket> ReceiveAsync(CancellationToken cancellationToken = default) =>
        _received.Reader.ReadAsync(cancellationToken);

    internal void Close(string reason)
    {
        if (!_closed.TrySetResult(reason)) return;
        _logger.LogInformation("{Server} connection {Id} closed: {Reason}", _server.Name, Id, reason);
        _validated.TrySetResult(false);
        _outgoing.Writer.TryComplete();
        _received.Writer.TryComplete();
        bool stalled;
        lock (_stallLock) stalled = _stall is not null;
        if (stalled) _stop.Cancel();
    }

    internal async Task RunAsync(CancellationToken serverStopping)
    {
        using var link = CancellationTokenSource.CreateLinkedTokenSource(serverStopping, _stop.Token);
        var writing = WriteLoopAsync(link.Token);
        try
        {
            await ReadLoopAsync(link.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            Close(serverStopping.IsCancellationRequested ? "server stopped" : e is SocketException s ? $"socket error {s.SocketErrorCode}" : "closed");
        }
        catch (Exception e)
        {
            _logger.LogError(e, "{Server} connection {Id} failed", _server.Name, Id);
            Close("internal error");
        }
        await writing;
        _socket.Dispose();
    }

    async Task ReadLoopAsync(CancellationToken cancellationToken)
    {
        var framer = new PacketFramer(LogFraming);
        var buffer = new byte[ReceiveSize];
        while (!_closed.Task.IsCompleted)
        {
            var count = await _socket.ReceiveAsync(buffer, SocketFlags.None, cancellationToken);
            if (count == 0)
            {
                Close("closed by the client");
                return;
            }
            await WhileStalled(cancellationToken);
            framer.Append(buffer.AsSpan(0, count));
            while (!_closed.Task.IsCompleted && framer.TryCut(out var wire)) OnPacket(wire);
        }
    }

    void OnPacket(byte[] wire)
    {
        if (!_validated.Task.IsCompleted)
        {
            var result = DataAnalyzer.CheckValidatePacket(wire, _server.Options.ValidateKey);
            if (result != ValidateResult.Accepted)
            {
                _logger.LogWarning("{Server} connection {Id} refused: {Result}", _server.Name, Id, Describe(result));
                Close($"validation refused: {Describe(result)}");
                return;
            }
            _validated.TrySetResult(true);
            _logger.LogInformation("{Server} connection {Id} validated", _server.Name, Id);
            return;
        }
        if (!DataAnalyzer.unMappedBuffer(wire, out var packet, (ushort)wire.Length))
        {
            _logger.LogWarning("{Server} connection {Id}: packet with a bad check code dropped", _server.Name, Id);
            return;
        }
        var command = DataAnalyzer.ReadCommand(packet);
        var received = new ReceivedPacket(command.wMainCmdID, command.wSubCmdID, DataAnalyzer.ReadBody(packet) ?? []);
        _received.Writer.TryWrite(received);
        try
        {
            _server.Dispatch(this, received);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException)
        {
            _logger.LogWarning("{Server} connection {Id}: malformed command ({Main}, {Sub}) ignored: {Error}",
                _server.Name, Id, received.Main, received.Sub, e.Message);
        }
    }

    async Task WriteLoopAsync(CancellationToken cancellationToken)
    {
        try
        {
            await foreach (var bytes in _outgoing.Reader.ReadAllAsync(cancellationToken))
            {
                await WhileStalled(cancellationToken);
                await _socket.SendAsync(bytes, SocketFlags.None, cancellationToken);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            Close(e is SocketException s ? $"socket error {s.SocketErrorCode}" : "closed");
        }
        finally
        {
            Close("closed");
            try
            {
                _socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException) { }
            _socket.Close();
        }
    }

    async Task WhileStalled(CancellationToken cancellationToken)
    {
        Task? wait;
        lock (_stallLock) wait = _stall?.Task;
        if (wait is not null) await wait.WaitAsync(cancellationToken);
    }

    void LogFraming(Zendrel.Engine.LogKind level, string text) =>
        _logger.Log(level == Zendrel.Engine.LogKind.Error ? LogLevel.Warning : LogLevel.Debug, "{Server} connection {Id}: {Text}", _server.Name, Id, text);

    static string Describe(ValidateResult result) => result switch
    {
        ValidateResult.WrongKey => "wrong validation key",
        ValidateResult.BadCheckCode => "bad check code",
        ValidateResult.BadPlatform => "unknown platform bytes",
        _ => "first packet is not the validation packet",
    };
}
