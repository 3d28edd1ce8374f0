/*
 * Runs one TCP client connection over a non-blocking socket. Connect takes it from new, through a
 * pending state that can outlast a timed-out call, to connected; Dispose closes it for good.
 * Sending and receiving try the operation first and wait with Poll when the socket would block.
 * The receive methods share one buffer that Fill tops up, and bytes beyond what was asked for stay
 * there for the next call. Each of these calls makes its SocketTimeout at the start, so the total
 * limit spans all its waits.
 */
using System.Net;
using System.Net.Sockets;

namespace Zendrel.Lua.Modules.Socket;

/// <summary>
/// A TCP client socket with the waiting rules of a script socket: non-blocking I/O bounded by the
/// set timeouts, a receive buffer kept between calls, and failures given as short texts.
/// </summary>
internal sealed class TcpConnection(AddressFamily? family) : IDisposable
{
    public const string Timeout = "timeout";
    public const string Closed = "closed";

    /// <summary>
    /// Null before the first connect, after a failed one and after Dispose.
    /// </summary>
    private System.Net.Sockets.Socket? _socket;
    /// <summary>
    /// True while a connect is pending, also between calls after a timeout; Connect then resumes
    /// it.
    /// </summary>
    private bool _connecting;
    private bool _closed;
    private bool _noDelay;
    private bool _keepAlive;
    private double _blockTimeout = -1;
    private double _totalTimeout = -1;
    /// <summary>
    /// Unread bytes lie from _bufferStart up to, but not including, _bufferEnd. The array can grow
    /// but does not shrink.
    /// </summary>
    private byte[] _buffer = new byte[8192];
    private int _bufferStart;
    private int _bufferEnd;

    /// <summary>
    /// Reflects this side's state alone; that the peer has gone shows up when a send or receive
    /// fails.
    /// </summary>
    public bool IsConnected => _socket is not null && !_connecting && !_closed;

    public void SetTimeout(double seconds, bool total)
    {
        // The two limits are independent, so setting one leaves the other in force.
        if (total)
            _totalTimeout = seconds;
        else
            _blockTimeout = seconds;
    }

    public void SetOption(string name, bool value)
    {
        if (name == "tcp-nodelay")
            _noDelay = value;
        else
            _keepAlive = value;
        // The flags are stored as well, because StartConnect applies them to every socket it
        // makes, including those made after this call.
        if (_socket is not null)
            ApplyOptions(_socket);
    }

    public bool GetOption(string name) => name == "tcp-nodelay" ? _noDelay : _keepAlive;

    /// <summary>Connects, or goes on with a connect that timed out before; null when connected.</summary>
    public string? Connect(string host, int port)
    {
        // Tested before _connecting: Dispose clears the socket but not that flag, and
        // FinishConnect needs a socket.
        if (_closed)
            return Closed;
        var timeout = NewTimeout();
        // The pending attempt keeps its own address; the host and port of this call are not used.
        if (_connecting)
            return FinishConnect(timeout);
        if (_socket is not null)
            return "already connected";

        IPAddress[] addresses;
        try
        {
            // A literal address needs no lookup. The timeout has already started, so the time a
            // lookup takes counts against the total limit.
            addresses = IPAddress.TryParse(host, out var literal) ? [literal] : Dns.GetHostAddresses(host);
        }
        catch (SocketException)
        {
            return "host not found";
        }
        var candidates = addresses.Where(a => family is null || a.AddressFamily == family).ToArray();
        if (candidates.Length == 0)
            return "host not found";

        string? error = null;
        foreach (var address in candidates)
        {
            error = StartConnect(new IPEndPoint(address, port), timeout);
            // A timeout ends the loop because the pending socket is kept for the next Connect, and
            // trying another address would replace it. Other failures have dropped their socket,
            // so the next address can be tried; the last one's error is returned.
            if (error is null || error == Timeout)
                return error;
        }
        return error;
    }

    /// <summary>Sends the whole span unless a timeout or failure stops it; returns the bytes sent.</summary>
    public (int Sent, string? Error) Send(ReadOnlySpan<byte> data)
    {
        if (!IsConnected)
            return (0, Closed);
        var socket = _socket!;
        var timeout = NewTimeout();
        var sent = 0;
        while (sent < data.Length)
        {
            // A non-blocking send may take just part of the span; the loop then goes on with the
            // rest without waiting.
            var count = socket.Send(data[sent..], SocketFlags.None, out var status);
            if (status == SocketError.Success)
            {
                sent += count;
                continue;
            }
            if (status != SocketError.WouldBlock)
                return (sent, ErrorText(status));
            if (!socket.Poll(timeout.NextWaitMicroseconds(), SelectMode.SelectWrite))
                return (sent, Timeout);
        }
        return (sent, null);
    }

