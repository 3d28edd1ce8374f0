using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zendrel.Server.Limits;

namespace Zendrel.Server;

/// <summary>
/// A TCP server of the packet format on a loopback port. Every connection must open with the validation
/// packet carrying this server's key; later packets go to <see cref="OnCommand"/> after the common login and
/// echo commands. Connections past the budget or the per-address limit are refused at once, accept errors
/// back off, and the deadlines of <see cref="LinkServerOptions"/> are kept by one watch.
/// The byte maps must be set (<see cref="DataAnalyzer.UseByteMaps"/>) before <see cref="Start"/>.
/// </summary>
public abstract class LinkServer : IAsyncDisposable
{
    readonly ConcurrentDictionary<int, LinkConnection> _connections = new();
    /// <summary>Accepted connections for <see cref="NextConnectionAsync"/>: the latest few only, so that no closed one is kept for long.</summary>
    readonly Channel<LinkConnection> _accepted = Channel.CreateBounded<LinkConnection>(
        new BoundedChannelOptions(AcceptedKept) { FullMode = BoundedChannelFullMode.DropOldest });
    readonly CancellationTokenSource _stopping = new();
    readonly List<Task> _running = [];
    readonly ConcurrentDictionary<LinkConnection, Task> _connectionRuns = new();
    readonly ConnectionBudget _budget;
    readonly AddressCounts _perAddress;
    readonly ThrottledLog _refusals;
    Socket? _listener;
    int _nextId;

    const int AcceptedKept = 64;
    const int SendBufferBytes = 64 * 1024;
    /// <summary>Connections waiting to be accepted by the system.</summary>
    const int Backlog = 512;
    static readonly TimeSpan RepeatedWarnings = TimeSpan.FromSeconds(5);

