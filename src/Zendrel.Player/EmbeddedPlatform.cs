using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Pack;
using Zendrel.Server;
using Zendrel.Server.Http;

namespace Zendrel.Player;

/// <summary>
/// The reference platform inside the player, on loopback ports chosen at start, serving the packed content.
/// Its settings are a copy of the deployment with the bound addresses; it announces the packed hall's version itself.
/// </summary>
public sealed class EmbeddedPlatform : IDisposable
{
    static readonly TimeSpan HeartbeatPeriod = TimeSpan.FromSeconds(3);
    const string Loopback = "127.0.0.1";

    /// <summary>The content name the first request asks for: no file, so that no content or fault switch is touched. That
    /// request finds the HTTP code of both ends compiled for the scripts' first request, and leaves the client's connection open.</summary>
    const string WarmUpName = "-warm-up";
    static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(5);

    readonly ReferencePlatform _platform;
    readonly Task _warmUp;

    EmbeddedPlatform(ReferencePlatform platform, DeploymentSettings settings, Task warmUp)
    {
        _platform = platform;
        Settings = settings;
        _warmUp = warmUp;
    }

    /// <summary>The deployment as this run's platform serves it.</summary>
    public DeploymentSettings Settings { get; }

    /// <summary>The running servers: their connections and fault switches.</summary>
    public ReferencePlatform Servers => _platform;

    /// <summary>Where this run's game server listens.</summary>
    public (string Host, int Port) GameServer => (Loopback, _platform.Tcp.Game.Port);

    /// <summary>Starts the platform on <paramref name="content"/> while <paramref name="contentBuilt"/> brings that folder up to
    /// date, then rewrites its "Config/gameconfig.xml" with the bound servers, in a new release of its signed record. A
    /// failed build is the failure thrown, after the started servers are stopped.</summary>
    public static async Task<EmbeddedPlatform> StartAsync(
        DeploymentSettings deployment, PackingSettings packing, PlatformSettings secrets, string content, string dataFolder, Task contentBuilt)
    {
        var settings = DeploymentSettings.Parse(deployment.ToJson(), "the embedded platform's settings");
        ReferencePlatform platform;
        try
        {
            platform = await ReferencePlatform.StartAsync(
                new WebServerOptions { Settings = settings, Platform = secrets, ContentFolder = content, DataFolder = dataFolder },
                new TcpServerPorts(), HeartbeatPeriod);
        }
        catch (Exception e)
        {
            // The content check's own failure comes first, as it did when it ran first.
            await contentBuilt;
            if (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
                throw new StartFailure("cannot start the embedded platform: " + e.Message);
            throw;
        }
        // Sent while the content check ends and the scripts start.
        var warmUp = WebWarmUp.SendAsync(platform.ContentUrl + WarmUpName, WarmUpTimeout);
        try
        {
            await contentBuilt;
            PointAt(platform, settings);
            ContentPacker.ReplaceGameConfig(content, settings, packing);
        }
        catch (Exception e)
        {
            await warmUp;
            await platform.DisposeAsync();
            if (e is PackException) throw new StartFailure(e.Message);
            if (e is IOException or UnauthorizedAccessException) throw new StartFailure($"{content}: cannot write the game configuration: {e.Message}");
            throw;
        }
        Log.Info("embedded platform started");
        return new EmbeddedPlatform(platform, settings, warmUp);
    }

    /// <summary>The addresses of the settings, set to the servers as bound.</summary>
    static void PointAt(ReferencePlatform platform, DeploymentSettings settings)
    {
        var servers = settings.Servers;
        servers.UpdateUrl = platform.HttpUrl;
        servers.LogUrl = platform.HttpUrl;
        (servers.ChatHost, servers.ChatPort) = (Loopback, platform.Tcp.Chat.Port);
        (servers.ZHost, servers.ZPort) = (Loopback, platform.Tcp.Z.Port);
        settings.App.HttpUrl = platform.HttpUrl;
        settings.App.ResUrl = platform.HttpUrl;
        settings.WebInterface.WeChatApiUrl = platform.HttpUrl;
        settings.Activity.ServicesUrl = platform.HttpUrl;
        settings.Analytics.Url = platform.HttpUrl + DemoAnalytics.Path;
    }

    public void Dispose()
    {
        _warmUp.Wait(WarmUpTimeout);
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Log.Info("embedded platform stopped");
    }
}