    /// <summary>Reads up to a line feed; carriage returns are dropped.</summary>
    public (byte[] Data, string? Error) ReceiveLine()
    {
        var timeout = NewTimeout();
        var line = new List<byte>();
        while (true)
        {
            // Taken anew on each round, since Fill may move the bytes or replace the array.
            var buffered = _buffer.AsSpan(_bufferStart, _bufferEnd - _bufferStart);
            var feed = buffered.IndexOf((byte)'\n');
            var taken = feed < 0 ? buffered : buffered[..feed];
            foreach (var b in taken)
            {
                if (b != '\r')
                    line.Add(b);
            }
            // The line feed is consumed too: from "ab\ncd" the line is "ab", the start moves by 3
            // and "cd" stays for the next call.
            _bufferStart += feed < 0 ? taken.Length : feed + 1;
            if (feed >= 0)
                return ([.. line], null);
            var error = Fill(timeout);
            // The partial line has already left the buffer, so the caller must keep it.
            if (error is not null)
                return ([.. line], error);
        }
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes, or what came before a failure.</summary>
    public (byte[] Data, string? Error) ReceiveCount(int count)
    {
        var timeout = NewTimeout();
        string? error = null;
        // Bytes stay in the buffer until enough have come, so Fill may have to enlarge it. A count
        // of 0 returns without touching the socket.
        while (_bufferEnd - _bufferStart < count && (error = Fill(timeout)) is null)
        {
        }
        return (Take(Math.Min(count, _bufferEnd - _bufferStart)), error);
    }

    /// <summary>Reads until the peer closes the stream; closing is the normal end.</summary>
    public (byte[] Data, string? Error) ReceiveAll()
    {
        var timeout = NewTimeout();
        string? error;
        while ((error = Fill(timeout)) is null)
        {
        }
        // ErrorText gives a reset connection the same text as a closed one, so a reset also counts
        // as the end here.
        return (Take(_bufferEnd - _bufferStart), error == Closed ? null : error);
    }

    public (EndPoint? EndPoint, string? Error) PeerEndPoint() =>
        IsConnected ? (_socket!.RemoteEndPoint, null) : (null, Closed);

    /// <summary>
    /// Also answers while a connect is pending, unlike PeerEndPoint.
    /// </summary>
    public (EndPoint? EndPoint, string? Error) LocalEndPoint() =>
        _socket is not null && !_closed ? (_socket.LocalEndPoint, null) : (null, Closed);

    public void Shutdown(SocketShutdown how)
    {
        if (!IsConnected)
            return;
        try
        {
            _socket!.Shutdown(how);
        }
        catch (SocketException)
        {
            // The peer may already be gone; nothing is left to shut.
        }
    }

    public void Dispose()
    {
        // Nothing sets this back, so the object cannot be connected again.
        _closed = true;
        _socket?.Dispose();
        _socket = null;
    }

    private SocketTimeout NewTimeout() => new(_blockTimeout, _totalTimeout);

    private string? StartConnect(IPEndPoint endPoint, SocketTimeout timeout)
    {
        // Non-blocking from the start, so that Connect below reports a pending attempt instead of
        // waiting for it.
        var socket = new System.Net.Sockets.Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
        ApplyOptions(socket);
        _socket = socket;
        try
        {
            socket.Connect(endPoint);
            return null;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
            // Set before waiting, so that a timeout in FinishConnect leaves the attempt ready to
            // be resumed.
            _connecting = true;
            return FinishConnect(timeout);
        }
        catch (SocketException e)
        {
            DropSocket();
            return ErrorText(e.SocketErrorCode);
        }
    }

    private string? FinishConnect(SocketTimeout timeout)
    {
        var socket = _socket!;
        // A failed connect also reports the socket writable, with the failure in SO_ERROR.
        if (!socket.Poll(timeout.NextWaitMicroseconds(), SelectMode.SelectWrite))
            return Timeout;
        var status = (SocketError)(int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
        if (status != SocketError.Success)
        {
            // Clears the socket, without which the next Connect would answer "already connected".
            DropSocket();
            return ErrorText(status);
        }
        _connecting = false;
        return null;
    }

    private void DropSocket()
    {
        _socket?.Dispose();
        _socket = null;
        _connecting = false;
    }

    private void ApplyOptions(System.Net.Sockets.Socket socket)
    {
        socket.NoDelay = _noDelay;
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, _keepAlive);
    }

    /// <summary>Receives more bytes into the buffer; null when some arrived.</summary>
    private string? Fill(SocketTimeout timeout)
    {
        if (!IsConnected)
            return Closed;
        var socket = _socket!;
        if (_bufferStart == _bufferEnd)
            _bufferStart = _bufferEnd = 0;
        // Makes room when the end is reached. With 8192 bytes, 5000 unread ones move to an array
        // of 16384, while 3000 move to the front of the same array. Some room must be free,
        // because receiving into an empty span returns 0 and would look like a closed peer.
        if (_bufferEnd == _buffer.Length)
        {
            var kept = _bufferEnd - _bufferStart;
            var target = kept * 2 > _buffer.Length ? new byte[_buffer.Length * 2] : _buffer;
            Buffer.BlockCopy(_buffer, _bufferStart, target, 0, kept);
            _buffer = target;
            _bufferStart = 0;
            _bufferEnd = kept;
        }
        while (true)
        {
            // Tried before any wait, so bytes that have already arrived are read even with a zero
            // timeout.
            var count = socket.Receive(_buffer.AsSpan(_bufferEnd), SocketFlags.None, out var status);
            if (status == SocketError.Success)
            {
                // A successful receive of no bytes means the peer has ended its stream.
                if (count == 0)
                    return Closed;
                _bufferEnd += count;
                return null;
            }
            if (status != SocketError.WouldBlock)
                return ErrorText(status);
            if (!socket.Poll(timeout.NextWaitMicroseconds(), SelectMode.SelectRead))
                return Timeout;
        }
    }

    private byte[] Take(int count)
    {
        // Copied out, because Fill later overwrites or moves these bytes. The count must not
        // exceed the unread bytes; both callers see to that.
        var data = _buffer.AsSpan(_bufferStart, count).ToArray();
        _bufferStart += count;
        return data;
    }

    private static string ErrorText(SocketError error) => error switch
    {
        SocketError.ConnectionRefused => "connection refused",
        SocketError.TimedOut => Timeout,
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown
            or SocketError.NotConnected => Closed,
        SocketError.HostUnreachable => "host is unreachable",
        SocketError.NetworkUnreachable => "network is unreachable",
        SocketError.AddressNotAvailable => "address not available",
        SocketError.AccessDenied => "permission denied",
        _ => new SocketException((int)error).Message.ToLowerInvariant(),
    };
}