    protected LinkServer(LinkServerOptions options, ILogger? logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxQueuedBytes, DataAnalyzer.MaxPacketSize);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.ConnectionsPerAddress, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.ValidationDeadline, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.IdleDeadline, TimeSpan.Zero);
        if (string.IsNullOrEmpty(options.ValidateKey)) throw new ArgumentException("the validation key is empty", nameof(options));
        Options = options;
        Logger = logger ?? NullLogger.Instance;
        _budget = options.Budget ?? ConnectionBudget.FromSetting(0, 2, TcpServers.UnlimitedConnections);
        _perAddress = new AddressCounts(options.ConnectionsPerAddress);
        _refusals = new ThrottledLog(Logger, RepeatedWarnings);
    }

    public LinkServerOptions Options { get; }
    public string Name => Options.Name;
    protected ILogger Logger { get; }

    /// <summary>The bound port; known after <see cref="Start"/>.</summary>
    public int Port => (_listener?.LocalEndPoint as IPEndPoint)?.Port ?? throw new InvalidOperationException($"the {Name} server is not started");

    /// <summary>The address the server listens on, as text.</summary>
    public string Address => IPAddress.Loopback.ToString();

    /// <summary>Connections open now, validated or not.</summary>
    public IReadOnlyCollection<LinkConnection> Connections => [.. _connections.Values];

    public void Start()
    {
        if (_listener is not null) throw new InvalidOperationException($"the {Name} server is already started");
        if (!DataAnalyzer.HasByteMaps) throw new InvalidOperationException("the byte maps are not set: call DataAnalyzer.UseByteMaps first");
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, Options.Port));
            listener.Listen(Backlog);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        _listener = listener;
        Logger.LogInformation("{Server} server listening on 127.0.0.1:{Port}", Name, Port);
        lock (_running)
        {
            _running.Add(AcceptLoopAsync(listener));
            _running.Add(WatchLoopAsync());
            if (Options.HeartbeatPeriod > TimeSpan.Zero) _running.Add(HeartbeatLoopAsync());
        }
        OnStarted();
    }

    /// <summary>Called once the server listens; a subclass starts its own timers here (<see cref="Every"/>).</summary>
    protected virtual void OnStarted() { }

    /// <summary>Called after a connection's login was accepted and answered.</summary>
    protected virtual void OnLoggedIn(LinkConnection connection) { }

    /// <summary>Runs <paramref name="tick"/> every <paramref name="period"/> until the server stops.</summary>
    protected void Every(TimeSpan period, Action tick)
    {
        lock (_running) _running.Add(EveryAsync(period, tick));
    }

    async Task EveryAsync(TimeSpan period, Action tick)
    {
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token)) tick();
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Waits for the next accepted connection (of the latest 64 not taken yet).</summary>
    public ValueTask<LinkConnection> NextConnectionAsync(CancellationToken cancellationToken = default) =>
        _accepted.Reader.ReadAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        _stopping.Cancel();
        _listener?.Dispose();
        foreach (var connection in _connections.Values) connection.Close("server stopped");
        Task[] running;
        lock (_running) running = [.. _running, .. _connectionRuns.Values];
        await Task.WhenAll(running);
        _accepted.Writer.TryComplete();
        GC.SuppressFinalize(this);
    }

    /// <summary>Logged-in connections still open, for broadcasts.</summary>
    protected IEnumerable<LinkConnection> LoggedIn =>
        _connections.Values.Where(c => c.User is not null && c.IsValidated && !c.Closed.IsCompleted);

    /// <summary>Other validated connections of this server, for relays and broadcasts.</summary>
    protected IEnumerable<LinkConnection> OthersThan(LinkConnection connection) =>
        _connections.Values.Where(c => c != connection && c.IsValidated && !c.Closed.IsCompleted);

    /// <summary>Handles a command of a logged-in connection; false when the command is not this server's.</summary>
    protected virtual bool OnCommand(LinkConnection from, LinkUser user, ReceivedPacket packet) => false;

    internal void Dispatch(LinkConnection from, ReceivedPacket packet)
    {
        if (packet.Main == DemoCommands.MainLogin && packet.Sub == DemoCommands.SubEcho)
        {
            from.Send(packet.Main, packet.Sub, packet.Body);
            return;
        }
        if (packet.Main == DemoCommands.MainLogin && packet.Sub == DemoCommands.SubLogin)
        {
            Login(from, packet.Body);
            return;
        }
        if (from.User is not { } user)
        {
            if (from.TakeWarning())
                Logger.LogWarning("{Server} connection {Id}: command ({Main}, {Sub}) before login ignored", Name, from.Id, packet.Main, packet.Sub);
            return;
        }
        if (!OnCommand(from, user, packet) && from.TakeWarning())
            Logger.LogWarning("{Server} connection {Id}: unknown command ({Main}, {Sub}) ignored", Name, from.Id, packet.Main, packet.Sub);
    }

    /// <summary>Writes what this server adds to the login result after the message; accepted: whether the login was.</summary>
    protected virtual void WriteLoginExtra(PacketBody answer, uint userId, bool accepted) { }

    void Login(LinkConnection from, byte[] body)
    {
        var reader = new PacketBody(body);
        var userId = reader.ReadUInt32();
        var nickname = reader.ReadString(out var nicknameBytes);
        var ticket = body.Length > sizeof(uint) + sizeof(ushort) + nicknameBytes ? reader.ReadString() : "";
        var check = TicketCheck.Valid;
        byte code;
        string message;
        if (from.User is not null) (code, message) = (DemoCommands.ResultAlreadyLoggedIn, "already logged in");
        else if (userId == 0 || nickname.Length == 0) (code, message) = (DemoCommands.ResultRefused, "a user id and a nickname are needed");
        else if ((check = Options.Tickets.Check(ticket, userId)) != TicketCheck.Valid) (code, message) = DemoCommands.TicketRefusal(check);
        else
        {
            from.User = new LinkUser(userId, nickname);
            (code, message) = (DemoCommands.ResultOk, "welcome " + nickname);
        }
        if (check == TicketCheck.Valid)
            Logger.LogInformation("{Server} connection {Id}: login of user {User} answered {Code}", Name, from.Id, userId, code);
        else
            Logger.LogWarning("{Server} connection {Id}: login of user {User} answered {Code}: ticket {Check}", Name, from.Id, userId, code, check);
        var answer = new PacketBody();
        answer.WriteByte(code);
        answer.WriteUInt32(userId);
        answer.WriteString(message);
        WriteLoginExtra(answer, userId, code == DemoCommands.ResultOk);
        from.Send(DemoCommands.MainLogin, DemoCommands.SubLoginResult, answer);
        if (code == DemoCommands.ResultOk) OnLoggedIn(from);
    }

    async Task AcceptLoopAsync(Socket listener)
    {
        var backoff = new AcceptBackoff(Name, Logger);
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(_stopping.Token);
                backoff.Succeeded();
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (_stopping.IsCancellationRequested || e is not SocketException error || !await backoff.WaitAfterAsync(error, _stopping.Token)) return;
                continue;
            }
            Admit(socket);
        }
    }

    /// <summary>Starts a connection for an accepted socket, or resets it when the budget or its address's limit is reached.</summary>
    void Admit(Socket socket)
    {
        IPAddress address;
        try
        {
            address = ((IPEndPoint)socket.RemoteEndPoint!).Address;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return;
        }
        if (!_budget.TryTake())
        {
            Refuse(socket, $"{Name} server refused a connection from {address}: {_budget.Capacity} connections open");
            return;
        }
        if (!_perAddress.TryTake(address))
        {
            _budget.Return();
            Refuse(socket, $"{Name} server refused a connection from {address}: {_perAddress.Limit} connections from that address open");
            return;
        }
        socket.NoDelay = true;
        // The system's own buffer for unsent bytes stays small beside the queue, so a client that does not read is found out early.
        socket.SendBufferSize = SendBufferBytes;
        var connection = new LinkConnection(this, socket, Interlocked.Increment(ref _nextId), Logger);
        _connections[connection.Id] = connection;
        Logger.LogInformation("{Server} connection {Id} from {Remote}", Name, connection.Id, connection.RemoteEndPoint);
        _accepted.Writer.TryWrite(connection);
        var run = RunConnectionAsync(connection, address);
        _connectionRuns[connection] = run;
        _ = run.ContinueWith(finished => _connectionRuns.TryRemove(connection, out _), TaskScheduler.Default);
    }

    void Refuse(Socket socket, string warning)
    {
        _refusals.Warn(warning);
        try
        {
            socket.LingerState = new LingerOption(true, 0);
        }
        catch (SocketException) { }
        socket.Dispose();
    }

    async Task RunConnectionAsync(LinkConnection connection, IPAddress address)
    {
        await Task.Yield();
        try
        {
            await connection.RunAsync(_stopping.Token);
        }
        finally
        {
            _connections.TryRemove(connection.Id, out _);
            _perAddress.Return(address);
            _budget.Return();
        }
    }

    /// <summary>Keeps the validation and idle deadlines of every connection, a few times within the shorter one.</summary>
    async Task WatchLoopAsync()
    {
        var shorter = Options.ValidationDeadline < Options.IdleDeadline ? Options.ValidationDeadline : Options.IdleDeadline;
        var period = TimeSpan.FromTicks(Math.Clamp(shorter.Ticks / 4, TimeSpan.FromMilliseconds(10).Ticks, TimeSpan.FromSeconds(1).Ticks));
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token))
            {
                var now = Environment.TickCount64;
                foreach (var connection in _connections.Values) connection.CheckDeadlines(now);
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task HeartbeatLoopAsync()
    {
        using var timer = new PeriodicTimer(Options.HeartbeatPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token))
            {
                foreach (var connection in _connections.Values)
                    if (connection.IsValidated && !connection.Closed.IsCompleted)
                        connection.Send(DataAnalyzer.HeartbeatMainCmd, DataAnalyzer.HeartbeatSubCmd, []);
            }
        }
        catch (OperationCanceledException) { }
    }
}
