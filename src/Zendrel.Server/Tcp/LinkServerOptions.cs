using Zendrel.Server.Limits;

namespace Zendrel.Server;

public sealed record LinkServerOptions
{
    /// <summary>Name in log lines: "game", "chat" or "z".</summary>
    public required string Name { get; init; }
    /// <summary>Loopback port to listen on; 0 lets the system choose.</summary>
    public int Port { get; init; }
    /// <summary>Key the validation packet must carry. A secret: never logged.</summary>
    public required string ValidateKey { get; init; }
    /// <summary>Checks the sign-in ticket of every login.</summary>
    public required SignInTickets Tickets { get; init; }
    /// <summary>Period of the heartbeat (0, 1) sent to every validated connection; zero or less sends none.</summary>
    public TimeSpan HeartbeatPeriod { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>Time a new connection has to validate before it is closed.</summary>
    public TimeSpan ValidationDeadline { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>Time sent data (the heartbeats) may wait untaken by a validated client before it is closed.</summary>
    public TimeSpan IdleDeadline { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>Bytes that may wait to be sent to one connection; one more closes it.</summary>
    public int MaxQueuedBytes { get; init; } = 256 * 1024;
    /// <summary>Open connections from one address; more are refused.</summary>
    public int ConnectionsPerAddress { get; init; } = 256;
    /// <summary>Open connections allowed, shared with the servers given the same budget; null: half the descriptors left.</summary>
    public ConnectionBudget? Budget { get; init; }

    /// <summary>The options of one server of a deployment with these limits.</summary>
    public static LinkServerOptions For(string name, int port, string validateKey, SignInTickets tickets, TimeSpan heartbeatPeriod,
        ServerLimitsSettings limits, ConnectionBudget budget) => new()
    {
        Name = name,
        Port = port,
        ValidateKey = validateKey,
        Tickets = tickets,
        HeartbeatPeriod = heartbeatPeriod,
        ValidationDeadline = limits.ValidationDeadline,
        IdleDeadline = limits.IdleDeadline,
        MaxQueuedBytes = limits.QueueBytes,
        ConnectionsPerAddress = limits.ConnectionsPerAddress,
        Budget = budget,
    };
}

/// <summary>What the server knows of a logged-in connection.</summary>
public sealed record LinkUser(uint UserId, string Nickname);

/// <summary>A decoded packet received on a validated connection.</summary>
public readonly record struct ReceivedPacket(ushort Main, ushort Sub, byte[] Body);
