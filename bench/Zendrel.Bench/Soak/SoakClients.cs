using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zendrel.Server;

namespace Zendrel.Bench.Soak;

/// <summary>The clients of the soak: well-behaved echoers that time their answers, and three kinds of hostile ones.</summary>
static class SoakClients
{
    public const int EchoBody = 64;
    static readonly TimeSpan EchoPause = TimeSpan.FromMilliseconds(100);

    /// <summary>A source address of its own for client n: 127.1.x.y.</summary>
    public static IPAddress Source(int n) => new([127, 1, (byte)(n / 250 + 1), (byte)(n % 250 + 1)]);

    static async Task<Socket> ConnectAsync(int port, IPAddress source, string? validateKey, CancellationToken stop, bool reading = true)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (!reading) socket.ReceiveBufferSize = 1;
        socket.Bind(new IPEndPoint(source, 0));
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), stop);
        if (validateKey is not null) await socket.SendAsync(DataAnalyzer.BuildValidatePacket(validateKey), SocketFlags.None, stop);
        return socket;
    }

    /// <summary>Echoes a time-stamped body, waits for it back, pauses, again; answer times in microseconds go to latencies once measuring is set.</summary>
    public static async Task EchoAsync(int port, IPAddress source, string key, List<double> latencies, Func<bool> measuring, SoakCounts counts, CancellationToken stop)
    {
        using var socket = await ConnectAsync(port, source, key, stop);
        var body = new byte[EchoBody];
        var received = new byte[16384];
        int held = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var sentAt = Stopwatch.GetTimestamp();
                BinaryPrimitives.WriteInt64LittleEndian(body, sentAt);
                await socket.SendAsync(DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, body), SocketFlags.None, stop);
                while (true)
                {
                    var (packet, next) = Cut(received, held);
                    if (packet is { } wire)
                    {
                        held = Shift(received, next, held);
                        DataAnalyzer.UnmapInto(wire, wire);
                        var command = TCP_Command.ReadFrom(wire.AsSpan(TCP_Info.Size));
                        if (command.wMainCmdID != DemoCommands.MainLogin || command.wSubCmdID != DemoCommands.SubEcho) continue;
                        if (BinaryPrimitives.ReadInt64LittleEndian(wire.AsSpan(TCP_Head.Size)) != sentAt) continue;
                        if (measuring()) lock (latencies) latencies.Add(Stopwatch.GetElapsedTime(sentAt).TotalMicroseconds);
                        break;
                    }
                    var count = await socket.ReceiveAsync(received.AsMemory(held), SocketFlags.None, stop);
                    if (count == 0) throw new SocketException((int)SocketError.ConnectionReset);
                    held += count;
                }
                await Task.Delay(EchoPause, stop);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException)
        {
            Interlocked.Increment(ref counts.EchoersLost);
        }
    }

    /// <summary>The first whole packet of the bytes held, and where the rest begins.</summary>
    static (byte[]? Packet, int Next) Cut(byte[] buffer, int held)
    {
        if (held < TCP_Info.Size) return (null, 0);
        int size = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(2));
        return held < size ? (null, 0) : (buffer[..size], size);
    }

    static int Shift(byte[] buffer, int from, int held)
    {
        buffer.AsSpan(from, held - from).CopyTo(buffer);
        return held - from;
    }

    /// <summary>Validates, then sends large echoes without ever reading; connects again each time the server ends it.</summary>
    public static Task FloodAsync(int port, IPAddress source, string key, SoakCounts counts, CancellationToken stop) =>
        AgainAndAgainAsync(async () =>
        {
            using var socket = await ConnectAsync(port, source, key, stop, reading: false);
            var echo = DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, new byte[60_000]);
            while (!stop.IsCancellationRequested) await socket.SendAsync(echo, SocketFlags.None, stop);
        }, count => Interlocked.Add(ref counts.FloodersEnded, count), stop);

    /// <summary>Connects and sends nothing; connects again once the server ends it.</summary>
    public static Task IdleAsync(int port, IPAddress source, SoakCounts counts, CancellationToken stop) =>
        AgainAndAgainAsync(async () =>
        {
            using var socket = await ConnectAsync(port, source, validateKey: null, stop);
            var buffer = new byte[64];
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, stop) > 0) { }
        }, count => Interlocked.Add(ref counts.IdleEnded, count), stop);

    /// <summary>Validates, then sends random bytes; connects again once the server ends it.</summary>
    public static Task GarbageAsync(int port, IPAddress source, string key, SoakCounts counts, CancellationToken stop) =>
        AgainAndAgainAsync(async () =>
        {
            using var socket = await ConnectAsync(port, source, key, stop);
            var garbage = new byte[4096];
            while (!stop.IsCancellationRequested)
            {
                Random.Shared.NextBytes(garbage);
                await socket.SendAsync(garbage, SocketFlags.None, stop);
                await Task.Delay(10, stop);
            }
        }, count => Interlocked.Add(ref counts.GarbageEnded, count), stop);

    /// <summary>Runs once again each time the server ends the connection; tells how many times it did.</summary>
    static async Task AgainAndAgainAsync(Func<Task> once, Action<int> ended, CancellationToken stop)
    {
        var endings = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await once();
                endings++;
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (SocketException)
            {
                endings++;
            }
            await Task.Delay(50, CancellationToken.None);
        }
        ended(endings);
    }
}

/// <summary>What happened to the soak's clients.</summary>
sealed class SoakCounts
{
    public int EchoersLost;
    public int FloodersEnded;
    public int IdleEnded;
    public int GarbageEnded;
}
