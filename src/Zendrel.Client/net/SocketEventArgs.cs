namespace Zendrel;

/// <summary>Arguments of the link events: the bytes sent, or null.</summary>
public sealed class SocketEventArgs(byte[]? data = null) : EventArgs
{
    public byte[]? Data { get; } = data;
}
