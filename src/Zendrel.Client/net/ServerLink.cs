using System.Net;
using System.Net.Sockets;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// What the three server links share: connect with the validation packet and the login, send, the receive
/// loop and its framing, closing, and the per-frame drain of received packets into the link's script module.
/// Socket completions only frame, enqueue and post; everything else runs on the main thread.
/// </summary>
public abstract class ServerLink<T> : Singleton<T>, IServerLink where T : ServerLink<T>, new()
{
    /// <summary>One receive in flight: its buffer and the socket it was started on.</summary>
    public sealed class StateObject(int size, Socket socket)
    {
        public readonly byte[] sBuffer = new byte[size];
        public readonly Socket sSocket = socket;
    }

    public readonly int MAX_SIZE = 0x4000;

    readonly PacketFramer _framer = new(WriteFramingLog);
    // The framer's lock also guards replacing the socket against completions of a socket already replaced,
    // so that a receive completion checks its socket, frames and queues in one hold.
    Lock _connectionLock => _framer.locker;
    volatile Socket? _socket;
    volatile bool _streamEnded;
    EventHandler<SocketEventArgs>? _receiveMessageCompleted;

    string? _handleDataName;

    protected int _mainId;
    protected int _assistantID;
    protected ByteBuffer? _buffer;

    /// <summary>Text of the validation packet; a secret from the deployment settings, never logged.</summary>
    [LuaHide]
    public string ValidateKey { get; set; } = "";

    /// <summary>Raised on the main thread once the validation packet and the login are on their way.</summary>
    public event EventHandler<SocketEventArgs>? ConnectCompleted;

    /// <summary>Raised on the main thread after each completed send, with the bytes sent.</summary>
    public event EventHandler<SocketEventArgs>? SendMessageCompleted;

    /// <summary>Declared for scripts; never raised.</summary>
    public event EventHandler<SocketEventArgs>? ReceiveMessageCompleted
    {
        add => _receiveMessageCompleted += value;
        remove => _receiveMessageCompleted -= value;
    }

    /// <summary>The accumulation buffer of received bytes; emptied when a connection opens or closes.</summary>
    [LuaHide]
    public ByteArrays buffers => _framer.buffers;

    /// <summary>The receive side: what the receive completions feed and the per-frame step drains.</summary>
    internal PacketFramer Framer => _framer;

    /// <summary>Decoded packets waiting for the next frame.</summary>
    [LuaHide]
    public int PendingPacketCount => _framer.Count;

    /// <summary>True while the socket is connected and its stream has not ended.</summary>
    public bool Connected => _socket is { Connected: true } && !_streamEnded;

    /// <summary>Script module of the link, also the prefix of its log lines ("NetGServer").</summary>
    protected abstract string ModuleName { get; }

    /// <summary>Letter of the link in its log lines: "G", "F" or "Z".</summary>
    protected abstract string Letter { get; }

    protected abstract (string Address, int Port) ServerAddress { get; }

    protected abstract string ValidateKeyOf(NetSettings settings);

    /// <summary>Prefix of a receive failure's log line.</summary>
    protected virtual string ReceiveFailedLog => ModuleName + "   ReceiveCallback:";

    protected override void Awake() => ValidateKey = ValidateKeyOf(DeploymentSettings.Current.Net);

    protected override void Update() => Drain();

    protected override void OnApplicationQuit() => CloseServerSocket();

    /// <summary>Calls the script function of this link's module.</summary>
    public object?[]? CallMethod(string func, object?[]? args) => Util.CallMethod(ModuleName, func, args ?? []);

