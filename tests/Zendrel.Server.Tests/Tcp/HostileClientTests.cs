/*
 * Puts the servers under clients that break the rules or hold on to resources, and checks the
 * close reason, the number of log lines and that other clients keep working. A test usually starts
 * its own servers with one limit changed through Limits, and ConnectAsync returns both ends of a
 * connection so that the client's act can be matched with the server's reason. Waits on the
 * server's close reason are mostly bounded by TestClient.Patience. RetryConnectAsync,
 * ConnectUnlessResetAsync and WaitForAsync absorb the timing differences of sockets and of the
 * server's cleanup.
 */
using System.Diagnostics;
using System.Net;

namespace Zendrel.Server.Tests.Tcp;

/// <summary>Clients that do not play by the protocol: silent, flooding, not reading, too many, sending garbage.</summary>
public class HostileClientTests
{
    /// <summary>
    /// The server answers an echo with the same command, so flooding with this large packet without
    /// reading makes answers pile up on the server's side.
    /// </summary>
    static readonly byte[] Echo = DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, new byte[60_000]);

    /// <summary>
    /// Starts from the default limits and changes only what the test is about, so the other limits
    /// keep their normal values.
    /// </summary>
    static ServerLimitsSettings Limits(Action<ServerLimitsSettings> change)
    {
        var limits = new ServerLimitsSettings();
        change(limits);
        return limits;
    }

    /// <summary>
    /// Takes the next connection the server hands out as the partner of the client just made. That
    /// holds only while earlier connections to the same server have been taken as well. A null key
    /// leaves the client without validation.
    /// </summary>
    static async Task<(TestClient Client, LinkConnection Connection)> ConnectAsync(
        LinkServer server, string? key, bool reading = true, IPAddress? source = null)
    {
        var client = await TestClient.ConnectAsync(server.Port, key, reading: reading, source: source);
        return (client, await server.NextConnectionAsync().AsTask().WaitAsync(TestClient.Patience));
    }

    [Fact]
    public async Task Zeros_before_validation_give_one_line_and_close_the_connection()
    {
        await using var running = new RunningServers();
        var (client, connection) = await ConnectAsync(running.Servers.Game, key: null);
        // In this place _ is a real variable, not a discard. Variables declared with await using
        // are disposed in reverse order, so the client ends before the servers.
        await using var _ = client;

        // Up to 4 MiB of zeros are offered, far more than one packet, so a server that logged per
        // packet would produce many lines instead of the single one checked below.
        await client.FloodAsync(new byte[64 * 1024], 4 * 1024 * 1024);

        Assert.Equal("validation refused: first packet is not the validation packet", await connection.Closed.WaitAsync(TestClient.Patience));
        await client.Closed;
        var warnings = running.LinesOf(connection).Where(l => l.StartsWith("Warning:", StringComparison.Ordinal)).ToList();
        Assert.Equal($"Warning: game connection {connection.Id} refused: first packet is not the validation packet", Assert.Single(warnings));
    }

    [Fact]
    public async Task Echo_before_validation_is_not_answered()
    {
        await using var running = new RunningServers();
        var (client, connection) = await ConnectAsync(running.Servers.Chat, key: null);
        await using var _ = client;

        await client.SendAsync(DemoCommands.MainLogin, DemoCommands.SubEcho, [1, 2, 3]);

        await client.Closed;
        // A well formed command gets the same reason as plain zeros: what counts is that the first
        // packet is not the validation packet.
        Assert.Equal("validation refused: first packet is not the validation packet", await connection.Closed);
        Assert.DoesNotContain(running.Log, l => l.Contains("malformed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_connection_that_does_not_validate_in_time_is_closed_and_a_validated_one_stays()
    {
        await using var running = new RunningServers(limits: Limits(l => l.ValidationSeconds = 0.4));
        // Started before the connections are made, so the measured time is never shorter than
        // their age and the lower bound below cannot fail by accident.
        var started = Stopwatch.StartNew();
        var (silent, silentConnection) = await ConnectAsync(running.Servers.Z, key: null);
        var (trickling, tricklingConnection) = await ConnectAsync(running.Servers.Z, key: null);
        var (good, goodConnection) = await ConnectAsync(running.Servers.Z, RunningServers.Net.ZValidateKey);
        await using var _ = silent;
        await using var __ = trickling;
        await using var ___ = good;
        // The first 100 bytes of a correct validation packet are not a validation. This connection
        // must end with the same reason as the silent one.
        await trickling.SendRawAsync(DataAnalyzer.BuildValidatePacket(RunningServers.Net.ZValidateKey)[..100]);

        Assert.Equal("not validated within 0.4 s", await silentConnection.Closed.WaitAsync(TestClient.Patience));
        Assert.Equal("not validated within 0.4 s", await tricklingConnection.Closed.WaitAsync(TestClient.Patience));
        Assert.True(started.Elapsed >= TimeSpan.FromSeconds(0.4), $"closed after {started.Elapsed}");
        await silent.Closed;
        // The validated client still gets its answer after the others were closed, so the time
        // limit applies only until validation.
        Assert.Empty(await good.SyncAsync());
        Assert.False(goodConnection.Closed.IsCompleted);
    }

    [Fact]
    public async Task A_validated_client_that_stops_taking_heartbeats_is_closed_and_a_quiet_reader_stays()
    {
        // The short interval and the limit of half a second keep the test quick. After validation
        // the two clients differ only in whether they read.
        await using var running = new RunningServers(TimeSpan.FromMilliseconds(20), Limits(l => l.IdleSeconds = 0.5));
        var (deaf, deafConnection) = await ConnectAsync(running.Servers.Chat, RunningServers.Net.ChatValidateKey, reading: false);
        var (quiet, quietConnection) = await ConnectAsync(running.Servers.Chat, RunningServers.Net.ChatValidateKey);
        await using var _ = deaf;
        await using var __ = quiet;

        Assert.Equal("sent data not taken for 0.5 s", await deafConnection.Closed.WaitAsync(TestClient.Patience));
        Assert.True(await deaf.WasEndedAsync());
        // Three times the idle limit passes without the quiet client sending anything, which shows
        // that taking data is enough to stay connected.
        await Task.Delay(1500);
        Assert.False(quietConnection.Closed.IsCompleted, "a client that reads but sends nothing keeps its connection");
        Assert.Empty(await quiet.SyncAsync());
    }

    [Fact]
    public async Task A_client_that_floods_without_reading_is_disconnected_with_its_queue_bounded()
    {
        // 256 * 1024 is 262144, the number that appears in the close reason below.
        const int queueBytes = 256 * 1024;
        await using var running = new RunningServers(limits: Limits(l => l.QueueBytes = queueBytes));
        var (flooder, connection) = await ConnectAsync(running.Servers.Game, RunningServers.Net.GameValidateKey, reading: false);
        var (other, _) = await ConnectAsync(running.Servers.Game, RunningServers.Net.GameValidateKey);
        await using var _1 = flooder;
        await using var _2 = other;
        long peakQueued = 0;
        using var watching = new CancellationTokenSource();
        // Samples the queue about once a millisecond while the flood runs. A peak between two
        // samples can be missed, so the result supports the bound but does not measure the exact
        // maximum.
        var watch = Task.Run(async () =>
        {
            while (!watching.IsCancellationRequested)
            {
                peakQueued = Math.Max(peakQueued, connection.QueuedBytes);
                await Task.Delay(1);
            }
        });

        // The 300 MiB are only an upper bound for the client; the server is expected to cut the
        // connection long before, and less than 64 MiB may have gone out.
        var sent = await flooder.FloodAsync(Echo, 300L * 1024 * 1024);
        await watching.CancelAsync();
        // The watcher is the only writer of peakQueued. Waiting for it to finish makes the later
        // read see its last value without a lock.
        await watch;

        Assert.StartsWith("not reading: more than 262144 bytes waiting", await connection.Closed.WaitAsync(TestClient.Patience));
        Assert.True(sent < 64L * 1024 * 1024, $"{sent} bytes went out before the server closed");
        Assert.InRange(peakQueued, 0, queueBytes);
        Assert.True(await flooder.WasEndedAsync());
        // A second client on the same server still works, so the flood cost only the connection
        // that caused it.
        Assert.Empty(await other.SyncAsync());
    }

    [Fact]
    public async Task A_chat_broadcast_disconnects_a_listener_that_does_not_read_and_reaches_the_others()
    {
        // With a queue this small, a handful of undelivered messages of 10,000 characters is
        // enough to pass the limit.
        await using var running = new RunningServers(limits: Limits(l => l.QueueBytes = 65_535));
        var (deaf, deafConnection) = await ConnectAsync(running.Servers.Chat, RunningServers.Net.ChatValidateKey, reading: false);
        await using var _1 = deaf;
        // This client does not read, so its login is sent without waiting for the result. The
        // login is needed because chat goes only to logged in clients.
        await deaf.LoginAsync(2, "deaf");
        await using var sender = await TestClient.ConnectAsync(running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey);
        await sender.LoginOkAsync(1, "sender");
        await using var listener = await TestClient.ConnectAsync(running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey);
        await listener.LoginOkAsync(3, "listener");
        var text = new PacketBody();
        text.WriteString(new string('話', 10_000));
        var message = DataAnalyzer.BuildPacket(DemoCommands.MainChat, DemoCommands.SubChatSend, text.ToBytes());

        // The operating system's socket buffers take in data before the server's own queue grows,
        // so the number of messages needed is not fixed. The loop ends at the close, or after 200
        // rounds at the latest.
        for (var i = 0; i < 200 && !deafConnection.Closed.IsCompleted; i++)
        {
            await sender.SendRawAsync(message);
            // Reading one message per round checks the delivery and keeps this listener from
            // falling behind and being closed itself.
            var (command, _) = await listener.NextAsync();
            Assert.Equal(new TCP_Command(DemoCommands.MainChat, DemoCommands.SubChatMessage), command);
        }

        Assert.StartsWith("not reading:", await deafConnection.Closed.WaitAsync(TestClient.Patience));
        Assert.Empty(await listener.SyncAsync());
    }

    [Fact]
    public async Task Connections_past_the_per_address_limit_are_refused_and_other_addresses_still_connect()
    {
        await using var running = new RunningServers(limits: Limits(l => l.ConnectionsPerAddress = 3));
        var crowded = IPAddress.Parse("127.0.0.2");
        var clients = new List<TestClient>();
        try
        {
            for (var i = 0; i < 3; i++)
                clients.Add(await TestClient.ConnectAsync(running.Servers.Game.Port, RunningServers.Net.GameValidateKey, source: crowded));
            // The answers show that the three connections have been taken by the server before the
            // surplus ones arrive.
            foreach (var client in clients) Assert.Empty(await client.SyncAsync());
            var refused = new List<TestClient>();
            // A refused connection can appear in two ways: the connect itself fails and gives
            // null, or it succeeds and the server closes it afterwards. Only the second kind
            // leaves a client to wait for.
            for (var i = 0; i < 20; i++)
                if (await ConnectUnlessResetAsync(running.Servers.Game, crowded) is { } client) refused.Add(client);
            // Added before the waits below, so the finally block disposes them even if one of the
            // checks fails.
            clients.AddRange(refused);
            var elsewhere = await TestClient.ConnectAsync(running.Servers.Game.Port, RunningServers.Net.GameValidateKey, source: IPAddress.Parse("127.0.0.3"));
            clients.Add(elsewhere);

            foreach (var client in refused) await client.Closed;
            Assert.Empty(await elsewhere.SyncAsync());
            var warnings = running.Log.Where(l => l.Contains("refused a connection from 127.0.0.2: 3 connections from that address open", StringComparison.Ordinal)).ToList();
            // Twenty refusals may leave one or two lines in the log, not one for each.
            Assert.InRange(warnings.Count, 1, 2);
            // Closing one client frees a place for the address, but the server counts it out a
            // little later, hence the retries.
            await clients[0].DisposeAsync();
            clients.RemoveAt(0);
            var again = await RetryConnectAsync(running.Servers.Game, crowded);
            clients.Add(again);
            Assert.Empty(await again.SyncAsync());
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    /// <summary>A validated client from source, tried until the server has counted a closed connection out.</summary>
    static async Task<TestClient> RetryConnectAsync(LinkServer server, IPAddress source)
    {
        // The delay is the loop's iterator, so it also runs after continue and failed attempts are
        // spaced 50 ms apart.
        for (var deadline = Stopwatch.StartNew(); deadline.Elapsed < TestClient.Patience; await Task.Delay(50))
        {
            if (await ConnectUnlessResetAsync(server, source) is not { } client) continue;
            try
            {
                // The connection was made without a key, so validation is sent here, inside the
                // try: a refusing server may reset the connection during the send.
                await client.SendRawAsync(DataAnalyzer.BuildValidatePacket(RunningServers.Net.GameValidateKey));
                var synced = client.SyncAsync();
                // Whichever comes first decides: a finished sync means the server kept the
                // connection, a close means the place was not free yet.
                if (await Task.WhenAny(synced, client.Closed) == synced) return client;
            }
            catch (System.Net.Sockets.SocketException) { }
            // Reached only when the attempt failed; the client is released before the next try.
            await client.DisposeAsync();
        }
        throw new TimeoutException("the server never took a connection from " + source + " again");
    }

    /// <summary>A client from source, or null when the server reset the connection before the connect completed.</summary>
    static async Task<TestClient?> ConnectUnlessResetAsync(LinkServer server, IPAddress source)
    {
        try
        {
            // No key is passed, so a caller that wants a working client has to send the validation
            // packet itself.
            return await TestClient.ConnectAsync(server.Port, source: source);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return null;
        }
    }

    [Fact]
    public async Task The_connection_budget_is_shared_by_the_three_servers()
    {
        // One game and one chat connection use up the budget of two, so the z server must refuse
        // its very first client.
        await using var running = new RunningServers(limits: Limits(l => l.Connections = 2));
        await using var game = await TestClient.ConnectAsync(running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        await using var chat = await TestClient.ConnectAsync(running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey);
        Assert.Empty(await game.SyncAsync());
        Assert.Empty(await chat.SyncAsync());

        var z = await ConnectUnlessResetAsync(running.Servers.Z, IPAddress.Loopback);

        // Null already means refused. Otherwise the connection was made and has to be closed by
        // the server.
        if (z is not null)
        {
            await using (z) await z.Closed;
        }
        Assert.Contains(running.Log, l => l.Contains("z server refused a connection from 127.0.0.1: 2 connections open", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Garbage_after_validation_is_counted_not_logged_line_by_line_and_closes_the_connection()
    {
        await using var running = new RunningServers();
        var (client, connection) = await ConnectAsync(running.Servers.Game, RunningServers.Net.GameValidateKey);
        await using var _ = client;
        Assert.Empty(await client.SyncAsync());
        var bad = DataAnalyzer.BuildPacket(7, 7, [1, 2, 3]);
        // XOR with a value other than zero always changes the byte, so the check code is wrong
        // whatever it was before.
        bad[0] ^= 0x55;
        var unknown = DataAnalyzer.BuildPacket(7, 7, [1, 2, 3]);

        // These packets have a correct check code and are merely ignored, and the sync after them
        // shows that they do not end the connection, unlike the bad ones that follow.
        for (var i = 0; i < 50; i++) await client.SendRawAsync(unknown);
        Assert.Empty(await client.SyncAsync());
        for (var i = 0; i < LinkConnection.MaxBadPackets; i++) await client.SendRawAsync(bad);

        Assert.Equal($"{LinkConnection.MaxBadPackets} packets with a bad check code", await connection.Closed.WaitAsync(TestClient.Patience));
        var lines = running.LinesOf(connection);
        Assert.Single(lines, l => l.Contains("bad check code dropped", StringComparison.Ordinal));
        // Five of the fifty warnings are written and the other 45 appear only as a count, so 5 +
        // 45 accounts for them all.
        Assert.Equal(5, lines.Count(l => l.Contains("command (7, 7) before login ignored", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.EndsWith("(45 more warnings not logged)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_header_below_the_header_size_after_validation_closes_with_one_line()
    {
        await using var running = new RunningServers();
        var (client, connection) = await ConnectAsync(running.Servers.Z, RunningServers.Net.ZValidateKey);
        await using var _ = client;

        // After validation the zeros are read as a packet header with size 0. The same bytes
        // before validation are refused with a different reason.
        await client.FloodAsync(new byte[64 * 1024], 4 * 1024 * 1024);

        Assert.Equal("packet size 0 is below the header size", await connection.Closed.WaitAsync(TestClient.Patience));
        Assert.Single(running.LinesOf(connection), l => l.StartsWith("Warning:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_voice_message_too_long_to_relay_is_refused_with_the_limit()
    {
        await using var running = new RunningServers();
        var clients = new List<TestClient>();
        try
        {
            // Both users sit at table 5, so the second one would hear whatever the server relays
            // from the first.
            foreach (var userId in new uint[] { 10, 11 })
            {
                var client = await TestClient.ConnectAsync(running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
                clients.Add(client);
                await client.LoginOkAsync(userId, "p" + userId);
                var table = new PacketBody();
                table.WriteUInt32(5);
                await client.SendAsync(DemoCommands.MainTable, DemoCommands.SubSit, table);
                // Takes the sit result out of the way, so that the listener's next packet is the
                // relayed voice.
                await client.NextAsync();
            }
            var (sender, listener) = (clients[0], clients[1]);

            // The message that is one byte too long goes first. The relayed body carries a table
            // id the client did not send, four bytes more, so audio can fit on the way in and
            // still be too long to pass on.
            foreach (var length in new[] { DemoCommands.MaxVoiceAudioBytes + 1, DemoCommands.MaxVoiceAudioBytes })
            {
                var body = new PacketBody();
                body.WriteUInt32(10);
                body.WriteUInt32((uint)length);
                body.WriteBytes(new byte[length]);
                await sender.SendAsync(DemoCommands.MainVoice, DemoCommands.SubVoice, body);
            }

            var (command, relayed) = await listener.NextAsync();
            Assert.Equal(new TCP_Command(DemoCommands.MainVoice, DemoCommands.SubVoice), command);
            // The first relayed packet has exactly the maximum length: the longer one was dropped,
            // and the sender could go on speaking.
            Assert.Equal((10u, 5u, (uint)DemoCommands.MaxVoiceAudioBytes), (relayed.ReadUInt32(), relayed.ReadUInt32(), relayed.ReadUInt32()));
            Assert.Empty(await listener.SyncAsync());
            Assert.Contains(running.Log, l => l.Contains($"voice message refused: {DemoCommands.MaxVoiceAudioBytes + 1} bytes of audio, at most 65515 fit", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task Closed_connections_are_not_kept_by_the_server()
    {
        await using var running = new RunningServers();
        var server = running.Servers.Game;
        // The connections are never taken with NextConnectionAsync, so they stay available there
        // after their end. Each is closed by the server because the client floods without reading.
        for (var i = 0; i < 100; i++)
        {
            await using var client = await TestClient.ConnectAsync(server.Port, RunningServers.Net.GameValidateKey, reading: false);
            await client.FloodAsync(Echo, 16L * 1024 * 1024);
            Assert.True(await client.WasEndedAsync());
        }
        // The server removes closed connections in its own time; collecting memory earlier would
        // still find them in its list.
        await WaitForAsync(() => server.Connections.Count == 0);

        var kept = await KeptForNextConnectionAsync(server);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that only became unreachable once the finalizers had
        // run.
        GC.Collect();

        // Of the hundred connections at least one and at most 64 may still be handed out, so the
        // store for unclaimed connections has an upper bound.
        Assert.InRange(kept.Count, 1, 64);
        // A few survivors are tolerated; the check is that closed connections do not pile up in
        // memory.
        Assert.InRange(kept.Count(c => c.IsAlive), 0, 3);
    }

    /// <summary>The connections that <see cref="LinkServer.NextConnectionAsync"/> still has, held only weakly.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static async Task<List<WeakReference>> KeptForNextConnectionAsync(LinkServer server)
    {
        // Strong references exist only briefly inside this method. It is not inlined, so that none
        // of them lives on in the caller and keeps a connection from being collected.
        var kept = new List<WeakReference>();
        // Nothing signals that the stored connections have run out. The token cancels the waiting
        // call after 200 ms, and the exception ends the endless loop.
        using var none = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        try
        {
            while (true) kept.Add(new WeakReference(await server.NextConnectionAsync(none.Token)));
        }
        catch (OperationCanceledException) { }
        return kept;
    }

    /// <summary>
    /// Tests the condition before the first delay, so one that already holds costs no time. It is
    /// called repeatedly and should therefore have no side effects.
    /// </summary>
    static async Task WaitForAsync(Func<bool> condition)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); await Task.Delay(20))
            if (waited.Elapsed > TestClient.Patience) throw new TimeoutException("the condition never held");
    }
}
