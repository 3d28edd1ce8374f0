/*
 * Builds, starts and stops the HTTP host. StartAsync checks the options, assembles Kestrel and the
 * middleware, maps the endpoints, and hands out a WebServer only once the port is bound. A request
 * passes the forwarded headers, the fault switches, the content path filter and the static files,
 * in that order, before a mapped endpoint runs, unless one of them answers it first. The
 * HttpFaults object given to the middleware is the one exposed as Faults, so callers and requests
 * share it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zendrel.Server.Limits;

namespace Zendrel.Server.Http;

/// <summary>
/// The update server and the web interface on one loopback port: the content folder below "/Android/",
/// the mobile interface, the log upload, and the <see cref="Faults"/> switches in front of all of them. Open
/// connections are bounded by <see cref="ServerLimitsSettings.HttpConnections"/>.
/// </summary>
public sealed class WebServer : IAsyncDisposable
{
    /// <summary>HTTP connections allowed when the settings leave it to the system and it sets no descriptor limit.</summary>
    public const int UnlimitedConnections = 10_000;

    readonly WebApplication _app;
    readonly PhysicalFileProvider _content;

    WebServer(WebApplication app, PhysicalFileProvider content, int port, HttpFaults faults, string logFolder, DemoServices demo, DemoAccount signIn)
    {
        Demo = demo;
        SignIn = signIn;
        _app = app;
        _content = content;
        Port = port;
        Faults = faults;
        LogFolder = logFolder;
    }

    /// <summary>The bound port.</summary>
    public int Port { get; }
    /// <summary>"http://127.0.0.1:" + port, without a trailing "/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port;
    public HttpFaults Faults { get; }
    /// <summary>The demo services: wallet, WeChat open platform, pay orders, push, analytics.</summary>
    public DemoServices Demo { get; }
    /// <summary>The sign-in at the platform: its users and the tickets it issues.</summary>
    public DemoAccount SignIn { get; }
    /// <summary>Folder of the uploaded logs.</summary>
    public string LogFolder { get; }

    /// <summary>
    /// Completes once the port is bound. Refused options throw before the host is built, and a
    /// failed or cancelled start releases the host and the file provider and rethrows.
    /// </summary>
    public static async Task<WebServer> StartAsync(WebServerOptions options, ILoggerFactory? loggers = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxLogBytes, 1);
        if (!Directory.Exists(options.ContentFolder))
            throw new DirectoryNotFoundException($"the content folder {options.ContentFolder} does not exist");
        // Made after the checks above, so refused options leave no new folder behind, and before
        // SignInAccounts, which is given its path.
        Directory.CreateDirectory(options.DataFolder);
        loggers ??= NullLoggerFactory.Instance;
        var accounts = new SignInAccounts(options.DataFolder);

        // The empty builder sets up neither a server nor routing, so both are registered by hand
        // below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = Path.GetFullPath(options.ContentFolder) });
        // The wrapper's provider has an empty Dispose, so the given factory stays the caller's to
        // dispose.
        builder.Services.AddSingleton(QuietRequestLog.Over(loggers));
        builder.Services.AddSingleton(typeof(ILogger<>), typeof(Logger<>));
        builder.Services.AddRoutingCore();
        var configured = options.Settings.ServerLimits.HttpConnections;
        var connections = ConnectionBudget.FromSetting(configured, 4, UnlimitedConnections);
        // A setting of 5000 with a capacity of 1000 warns, and Kestrel is given 1000; a capacity
        // at or above the setting stays silent.
        if (connections.Capacity < configured)
            loggers.CreateLogger<WebServer>().LogWarning(
                "serverLimits.httpConnections is {Configured}, but the descriptors left allow {Capacity} HTTP connections", configured, connections.Capacity);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kestrel closes connections beyond this count at once instead of queueing them.
            kestrel.Limits.MaxConcurrentConnections = connections.Capacity;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        // Kestrel receives the whole set of registered listener factories, so the default one is
        // removed to leave BackingOffListenerFactory as the only choice. This has to come after
        // UseKestrelCore, which adds the default, and before Build.
        builder.Services.RemoveAll<IConnectionListenerFactory>();
        builder.Services.AddSingleton<IConnectionListenerFactory, BackingOffListenerFactory>();
        var app = builder.Build();

        var faults = new HttpFaults();
        var content = new PhysicalFileProvider(Path.GetFullPath(options.ContentFolder));
        var log = loggers.CreateLogger<WebServer>();
        // Created ahead of the interfaces because MobileInterface takes its Orders; the pay
        // notices mapped later get the same object, so both work on one set of orders.
        var demo = new DemoServices(options).Start();
        var mobile = new MobileInterface(options, demo.Orders, log);
        var logUpload = new LogUpload(options, log);
        var signIn = new DemoAccount(options, accounts, new SignInTickets(options.Platform, options.Clock), log);
        // Only loopback connects (nginx in a deployment): the address it forwards is the sender's.
        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor });
        // Middleware runs in the order it is added. The faults come before the static files and
        // endpoints so that they can affect both, and the path filter has to precede the static
        // files to see a content request before it is served.
        app.Use(new FaultMiddleware(faults).InvokeAsync);
        app.Use(new ContentPathFilter(log).InvokeAsync);
        app.UseContentFolder(content);
        app.MapMethods(MobileInterface.Path, [HttpMethods.Get, HttpMethods.Post], mobile.HandleAsync);
        app.MapPost(LogUpload.Path, logUpload.HandleAsync);
        app.MapPost(DemoAccount.Path, signIn.HandleAsync);
        var ranking = new DemoRanking();
        app.MapGet(DemoRanking.Path, ranking.HandleAsync);
        app.MapGet(DemoRanking.AvatarPath, ranking.AvatarAsync);
        app.MapGet(DemoActivity.Path, DemoActivity.HandleAsync);
        MapDemoServices(app, options, demo);

        int port;
        try
        {
            await app.StartAsync(cancellationToken);
            // With port 0 the system picks the port while binding, so the real one is known only
            // after StartAsync. Single holds because Listen is called once above.
            var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
            port = new Uri(address).Port;
        }
        catch
        {
            // No WebServer exists yet whose DisposeAsync could release these two; the bare throw
            // keeps the original exception and its stack trace.
            await app.DisposeAsync();
            content.Dispose();
            throw;
        }
        var server = new WebServer(app, content, port, faults, logUpload.Folder, demo, signIn);
        loggers.CreateLogger<WebServer>().LogInformation("web server listening on {Address}", server.BaseUrl);
        return server;
    }

    /// <summary>
    /// The handlers taken from demo belong to objects that callers also reach through the Demo
    /// property; the notices, captcha and watch-man objects created here are held only by their
    /// routes.
    /// </summary>
    static void MapDemoServices(WebApplication app, WebServerOptions options, DemoServices demo)
    {
        var notices = new PayNotices(options, demo.Orders);
        app.MapPost(PayNotices.NotifyPath, notices.NotifyAsync);
        app.MapPost(PayNotices.PayPath, notices.PayAsync);
        app.MapGet(DemoWallet.Path, demo.Wallet.HandleAsync);
        app.MapPost(DemoOpenPlatform.AuthorizePath, demo.WeChat.AuthorizeAsync);
        app.MapGet(DemoOpenPlatform.TokenPath, demo.WeChat.TokenAsync);
        app.MapGet(DemoOpenPlatform.UserInfoPath, demo.WeChat.UserInfoAsync);
        app.MapGet(DemoBrowserSignIn.PagePath, demo.BrowserSignIn.PageAsync);
        app.MapPost(DemoBrowserSignIn.ConfirmPath, demo.BrowserSignIn.ConfirmAsync);
        app.MapPost(DemoBrowserSignIn.StatePath, demo.BrowserSignIn.StateAsync);
        // One instance serves both routes, so a challenge and its validation meet the same object.
        var captcha = new DemoCaptcha();
        app.MapGet(DemoCaptcha.Path, captcha.ChallengeAsync);
        app.MapPost(DemoCaptcha.Path, captcha.ValidateAsync);
        app.MapPost(DemoWatchMan.Path, new DemoWatchMan().TokenAsync);
        app.MapPost(DemoPush.Path, demo.Push.ChangeAsync);
        app.MapGet(DemoPush.Path, demo.Push.StateAsync);
        app.MapPost(DemoAnalytics.Path, demo.Analytics.RecordAsync);
    }

    /// <summary>
    /// Stops the host first, which gives running requests the host's shutdown timeout to finish,
    /// and releases the file provider last because static files are read through it. The provider
    /// was created outside the service container, so disposing the app does not dispose it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _content.Dispose();
    }
}
