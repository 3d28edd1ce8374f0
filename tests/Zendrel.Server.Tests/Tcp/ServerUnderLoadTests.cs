/*
 * Starts the server as a process of its own and loads it with hostile or idle clients, which lets
 * the tests read its peak memory, cap its descriptors and count its log lines. One test floods
 * echo requests without reading the replies; the other opens more connections than the descriptor
 * limit allows and checks that HTTP answers and new links work again afterwards. Both finish with
 * a fresh client that must complete a sync, because surviving the load is not enough. The helpers
 * poll against Patience, as the server's reactions arrive at no fixed moment.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Zendrel.Server.Tests.Tcp;

/// <summary>The server as its own process against floods of clients: its memory, its descriptors, its log.</summary>
public class ServerUnderLoadTests
{
    /// <summary>
    /// Given to the server process as its limit; the number of idle connections and the oversized
    /// setting are derived from it, so the three stay in proportion.
    /// </summary>
    const int DescriptorLimit = 300;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Sets up the byte maps in the test process, which builds and reads packets itself. The server
    /// under test is another process and shares no static state with it.
    /// </summary>
    public ServerUnderLoadTests() => DataAnalyzer.UseByteMaps(RunningServers.Net);

    [Fact]
    public async Task Clients_that_flood_echoes_without_reading_are_disconnected_and_the_memory_stays_bounded_over_many_of_them()
    {
        await using var server = await ServerProcess.StartAsync(_ => { });
        // One complete exchange before the baseline is taken, so the cost of serving a first
        // client is not counted as growth.
        await using (var probe = await TestClient.ConnectAsync(server.GamePort, RunningServers.Net.GameValidateKey))
            Assert.Empty(await probe.SyncAsync());
        var before = server.PeakMemoryBytes;
        var echo = DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, new byte[60_000]);

        // Four at a time, 300 in all: what a closed connection leaves behind adds up too.
        var sent = await Task.WhenAll(Enumerable.Range(0, 4).Select(async _ =>
        {
            long most = 0;
            for (var round = 0; round < 75; round++)
            {
                // With reading off, the echoes pile up on the server's side, which is the
                // condition its send limit has to catch.
                await using var flooder = await TestClient.ConnectAsync(server.GamePort, RunningServers.Net.GameValidateKey, reading: false);
                // The 300 MiB is only a ceiling for the flood. The assertion below demands that
                // the server stops it before 64 MiB, counting what socket buffers swallow as well.
                most = Math.Max(most, await flooder.FloodAsync(echo, 300L * 1024 * 1024));
                // Shows that the connection was ended from the server's side, not merely that the
                // flood ran out.
                Assert.True(await flooder.WasEndedAsync());
            }
            return most;
        }));

        var grown = server.PeakMemoryBytes - before;
        Assert.All(sent, bytes => Assert.True(bytes < 64L * 1024 * 1024, $"{bytes} bytes went out before the server closed"));
        // 128 MiB over 300 connections is about 437 KiB each, so leaving more than that behind per
        // closed link fails the test.
        Assert.True(grown < 128L * 1024 * 1024, $"the server's peak memory grew by {grown / (1024 * 1024)} MiB");
        // Waits for the lines, since they may reach the log after the client sees the close; one
        // per flooder, 4 × 75 = 300.
        Assert.Equal(300, await server.CountWhenAsync("not reading: more than 262144 bytes waiting to be sent", 300, Patience));
        await using var after = await TestClient.ConnectAsync(server.GamePort, RunningServers.Net.GameValidateKey);
        Assert.Empty(await after.SyncAsync());
    }

    /// <summary>
    /// With 0 no warning about the setting is expected; with 3000, ten times the descriptor limit,
    /// the server must log once that the descriptors allow fewer.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10 * DescriptorLimit)]
    public async Task Idle_connections_past_the_descriptors_left_are_refused_while_http_answers_and_the_server_recovers(int connections)
    {
        await using var server = await ServerProcess.StartAsync(s =>
        {
            s.ServerLimits.ConnectionsPerAddress = 10_000;
            s.ServerLimits.Connections = connections;
            // Short, so that the idle connections are shed within Patience and the recovery can be
            // observed.
            s.ServerLimits.ValidationSeconds = 3;
        }, DescriptorLimit);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HttpPort}"), Timeout = Patience };

        // 300 + 100 = 400 connects, more than the process can hold open even if it used no
        // descriptor for anything else.
        var idle = await OpenIdleAsync(server.GamePort, DescriptorLimit + 100);
        var during = await http.GetStringAsync("/Android/ResVersion.txt");
        // Gives the server time to repeat itself, so that the log counts below would expose a line
        // written per refusal.
        await Task.Delay(TimeSpan.FromSeconds(1));

        Assert.Equal("1", during);
        Assert.False(server.HasExited, string.Join("\n", server.Lines.TakeLast(5)));
        // Many refusals may leave only one or two lines, so the log does not grow with the number
        // of clients turned away.
        Assert.InRange(server.Count("refused a connection from 127.0.0.1"), 1, 2);
        Assert.Equal(0, server.Count("accept failed"));
        Assert.Equal(connections > 0 ? 1 : 0, server.Count($"serverLimits.connections is {connections}, but the descriptors left allow"));
        await AssertRecoversAsync(server, http, idle);
    }

    /// <summary>
    /// Connections that never validate, from this process, opened 50 at a time so that they are all open
    /// well within the validation deadline; connects the server refuses are left out.
    /// </summary>
    static async Task<List<Socket>> OpenIdleAsync(int port, int count)
    {
        var sockets = new List<Socket>();
        for (var opened = 0; opened < count; opened += 50)
        {
            var batch = await Task.WhenAll(Enumerable.Range(0, Math.Min(50, count - opened)).Select(async _ =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // A refused connect throws SocketException and becomes null; a connect that
                    // hangs throws TimeoutException, which is not caught and fails the test.
                    await socket.ConnectAsync("127.0.0.1", port).WaitAsync(Patience);
                    return socket;
                }
                catch (SocketException)
                {
                    socket.Dispose();
                    return null;
                }
            }));
            // OfType drops the nulls of refused connects. A socket in the list may still have been
            // closed by the server since, because a TCP connect can succeed before the server
            // turns it away.
            sockets.AddRange(batch.OfType<Socket>());
        }
        return sockets;
    }

    /// <summary>The idle connections are closed by the validation deadline, and then HTTP and new links work again.</summary>
    static async Task AssertRecoversAsync(ServerProcess server, HttpClient http, List<Socket> idle)
    {
        try
        {
            var deadline = Stopwatch.StartNew();
            string? answer = null;
            // A failed request is tried again every 200 ms, as descriptors come free only when the
            // idle connections are shed.
            while (answer is null && deadline.Elapsed < Patience)
            {
                try
                {
                    answer = await http.GetStringAsync("/Android/ResVersion.txt");
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(200);
                }
            }
            Assert.Equal("1", answer);
            await WaitUntilAsync(() => server.Count("not validated within 3 s") > 0, "idle connections closed by the validation deadline");
            await using var client = await ConnectedAsync(server.GamePort);
            Assert.Empty(await client.SyncAsync());
            Assert.False(server.HasExited);
        }
        finally
        {
            // Disposed only at the end, so during the checks it is the server's deadline that
            // frees the descriptors and not the clients leaving.
            foreach (var socket in idle) socket.Dispose();
        }
    }

    /// <summary>A validated client, tried again while the server still sheds the idle ones.</summary>
    static async Task<TestClient> ConnectedAsync(int port)
    {
        for (var deadline = Stopwatch.StartNew(); ; await Task.Delay(200))
        {
            TestClient? client = null;
            try
            {
                client = await TestClient.ConnectAsync(port, RunningServers.Net.GameValidateKey);
                var synced = client.SyncAsync();
                // A connect alone proves little, since the server may accept and then close. The
                // client counts only if its sync finishes before the link closes.
                if (await Task.WhenAny(synced, client.Closed) == synced) return client;
            }
            catch (Exception e) when (e is SocketException or TimeoutException && deadline.Elapsed < Patience) { }
            // Reached when the link closed first or the attempt threw, so the client is released
            // before the next try.
            if (client is not null) await client.DisposeAsync();
            if (deadline.Elapsed > Patience) throw new TimeoutException("no validated connection after the idle ones were shed");
        }
    }

    static async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        // The condition is tested before the clock, so one that already holds returns without a
        // delay.
        for (var waited = Stopwatch.StartNew(); !condition(); await Task.Delay(50))
            if (waited.Elapsed > Patience) throw new TimeoutException("waited in vain for " + what);
    }
}
