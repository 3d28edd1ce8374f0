using Zendrel.Engine;

namespace Zendrel.Player;

/// <summary>
/// What a run needs before its scripts start and may prepare while the window opens: the content cache and the
/// embedded platform serving it (null against an external server), and this run's streaming assets naming the update server.
/// </summary>
public sealed record RunServices(EmbeddedPlatform? Platform, RuntimeStreamingAssets StreamingAssets) : IDisposable
{
    /// <summary>The content check, the platform start and the streaming assets, off the calling thread.</summary>
    public static Task<RunServices> StartAsync(PlayerStart start) => Task.Run(async () =>
    {
        EmbeddedPlatform? platform = null;
        if (start.Content is { } content)
        {
            var packed = PackedContent(start.DataFolder);
            // The servers start on the folder while it is checked.
            DemoContent.CreateOutput(packed);
            var built = Task.Run(() => DemoContent.Build(content, packed, start.Settings, start.Packing!));
            platform = await EmbeddedPlatform.StartAsync(start.Settings, start.Packing!, start.Platform!, packed, Path.Combine(start.DataFolder, "platform"), built);
        }
        try
        {
            var updateUrl = start.ServerUrl ?? platform!.Settings.Servers.UpdateUrl;
            var streamingAssets = RuntimeStreamingAssets.Create(
                start.Installed, start.StreamingAssetsFolder, RuntimeStreamingAssets.LocalConfig(start.Settings, updateUrl));
            return new RunServices(platform, streamingAssets);
        }
        catch
        {
            platform?.Dispose();
            throw;
        }
    });

    /// <summary>Where the run packs its content: the cache below the data folder.</summary>
    public static string PackedContent(string dataFolder) => Path.Combine(dataFolder, "cache", "content");

    /// <summary>Points the client at the platform's servers: the settings as it serves them and its game server.</summary>
    public void Apply()
    {
        if (Platform == null) return;
        ClientStartup.ApplySettings(Platform.Settings);
        // The scripts keep the game server's address in these settings; the demo hall has no room list
        // that would give it, so the embedded platform hands over its own.
        (AppConst.GSocketAddress, AppConst.GSocketPort) = Platform.GameServer;
        Log.Info("embedded platform in use");
    }

    public void Dispose()
    {
        StreamingAssets.Dispose();
        Platform?.Dispose();
    }
}

/// <summary>What <see cref="RunServices.StartAsync"/> works from, read and checked on the main thread before it starts.</summary>
public sealed record PlayerStart(
    DeploymentSettings Settings, PackingSettings? Packing, PlatformSettings? Platform, string? Content, string? ServerUrl,
    string DataFolder, string Installed, string StreamingAssetsFolder);
