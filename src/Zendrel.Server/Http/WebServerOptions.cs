namespace Zendrel.Server.Http;

public sealed record WebServerOptions
{
    /// <summary>The deployment: the signing key and the web-interface section are used.</summary>
    public required DeploymentSettings Settings { get; init; }
    /// <summary>The platform's own secrets: the WeChat app secret and the merchant key.</summary>
    public required PlatformSettings Platform { get; init; }
    /// <summary>Folder served below "/Android/" (the packer's output); it must exist.</summary>
    public required string ContentFolder { get; init; }
    /// <summary>Folder the server writes to (uploaded logs); created when missing.</summary>
    public required string DataFolder { get; init; }
    /// <summary>Loopback port to listen on; 0 lets the system choose.</summary>
    public int Port { get; init; }
    /// <summary>Clock that signatures are checked against and that stamps stored files.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Largest log file accepted by the log upload.</summary>
    public long MaxLogBytes { get; init; } = 8 * 1024 * 1024;
    /// <summary>The players' coins that paid orders credit: the game server's when the whole platform runs.</summary>
    public CoinAccounts Coins { get; init; } = new();
}
