namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>What the reference platform's servers allow one client: deadlines, queues, connections and uploads.</summary>
    public ServerLimitsSettings ServerLimits { get; set; } = new();
}

public sealed class ServerLimitsSettings : ISettingsSection
{
    /// <summary>Longest packet of the link format: one queue must hold at least that.</summary>
    const int MaxPacketBytes = ushort.MaxValue;
    const double MaxSeconds = 24 * 60 * 60;

    /// <summary>Seconds a new link connection has to send its validation packet.</summary>
    public double ValidationSeconds { get; set; } = 5;
    /// <summary>Seconds a validated link connection may leave sent data (the heartbeats) untaken.</summary>
    public double IdleSeconds { get; set; } = 60;
    /// <summary>Bytes that may wait to be sent to one link connection; a client that lets more pile up is disconnected.</summary>
    public int QueueBytes { get; set; } = 256 * 1024;
    /// <summary>Open link connections from one address, per server.</summary>
    public int ConnectionsPerAddress { get; set; } = 256;
    /// <summary>Open link connections of the three servers together; 0: as many as half the descriptors the process has left at start, never more.</summary>
    public int Connections { get; set; }
    /// <summary>Open HTTP connections; 0: as many as a quarter of the descriptors the process has left at start, never more.</summary>
    public int HttpConnections { get; set; }
    /// <summary>Log uploads stored per address in one hour.</summary>
    public int LogUploadsPerHour { get; set; } = 20;
    /// <summary>Bytes of uploaded logs stored per address in one hour.</summary>
    public long LogUploadBytesPerHour { get; set; } = 32 * 1024 * 1024;

    public TimeSpan ValidationDeadline => TimeSpan.FromSeconds(ValidationSeconds);
    public TimeSpan IdleDeadline => TimeSpan.FromSeconds(IdleSeconds);

    public void Validate(string section, List<string> problems)
    {
        foreach (var (key, value) in new[] { ("validationSeconds", ValidationSeconds), ("idleSeconds", IdleSeconds) })
            if (!(value > 0 && value <= MaxSeconds))
                problems.Add($"{section}.{key} must be above 0 and at most {MaxSeconds} seconds");
        if (QueueBytes < MaxPacketBytes)
            problems.Add($"{section}.queueBytes must be at least {MaxPacketBytes}, the longest packet");
        foreach (var (key, value) in new[] { ("connectionsPerAddress", ConnectionsPerAddress), ("logUploadsPerHour", LogUploadsPerHour) })
            if (value < 1)
                problems.Add($"{section}.{key} must be at least 1");
        foreach (var (key, value) in new[] { ("connections", Connections), ("httpConnections", HttpConnections) })
            if (value < 0)
                problems.Add($"{section}.{key} must be 0 (from the descriptors left) or more");
        if (LogUploadBytesPerHour < 1)
            problems.Add($"{section}.logUploadBytesPerHour must be at least 1");
    }
}
