using Microsoft.Extensions.Logging;
using Zendrel.Server.Http;

namespace Zendrel.Server;

/// <summary>
/// The whole reference platform in this process: the web server (update content and web interface) and the
/// game, chat and Z servers, all on loopback. Ports given as 0 are chosen by the system; the bound ones are
/// on <see cref="Web"/> and <see cref="Tcp"/>.
/// </summary>
public sealed class ReferencePlatform : IAsyncDisposable
{
    ReferencePlatform(WebServer web, TcpServers tcp, SignInTickets tickets)
    {
        Web = web;
        Tcp = tcp;
        Tickets = tickets;
    }

    public WebServer Web { get; }
    public TcpServers Tcp { get; }
    /// <summary>The sign-in tickets its servers take (what the web interface's sign-in issues).</summary>
    public SignInTickets Tickets { get; }

    /// <summary>Base of the web interface, e.g. for <see cref="AppSettings.HttpUrl"/>.</summary>
    public string HttpUrl => Web.BaseUrl;
    /// <summary>Base of the update content: <see cref="HttpUrl"/> + "/Android/".</summary>
    public string ContentUrl => Web.BaseUrl + StaticContent.RequestPath + "/";

    /// <summary>Starts the TCP servers on a pool thread while the web server starts on this one; the web interface
    /// credits the coins the game server settles in. When either fails, what the other started is stopped, and a
    /// failure of the TCP servers is the one thrown.</summary>
    public static async Task<ReferencePlatform> StartAsync(
        WebServerOptions web, TcpServerPorts tcpPorts, TimeSpan heartbeatPeriod, ILoggerFactory? loggers = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(web);
        ArgumentNullException.ThrowIfNull(tcpPorts);
        var tickets = new SignInTickets(web.Platform, web.Clock);
        var coins = new CoinAccounts();
        var tcpStart = Task.Run(
            () => TcpServers.Start(web.Settings.Net, tickets, tcpPorts, heartbeatPeriod, loggers, web.Settings.ServerLimits, web.Settings.Hall, coins),
            CancellationToken.None);
        WebServer server;
        try
        {
            server = await WebServer.StartAsync(web with { Coins = coins }, loggers, cancellationToken);
        }
        catch
        {
            await (await tcpStart).DisposeAsync();
            throw;
        }
        try
        {
            return new ReferencePlatform(server, await tcpStart, tickets);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Web.DisposeAsync();
        await Tcp.DisposeAsync();
    }
}
