using Zendrel.Engine;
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

    /// <summary>The content name the first request asks for: no file, so that no content or fault switch is touched.</summary>
    const string WarmUpName = "-warm-up";
    static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(5);

    readonly ReferencePlatform _platform;
    readonly Task _warmUp;

    EmbeddedPlatform(ReferencePlatform platform, DeploymentSettings settings)
    {
        _platform = platform;
        Settings = settings;
        _warmUp = WarmUpAsync(platform.ContentUrl + WarmUpName);
    }

    /// <summary>The deployment as this run's platform serves it.</summary>
    public DeploymentSettings Settings { get; }

    /// <summary>The running servers: their connections and fault switches.</summary>
    public ReferencePlatform Servers => _platform;

    /// <summary>Where this run's game server listens.</summary>
    public (string Host, int Port) GameServer => (Loopback, _platform.Tcp.Game.Port);

    /// <summary>Starts the platform on <paramref name="content"/> and rewrites its "Config/gameconfig.xml" with the bound servers,
    /// in a new release of its signed record.</summary>
    public static async Task<EmbeddedPlatform> StartAsync(DeploymentSettings deployment, PackingSettings packing, PlatformSettings secrets, string content, string dataFolder)
    {
        var settings = DeploymentSettings.Parse(deployment.ToJson(), "the embedded platform's settings");
        ReferencePlatform platform;
        try
        {
            platform = await ReferencePlatform.StartAsync(
                new WebServerOptions { Settings = settings, Platform = secrets, ContentFolder = content, DataFolder = dataFolder },
                new TcpServerPorts(), HeartbeatPeriod);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            throw new StartFailure("cannot start the embedded platform: " + e.Message);
        }
        try
        {
            PointAt(platform, settings);
            ContentPacker.ReplaceGameConfig(content, settings, packing);
        }
        catch (PackException e)
        {
            await platform.DisposeAsync();
            throw new StartFailure(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await platform.DisposeAsync();
            throw new StartFailure($"{content}: cannot write the game configuration: {e.Message}");
        }
        Log.Info("embedded platform started");
        return new EmbeddedPlatform(platform, settings);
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

    /// <summary>
    /// One request, sent while the scripts start: their first request then finds the HTTP code of both ends
    /// compiled, where it took some 200 ms of compiling at run time. Its answer (not found) is not read.
    /// </summary>
    static async Task WarmUpAsync(string address)
    {
        try
        {
            using var client = new HttpClient { Timeout = WarmUpTimeout };
            using var answer = await client.GetAsync(address).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
    }

    public void Dispose()
    {
        _warmUp.Wait(WarmUpTimeout);
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Log.Info("embedded platform stopped");
    }
}
