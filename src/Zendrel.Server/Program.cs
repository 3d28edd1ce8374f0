/*
 * Runs the platform from the command line until it is cancelled. The options are declared first
 * and attached to the root command, whose action loads both settings files, starts the servers,
 * waits, and disposes them. The action's return value becomes the exit code: 0 after a normal
 * stop, 1 when the servers cannot start, 2 when settings cannot be loaded.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Zendrel;
using Zendrel.Server;
using Zendrel.Server.Http;

var settingsOption = new Option<FileInfo>("--settings")
{
    Description = "Deployment settings file",
    DefaultValueFactory = _ => new FileInfo(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)),
};
var platformOption = new Option<FileInfo>("--platform-settings")
{
    Description = "The platform's own secrets (WeChat app secret, merchant key)",
    DefaultValueFactory = _ => new FileInfo(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName)),
};
var contentOption = new Option<DirectoryInfo>("--content")
{
    Description = "Folder served below /Android/ (the packer's output)",
    Required = true,
};
// Unlike the settings defaults, which sit beside the program, this one is relative to the current
// directory.
var dataOption = new Option<DirectoryInfo>("--data")
{
    Description = "Folder the server writes to (uploaded logs)",
    DefaultValueFactory = _ => new DirectoryInfo("server-data"),
};
Option<int> PortOption(string name, string server) => new(name)
{
    Description = $"Loopback port of the {server} (0: chosen by the system)",
    DefaultValueFactory = _ => 0,
};
var httpPort = PortOption("--http-port", "web server");
var gamePort = PortOption("--game-port", "game server");
var chatPort = PortOption("--chat-port", "chat server");
var zPort = PortOption("--z-port", "Z server");
// A double, so fractions work: 0.5 becomes a 500 ms period.
var heartbeat = new Option<double>("--heartbeat")
{
    Description = "Seconds between heartbeats (0: none)",
    DefaultValueFactory = _ => 3,
};

var root = new RootCommand("Reference platform on loopback (update content, web interface, game, chat and Z servers); runs until Ctrl+C")
{
    settingsOption, platformOption, contentOption, dataOption, httpPort, gamePort, chatPort, zPort, heartbeat,
};
root.SetAction(async (parsed, cancellationToken) =>
{
    // Declared before the platform so that it is disposed after it, and shutdown can still log.
    using var loggers = LoggerFactory.Create(b => b
        .AddSimpleConsole(o => o.SingleLine = true)
        .AddFilter("Microsoft", LogLevel.Warning));
    var log = loggers.CreateLogger("Zendrel.Server");
    DeploymentSettings settings;
    PlatformSettings platformSettings;
    try
    {
        // Both files load before any server starts, so a settings error leaves nothing to clean
        // up.
        settings = DeploymentSettings.Load(parsed.GetValue(settingsOption)!.FullName);
        platformSettings = PlatformSettings.Load(parsed.GetValue(platformOption)!.FullName);
    }
    catch (SettingsException e)
    {
        log.LogError("{Problem}", e.Message);
        return 2;
    }
    var web = new WebServerOptions
    {
        Settings = settings,
        Platform = platformSettings,
        ContentFolder = parsed.GetValue(contentOption)!.FullName,
        DataFolder = parsed.GetValue(dataOption)!.FullName,
        Port = parsed.GetValue(httpPort),
    };
    var ports = new TcpServerPorts(parsed.GetValue(gamePort), parsed.GetValue(chatPort), parsed.GetValue(zPort));
    ReferencePlatform platform;
    try
    {
        // When one half fails to start, StartAsync stops the other itself, so the catch below only
        // logs and returns. Exceptions outside its filter, cancellation among them, leave the
        // action.
        platform = await ReferencePlatform.StartAsync(web, ports, TimeSpan.FromSeconds(parsed.GetValue(heartbeat)), loggers, cancellationToken);
    }
    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException)
    {
        log.LogError("cannot start the platform: {Error}", e.Message);
        return 1;
    }
    await using (platform)
    {
        log.LogInformation("content {Content}, web interface {Http}", platform.ContentUrl, platform.HttpUrl);
        try
        {
            // Never completes by itself; cancellation ends it with an exception, swallowed below
            // so that the platform is disposed and the exit code is 0.
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }
        catch (OperationCanceledException) { }
    }
    return 0;
});
return await root.Parse(args).InvokeAsync();
