using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>Loopback ports of the three TCP servers; 0 lets the system choose.</summary>
public sealed record TcpServerPorts(int Game = 0, int Chat = 0, int Z = 0);

/// <summary>The game, chat and Z servers of one deployment, started together.</summary>
public sealed class TcpServers : IAsyncDisposable
{
    TcpServers(GameServer game, ChatServer chat, ZServer z)
    {
        Game = game;
        Chat = chat;
        Z = z;
    }

    public GameServer Game { get; }
    public ChatServer Chat { get; }
    public ZServer Z { get; }

    /// <summary>Sets the deployment's byte maps and starts the three servers with its validation keys.</summary>
    public static TcpServers Start(NetSettings net, TcpServerPorts ports, TimeSpan heartbeatPeriod, ILoggerFactory? loggers = null)
    {
        ArgumentNullException.ThrowIfNull(net);
        DataAnalyzer.UseByteMaps(net);
        LinkServerOptions Options(string name, int port, string key) =>
            new() { Name = name, Port = port, ValidateKey = key, HeartbeatPeriod = heartbeatPeriod };
        var servers = new TcpServers(
            new GameServer(Options("game", ports.Game, net.GameValidateKey), loggers?.CreateLogger<GameServer>()),
            new ChatServer(Options("chat", ports.Chat, net.ChatValidateKey), loggers?.CreateLogger<ChatServer>()),
            new ZServer(Options("z", ports.Z, net.ZValidateKey), loggers?.CreateLogger<ZServer>()));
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