    /// <summary>False for no socket, or when the peer has closed (readable with nothing to read); else its connected state.</summary>
    public static bool IsSocketConnected(Socket? s)
    {
        if (s is null) return false;
        try
        {
            return !(s.Poll(1000, SelectMode.SelectRead) && s.Available == 0) && s.Connected;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Opens a new connection; once it is up, sends the validation packet and the login {mainId, assistantID} with buffer as body.</summary>
    public abstract void ConnectAndSend(int mainId, int assistantID, ByteBuffer buffer);

    /// <summary>Stores the login and opens a new connection to the link's server address.</summary>
    protected void Connect(int mainId, int assistantID, ByteBuffer buffer)
    {
        _mainId = mainId;
        _assistantID = assistantID;
        _buffer = buffer;
        var (address, port) = ServerAddress;
        if (string.IsNullOrEmpty(address) || port <= 0)
        {
            Log.Error("ip和端口配置!");
            return;
        }
        try
        {
            var ip = Dns.GetHostAddresses(address).FirstOrDefault()
                ?? throw new SocketException((int)SocketError.HostNotFound);
            var isIpv6 = ip.ToString().Contains(':');
            if (isIpv6) Log.Info("ipv6 " + "True");
            var socket = new Socket(isIpv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            socket.NoDelay = true;
            lock (_connectionLock)
            {
                _framer.Reset();
                _streamEnded = false;
                _socket = socket;
            }
            // The address stays out of the log.
            Log.Info("Connnect" + Letter + "Server! Address=>" + (isIpv6 ? "IPv6" : "IPv4") + " Port=>" + port);
            socket.BeginConnect(new IPEndPoint(ip, port), OnConnectCallBack, socket);
        }
        catch (Exception e)
        {
            Log.Error(ModuleName + " Connect Exception ; " + e.Message);
            Log.Error(ModuleName + ":" + e);
        }
    }

    void OnConnectCallBack(IAsyncResult result)
    {
        var socket = (Socket)result.AsyncState!;
        try
        {
            Log.Info("OnConnectCallBack Connect=>" + (socket.Connected ? "True" : "False"));
            socket.EndConnect(result);
        }
        catch (Exception) when (!IsCurrent(socket))
        {
            // A connection closed or replaced while it was opening: nothing to report.
            return;
        }
        catch (Exception e)
        {
            LogConnectFailure(e);
            return;
        }
        OnMainThread(socket, () =>
        {
            try
            {
                OnConnected();
            }
            catch (Exception e)
            {
                LogConnectFailure(e);
            }
        });
    }

    void LogConnectFailure(Exception e)
    {
        Log.Error(ModuleName + " OnConnectCallBack ; " + e.Message);
        Log.Error(ModuleName + ":" + e);
    }

    /// <summary>
    /// Runs on the main thread once the connection is up: the handshake, the login, ConnectCompleted and the
    /// start of the receive loop, in the link's order.
    /// </summary>
    protected abstract void OnConnected();

    protected bool HasConnectListeners => ConnectCompleted is not null;

    /// <summary>Raises ConnectCompleted; a failing listener is logged and does not stop the rest of the connect.</summary>
    protected void RaiseConnectCompleted()
    {
        try
        {
            ConnectCompleted?.Invoke(this, new SocketEventArgs());
        }
        catch (Exception e)
        {
            LogConnectFailure(e);
        }
    }

    /// <summary>Runs an action for a connection on the main thread, unless that connection was closed or replaced meanwhile.</summary>
    void OnMainThread(Socket socket, Action action) =>
        MainThread.Post(() =>
        {
            if (IsCurrent(socket)) action();
        });

    public void SendTCP_Validate()
    {
        var plain = DataAnalyzer.PlainPacket(DataAnalyzer.ValidateMainCmd, DataAnalyzer.ValidateSubCmd, TCP_Validate.FromKey(ValidateKey).szValidateKey);
        Async_FirstSend(plain);
    }

    /// <summary>Maps the plain validation packet, puts the platform bytes after its header and sends it.</summary>
    public void Async_FirstSend(byte[] sendBuffer)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(sendBuffer);
            Log.Info("pOutputBuffer=>" + sendBuffer.Length);
            DataAnalyzer.mappedBuffer(sendBuffer, out var mapped, (ushort)sendBuffer.Length, isFirst: true);
            Log.Info("platform=>" + DataAnalyzer.PlatformBytes.Length);
            var wire = DataAnalyzer.InsertPlatformBytes(mapped);
            Log.Info("new nOutputLen=>" + wire.Length);
            SendWire(wire);
        }
        catch (Exception e)
        {
            Log.Error(ModuleName + ":" + e);
        }
    }

    /// <summary>Maps a plain packet and sends it; dropped silently while there is no connection.</summary>
    public void Async_Send(byte[] sendBuffer)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(sendBuffer);
            DataAnalyzer.mappedBuffer(sendBuffer, out var wire, (ushort)sendBuffer.Length, isFirst: false);
            SendWire(wire);
        }
        catch (Exception e)
        {
            Log.Error(ModuleName + ":" + e);
        }
    }

    /// <summary>Sends one command with mainMsg as body.</summary>
    public void SendData(byte[] mainMsg, int mainId, int assistantID) => SendPacket(mainId, assistantID, mainMsg);

    /// <summary>Sends a header-only packet.</summary>
    public void SendData(int mainId, int assistantID) => SendPacket(mainId, assistantID, []);

    /// <summary>Sends the body bytes of buffer as one command and closes buffer.</summary>
    protected void SendAndClose(int mainId, int assistantID, ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        SendPacket(mainId, assistantID, buffer.ToBytes());
        buffer.Close();
    }

    protected void SendPacket(int mainId, int assistantID, ReadOnlySpan<byte> body)
    {
        try
        {
            SendWire(DataAnalyzer.BuildPacket((ushort)mainId, (ushort)assistantID, body));
        }
        catch (Exception e) when (e is ArgumentException)
        {
            Log.Error(ModuleName + ":" + e);
        }
    }

    void SendWire(byte[] wire)
    {
        var socket = _socket;
        if (socket is not { Connected: true }) return;
        try
        {
            socket.BeginSend(wire, 0, wire.Length, SocketFlags.None, OnSendMessageComplete, (socket, wire));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (IsCurrent(socket)) Log.Error(ModuleName + ":" + e);
        }
    }

    void OnSendMessageComplete(IAsyncResult result)
    {
        var (socket, wire) = ((Socket, byte[]))result.AsyncState!;
        SocketError error;
        try
        {
            socket.EndSend(result, out error);
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        if (error != SocketError.Success)
        {
            OnMainThread(socket, () => OnSendFailed(socket, error));
            return;
        }
        if (SendMessageCompleted is not null)
            MainThread.Post(() => SendMessageCompleted?.Invoke(this, new SocketEventArgs(wire)));
    }

    /// <summary>A send of the current connection failed (on the main thread).</summary>
    protected abstract void OnSendFailed(Socket socket, SocketError error);

    protected static void DisconnectWithoutReuse(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    /// <summary>Arms the receive loop of the current connection.</summary>
    [LuaHide]
    public void StartReceive()
    {
        var socket = _socket;
        if (socket is { Connected: true }) StartReceive(new StateObject(MAX_SIZE, socket));
    }

    // The state and its buffer serve every receive of one connection: only one is in flight at a time.
    void StartReceive(StateObject state)
    {
        if (!state.sSocket.Connected || !IsCurrent(state.sSocket)) return;
        try
        {
            state.sSocket.BeginReceive(state.sBuffer, 0, state.sBuffer.Length, SocketFlags.None, ReceiveCallback, state);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (IsCurrent(state.sSocket)) Log.Error(ReceiveFailedLog + e.Message);
        }
    }

    void ReceiveCallback(IAsyncResult result)
    {
        if (result.AsyncState is not StateObject { sSocket: { } socket } state)
        {
            Log.Error("套接字为空，获得消息失败");
            return;
        }
        try
        {
            if (!socket.Connected)
            {
                if (!MarkStreamEnded(socket)) return;
                Log.Info("连接断开");
                OnMainThread(socket, () => OnReceiveFoundDisconnected(socket));
                return;
            }
            var count = socket.EndReceive(result);
            if (count <= 0)
            {
                if (!MarkStreamEnded(socket)) return;
                Log.Info("length error  接收到的数据小于0 _socket.Connected=>" + (socket.Connected ? "True" : "False") + "  buffers.Length=>" + buffers.Length);
                return;
            }
            lock (_connectionLock)
            {
                if (!IsCurrent(socket)) return;
                _framer.Append(state.sBuffer.AsSpan(0, count));
                _framer.DataAnalysis();
            }
        }
        catch (Exception) when (!IsCurrent(socket))
        {
            // The connection was closed or replaced while the receive was in flight.
            return;
        }
        catch (Exception e)
        {
            Log.Error(ReceiveFailedLog + e.Message);
        }
        StartReceive(state);
    }

    /// <summary>Notes that the stream of a connection has ended; false when it is no longer the current one.</summary>
    bool MarkStreamEnded(Socket socket)
    {
        lock (_connectionLock)
        {
            if (!IsCurrent(socket)) return false;
            _streamEnded = true;
            return true;
        }
    }

    /// <summary>The receive loop found the current socket disconnected (on the main thread).</summary>
    protected virtual void OnReceiveFoundDisconnected(Socket socket) => CloseConnection(socket);

    /// <summary>Closes and forgets the socket; received bytes and undrained packets are dropped.</summary>
    public void CloseServerSocket() => CloseConnection(null);

    /// <summary>Closes the current connection; given a socket, only while that socket is still the current one.</summary>
    protected void CloseConnection(Socket? only)
    {
        Socket? socket;
        lock (_connectionLock)
        {
            if (only is not null && !IsCurrent(only)) return;
            socket = _socket;
            _socket = null;
            _framer.Reset();
        }
        Log.Info("Close" + Letter + "ServerSocket......");
        if (socket is null) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Error(ModuleName + ":" + e);
        }
        finally
        {
            // Also a connection still opening, so that it never sends or frames anything.
            socket.Close();
        }
    }

    bool IsCurrent(Socket socket) => ReferenceEquals(_socket, socket);

    void Drain()
    {
        while (_framer.TryDequeue(out var packet))
        {
            try
            {
                HandleServerData(packet);
            }
            catch (Exception e)
            {
                Log.Error(Letter + "Server 消息解析错误 " + e.Message);
            }
        }
    }

    /// <summary>Handles one decoded packet on the main thread.</summary>
    protected abstract void HandleServerData(byte[] packet);

    /// <summary>Calls the module's HandleData with the command and the body in a reading buffer (an empty writing
    /// buffer for a header-only packet); nothing happens while no script host is registered.</summary>
    /// <remarks>The buffer reads the body in place: the framer gives every packet an array of its own.</remarks>
    protected void CallHandleData(ushort main, ushort sub, byte[] packet)
    {
        var host = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        if (host is null) return;
        var empty = packet.Length <= TCP_Head.Size;
        var buffer = empty ? new ByteBuffer() : new ByteBuffer(packet, TCP_Head.Size);
        host.InvokeFunction(_handleDataName ??= ModuleName + ".HandleData", main, sub, empty, buffer);
    }

    /// <summary>The heartbeat and the server's other packets with main command 0 or sub command 1 reach no script.</summary>
    protected static bool IsScriptPacket(TCP_Command command) =>
        command.wMainCmdID != DataAnalyzer.HeartbeatMainCmd && command.wSubCmdID != DataAnalyzer.HeartbeatSubCmd;

    static void WriteFramingLog(LogKind kind, string text)
    {
        switch (kind)
        {
            case LogKind.Error: Log.Error(text); break;
            case LogKind.Warning: Log.Warning(text); break;
            default: Log.Info(text); break;
        }
    }
}
