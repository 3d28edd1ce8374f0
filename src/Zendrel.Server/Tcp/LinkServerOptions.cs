namespace Zendrel.Server;

public sealed record LinkServerOptions
{
    /// <summary>Name in log lines: "game", "chat" or "z".</summary>
    public required string Name { get; init; }
    /// <summary>Loopback port to listen on; 0 lets the system choose.</summary>
    public int Port { get; init; }
    /// <summary>Key the validation packet must carry. A secret: never logged.</summary>
    public required string ValidateKey { get; init; }
    /// <summary>Period of the heartbeat (0, 1) sent to every validated connection; zero or less sends none.</summary>
    public TimeSpan HeartbeatPeriod { get; init; } = TimeSpan.FromSeconds(3);
}

/// <summary>What the server knows of a logged-in connection.</summary>
public sealed record LinkUser(uint UserId, string Nickname);

/// <summary>A decoded packet received on a validated connection.</summary>
public readonly record struct ReceivedPacket(ushort Main, ushort Sub, byte[] Body);
