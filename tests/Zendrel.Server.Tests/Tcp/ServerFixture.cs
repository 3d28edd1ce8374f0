using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Tests;

/// <summary>The three servers of the demo deployment on system-chosen ports, with their log lines kept.</summary>
sealed class RunningServers : IAsyncDisposable
{
    public static readonly NetSettings Net =
        DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)).Net;

    /// <summary>Tickets signed with the demo platform's key, as its sign-in issues them.</summary>
    public static readonly SignInTickets Tickets =
        new(PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName)));

    readonly ILoggerFactory _loggers;

    /// <summary>Without <paramref name="hall"/> the chat server sends no announcements, so that every packet a test sees is its own.</summary>
    public RunningServers(TimeSpan heartbeat = default, ServerLimitsSettings? limits = null, HallSettings? hall = null)
    {
        _loggers = CollectingLoggerProvider.Factory(Log);
        Servers = TcpServers.Start(Net, Tickets, new TcpServerPorts(), heartbeat, _loggers, limits, hall ?? new HallSettings { Announcements = [] });
    }

    /// <summary>Log lines about one connection of a server ("game connection 3 ...", "game connection 3: ...").</summary>
    public List<string> LinesOf(LinkConnection connection) =>
        [.. Log.Where(l => l.Contains($"{connection.Server.Name} connection {connection.Id} ", StringComparison.Ordinal)
            || l.Contains($"{connection.Server.Name} connection {connection.Id}:", StringComparison.Ordinal))];

    public TcpServers Servers { get; }
    public ConcurrentQueue<string> Log { get; } = new();

    public async ValueTask DisposeAsync()
    {
        await Servers.DisposeAsync();
        _loggers.Dispose();
    }
}
