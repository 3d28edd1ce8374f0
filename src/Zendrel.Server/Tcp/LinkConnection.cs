using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>
/// One client connection of a <see cref="LinkServer"/>: reads and frames the stream, checks the validation
/// packet, hands every later packet to the server, and writes queued packets in order. Before validation
/// nothing but the validation packet is taken; the bytes waiting to be sent are bounded, and the deadlines
/// of <see cref="LinkServerOptions"/> are kept by the server through <see cref="CheckDeadlines"/>.
/// The members for tests script the connection: send anything, close, stall, corrupt the next check code,
/// observe received packets.
/// </summary>
public sealed class LinkConnection : ILinkPacketSink
{
    const int ReceiveSize = 16384;
    const int ObservedPackets = 1024;
    const int ObservedBytes = 256 * 1024;
    /// <summary>Warnings of one connection written to the log; later ones are only counted.</summary>
    const int LoggedWarnings = 5;
    /// <summary>Packets with a bad check code after which the connection is closed.</summary>
    public const int MaxBadPackets = 16;

    readonly LinkServer _server;
    readonly Socket _socket;
    readonly ILogger _logger;
    readonly LinkFramer _framer = new();
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new() { SingleReader = true });
    readonly Channel<ReceivedPacket> _received = Channel.CreateUnbounded<ReceivedPacket>();
    readonly TaskCompletionSource<string> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<bool> _validated = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly CancellationTokenSource _stop = new();
    readonly Lock _stallLock = new();
    readonly long _acceptedAt = Environment.TickCount64;
    TaskCompletionSource? _stall;
    int _corruptNext;
    long _queuedBytes;
    int _observedBytes;
    int _warnings;
    int _badPackets;
    int _closing;
    volatile bool _aborted;
    long _progressAt;
    ulong _acked;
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
    /// <summary>Bytes queued for this connection and not yet handed to the system.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Queues one command; its check code is spoiled when <see cref="CorruptNextCheckCode"/> was called.</summary>
    public void Send(ushort main, ushort sub, ReadOnlySpan<byte> body)
    {
        var wire = DataAnalyzer.BuildPacket(main, sub, body);
        if (Interlocked.Exchange(ref _corruptNext, 0) == 1) wire[0]++;
        SendRaw(wire);
    }

    public void Send(ushort main, ushort sub, PacketBody body) => Send(main, sub, body.ToBytes());

    /// <summary>
    /// Queues bytes as they are, for packets the client must refuse or cut. A connection that would have more
    /// than <see cref="LinkServerOptions.MaxQueuedBytes"/> waiting is closed at once instead: its client does not read.
    /// </summary>
    public void SendRaw(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (_closed.Task.IsCompleted) return;
        var limit = _server.Options.MaxQueuedBytes;
        if (Interlocked.Add(ref _queuedBytes, bytes.Length) > limit)
        {
            Interlocked.Add(ref _queuedBytes, -bytes.Length);
            Abort($"not reading: more than {limit} bytes waiting to be sent");
            return;
        }
        if (!_outgoing.Writer.TryWrite(bytes)) Interlocked.Add(ref _queuedBytes, -bytes.Length);
    }

    public void CorruptNextCheckCode() => Interlocked.Exchange(ref _corruptNext, 1);

    /// <summary>Stops reading and writing until <see cref="Resume"/>; bytes wait in the system's buffers. Deadlines do not run meanwhile.</summary>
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

    /// <summary>Waits for the next packet received after validation (the latest 1024, or 256 KiB of bodies, are kept).</summary>
    public async ValueTask<ReceivedPacket> ReceiveAsync(CancellationToken cancellationToken = default)
    {
        var packet = await _received.Reader.ReadAsync(cancellationToken);
        Interlocked.Add(ref _observedBytes, -packet.Body.Length);
        return packet;
    }

    internal void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        var unlogged = _warnings - LoggedWarnings;
        if (unlogged > 0)
            _logger.LogInformation("{Server} connection {Id} closed: {Reason} ({Unlogged} more warnings not logged)", _server.Name, Id, reason, unlogged);
        else
            _logger.LogInformation("{Server} connection {Id} closed: {Reason}", _server.Name, Id, reason);
        _closed.TrySetResult(reason);
        _validated.TrySetResult(false);
        _outgoing.Writer.TryComplete();
        _received.Writer.TryComplete();
        bool stalled;
        lock (_stallLock) stalled = _stall is not null;
        if (stalled) _stop.Cancel();
    }

    /// <summary>Closes at once: what is queued is dropped and the connection reset.</summary>
    internal void Abort(string reason)
    {
        if (Volatile.Read(ref _closing) != 0) return;
        _aborted = true;
        Close(reason);
        _stop.Cancel();
    }

    /// <summary>
    /// True for the first few warnings of this connection; later ones are counted and their number told when
    /// it closes, so one client cannot fill the log.
    /// </summary>
    internal bool TakeWarning() => Interlocked.Increment(ref _warnings) <= LoggedWarnings;

    /// <summary>
    /// Closes a connection that did not validate within its deadline, or whose sent data (heartbeats, answers)
    /// has waited untaken by its client for longer than the idle deadline.
    /// </summary>
    internal void CheckDeadlines(long now)
    {
        if (_closed.Task.IsCompleted) return;
        var options = _server.Options;
        if (!IsValidated)
        {
            if (now - _acceptedAt > options.ValidationDeadline.TotalMilliseconds)
                Abort($"not validated within {options.ValidationDeadline.TotalSeconds:0.###} s");
            return;
        }
        bool stalled;
        lock (_stallLock) stalled = _stall is not null;
        var waiting = QueuedBytes > 0;
        ulong acked = 0;
        if (TcpProgress.TryRead(_socket, out var unacknowledged, out var bytesAcked)) (waiting, acked) = (waiting || unacknowledged, bytesAcked);
        if (stalled || !waiting || acked != _acked)
        {
            (_progressAt, _acked) = (now, acked);
            return;
        }
        if (now - _progressAt > options.IdleDeadline.TotalMilliseconds)
            Abort($"sent data not taken for {options.IdleDeadline.TotalSeconds:0.###} s");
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
        finally
        {
            _framer.Release();
        }
        await writing;
        _socket.Dispose();
    }

    async Task ReadLoopAsync(CancellationToken cancellationToken)
    {
        while (!_closed.Task.IsCompleted)
        {
            // Wait for bytes before taking a buffer, so that a quiet connection holds none.
            await _socket.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None, cancellationToken);
            var buffer = ArrayPool<byte>.Shared.Rent(ReceiveSize);
            try
            {
                var count = await _socket.ReceiveAsync(buffer.AsMemory(0, ReceiveSize), SocketFlags.None, cancellationToken);
                if (count == 0)
                {
                    Close("closed by the client");
                    return;
                }
                await WhileStalled(cancellationToken);
                if (!_closed.Task.IsCompleted && !_framer.Feed(buffer.AsSpan(0, count), this)) return;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    bool ILinkPacketSink.AcceptsSize(int size)
    {
        if (_closed.Task.IsCompleted) return false;
        if (!_validated.Task.IsCompleted)
        {
            if (size == DataAnalyzer.ValidatePacketSize) return true;
            Refuse(ValidateResult.NotValidatePacket);
            return false;
        }
        if (size >= TCP_Head.Size) return true;
        _logger.LogWarning("{Server} connection {Id}: packet size {Size} is below the header size", _server.Name, Id, size);
        Close($"packet size {size} is below the header size");
        return false;
    }

    bool ILinkPacketSink.OnPacket(ReadOnlySpan<byte> wire)
    {
        if (!_validated.Task.IsCompleted)
        {
            var result = DataAnalyzer.CheckValidatePacket(wire.ToArray(), _server.Options.ValidateKey);
            if (result != ValidateResult.Accepted)
            {
                Refuse(result);
                return false;
            }
            _progressAt = Environment.TickCount64;
            _validated.TrySetResult(true);
            _logger.LogInformation("{Server} connection {Id} validated", _server.Name, Id);
            return true;
        }
        var packet = new byte[wire.Length];
        if (!DataAnalyzer.UnmapInto(wire, packet))
        {
            if (++_badPackets == 1)
                _logger.LogWarning("{Server} connection {Id}: packet with a bad check code dropped", _server.Name, Id);
            if (_badPackets < MaxBadPackets) return true;
            Close($"{MaxBadPackets} packets with a bad check code");
            return false;
        }
        var command = TCP_Command.ReadFrom(packet.AsSpan(TCP_Info.Size));
        var received = new ReceivedPacket(command.wMainCmdID, command.wSubCmdID, packet.Length > TCP_Head.Size ? packet[TCP_Head.Size..] : []);
        Observe(received);
        try
        {
            _server.Dispatch(this, received);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException)
        {
            if (TakeWarning())
                _logger.LogWarning("{Server} connection {Id}: malformed command ({Main}, {Sub}) ignored: {Error}",
                    _server.Name, Id, received.Main, received.Sub, e.Message);
        }
        return !_closed.Task.IsCompleted;
    }

    void Refuse(ValidateResult result)
    {
        _logger.LogWarning("{Server} connection {Id} refused: {Result}", _server.Name, Id, Describe(result));
        Close($"validation refused: {Describe(result)}");
    }

    /// <summary>Keeps a received packet for <see cref="ReceiveAsync"/>, dropping the oldest past the bounds.</summary>
    void Observe(ReceivedPacket packet)
    {
        Interlocked.Add(ref _observedBytes, packet.Body.Length);
        if (!_received.Writer.TryWrite(packet)) return;
        while ((_received.Reader.Count > ObservedPackets || Volatile.Read(ref _observedBytes) > ObservedBytes) && _received.Reader.TryRead(out var dropped))
            Interlocked.Add(ref _observedBytes, -dropped.Body.Length);
    }

    async Task WriteLoopAsync(CancellationToken cancellationToken)
    {
        try
        {
            await foreach (var bytes in _outgoing.Reader.ReadAllAsync(cancellationToken))
            {
                await WhileStalled(cancellationToken);
                await _socket.SendAsync(bytes, SocketFlags.None, cancellationToken);
                Interlocked.Add(ref _queuedBytes, -bytes.Length);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            Close(e is SocketException s ? $"socket error {s.SocketErrorCode}" : "closed");
        }
        finally
        {
            Close("closed");
            EndSocket();
            while (_outgoing.Reader.TryRead(out var dropped)) Interlocked.Add(ref _queuedBytes, -dropped.Length);
        }
    }

    /// <summary>Ends the stream after what was sent; an aborted connection is reset, so the system drops its unsent bytes too.</summary>
    void EndSocket()
    {
        try
        {
            if (_aborted) _socket.LingerState = new LingerOption(true, 0);
            else _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Close();
    }

    async Task WhileStalled(CancellationToken cancellationToken)
    {
        Task? wait;
        lock (_stallLock) wait = _stall?.Task;
        if (wait is not null) await wait.WaitAsync(cancellationToken);
    }

    static string Describe(ValidateResult result) => result switch
    {
        ValidateResult.WrongKey => "wrong validation key",
        ValidateResult.BadCheckCode => "bad check code",
        ValidateResult.BadPlatform => "unknown platform bytes",
        _ => "first packet is not the validation packet",
    };
}
