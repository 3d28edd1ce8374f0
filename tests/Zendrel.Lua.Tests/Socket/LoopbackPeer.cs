using System.Net;
using System.Net.Sockets;

namespace Zendrel.Lua.Tests;

/// <summary>A listener on 127.0.0.1 that runs one scripted conversation with the first client.</summary>
public sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public LoopbackPeer(Func<NetworkStream, Task> conversation)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Finished = Task.Run(async () =>
        {
            using var client = await _listener.AcceptTcpClientAsync();
            await conversation(client.GetStream());
        });
    }

    public int Port { get; }

    /// <summary>Completes when the conversation is over; faults with its failure.</summary>
    public Task Finished { get; }

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static async Task<string> ReadExactly(NetworkStream stream, int count)
    {
        var buffer = new byte[count];
        await stream.ReadExactlyAsync(buffer);
        return System.Text.Encoding.UTF8.GetString(buffer);
    }

    public static async Task WaitForClose(NetworkStream stream)
    {
        var buffer = new byte[256];
        while (await stream.ReadAsync(buffer) > 0)
        {
        }
    }

    public void Dispose() => _listener.Stop();
}
