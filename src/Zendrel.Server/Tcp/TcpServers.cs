using Microsoft.Extensions.Logging;
using Zendrel.Server.Limits;

namespace Zendrel.Server;

/// <summary>Loopback ports of the three TCP servers; 0 lets the system choose.</summary>
public sealed record TcpServerPorts(int Game = 0, int Chat = 0, int Z = 0);

/// <summary>The game, chat and Z servers of one deployment, started together and sharing one connection budget.</summary>
public sealed class TcpServers : IAsyncDisposable
{
    /// <summary>Link connections allowed when the settings leave it to the system and it sets no descriptor limit.</summary>
    public const int UnlimitedConnections = 100_000;

    TcpServers(GameServer game, ChatServer chat, ZServer z)
    {
        Game = game;
        Chat = chat;
        Z = z;
    }

    public GameServer Game { get; }
    public ChatServer Chat { get; }
    public ZServer Z { get; }

    /// <summary>Sets the deployment's byte maps and starts the three servers with its validation keys, the platform's sign-in
    /// tickets, limits and hall (null: the defaults); the game server settles in <paramref name="coins"/> (null: accounts of its own).</summary>
    public static TcpServers Start(NetSettings net, SignInTickets tickets, TcpServerPorts ports, TimeSpan heartbeatPeriod, ILoggerFactory? loggers = null,
        ServerLimitsSettings? limits = null, HallSettings? hall = null, CoinAccounts? coins = null)
    {
        ArgumentNullException.ThrowIfNull(net);
        ArgumentNullException.ThrowIfNull(tickets);
        ArgumentNullException.ThrowIfNull(ports);
        limits ??= new ServerLimitsSettings();
        hall ??= new HallSettings();
        DataAnalyzer.UseByteMaps(net);
        var budget = ConnectionBudget.FromSetting(limits.Connections, 2, UnlimitedConnections);
        if (budget.Capacity < limits.Connections)
            loggers?.CreateLogger<TcpServers>().LogWarning(
                "serverLimits.connections is {Configured}, but the descriptors left allow {Capacity} link connections", limits.Connections, budget.Capacity);
        LinkServerOptions Options(string name, int port, string key) => LinkServerOptions.For(name, port, key, tickets, heartbeatPeriod, limits, budget);
        var servers = new TcpServers(
            new GameServer(Options("game", ports.Game, net.GameValidateKey), loggers?.CreateLogger<GameServer>(), coins),
            new ChatServer(Options("chat", ports.Chat, net.ChatValidateKey), loggers?.CreateLogger<ChatServer>()),
            new ZServer(Options("z", ports.Z, net.ZValidateKey), loggers?.CreateLogger<ZServer>()));
        servers.Game.Rooms = Room.From(hall);
        servers.Chat.Hall = hall;
        try
        {
            servers.Game.Start();
            servers.Chat.Start();
            servers.Z.Start();
        }
        catch
        {
            servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        return servers;
    }

    public async ValueTask DisposeAsync()
    {
        await Game.DisposeAsync();
        await Chat.DisposeAsync();
        await Z.DisposeAsync();
    }
}
