using System.CommandLine;
using Microsoft.Extensions.Logging;
using Zendrel;
using Zendrel.Server;

var settingsOption = new Option<FileInfo>("--settings")
{
    Description = "Deployment settings file",
    DefaultValueFactory = _ => new FileInfo(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)),
};
Option<int> PortOption(string name, string server) => new(name)
{
    Description = $"Loopback port of the {server} server (0: chosen by the system)",
    DefaultValueFactory = _ => 0,
};
var gamePort = PortOption("--game-port", "game");
var chatPort = PortOption("--chat-port", "chat");
var zPort = PortOption("--z-port", "Z");
var heartbeat = new Option<double>("--heartbeat")
{
    Description = "Seconds between heartbeats (0: none)",
    DefaultValueFactory = _ => 3,
};

var root = new RootCommand("Reference game, chat and Z TCP servers on loopback; runs until Ctrl+C")
{
    settingsOption, gamePort, chatPort, zPort, heartbeat,
};
root.SetAction(async (parsed, cancellationToken) =>
{
    using var loggers = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true));
    var log = loggers.CreateLogger("Zendrel.Server");
    DeploymentSettings settings;
    try
    {
        settings = DeploymentSettings.Load(parsed.GetValue(settingsOption)!.FullName);
    }
    catch (SettingsException e)
    {
        log.LogError("{Problem}", e.Message);
        return 2;
    }
    var ports = new TcpServerPorts(parsed.GetValue(gamePort), parsed.GetValue(chatPort), parsed.GetValue(zPort));
    TcpServers servers;
    try
    {
        servers = TcpServers.Start(settings.Net, ports, TimeSpan.FromSeconds(parsed.GetValue(heartbeat)), loggers);
    }
    catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
    {
        log.LogError("cannot start the servers: {Error}", e.Message);
        return 1;
    }
    await using (servers)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }
        catch (OperationCanceledException) { }
    }
    return 0;
});
return await root.Parse(args).InvokeAsync();
