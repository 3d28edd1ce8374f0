/*
 * Exercises the socket.core Lua module against real loopback connections. Most tests pair a
 * LoopbackPeer, whose conversation scripts the remote end, with a Lua chunk that Run executes
 * after setting the global port. Peer and chunk run at the same time, so where order matters one
 * side waits for bytes or for a close from the other. Awaiting peer.Finished at the end brings up
 * assertions that failed inside the conversation. Results are compared as the flat list of the
 * chunk's return values, with Lua integers as long and nil as null.
 */
using System.Net;
using System.Net.Sockets;
using Zendrel.Lua.Modules.Socket;

namespace Zendrel.Lua.Tests;

public sealed class SocketModuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test, so globals such as port never carry over from one
    /// test to the next.
    /// </summary>
    private readonly NativeModuleState _state = new((SocketModule.Name, SocketModule.Open));

    [Fact]
    public async Task Receive_reads_lines_counts_and_the_rest_until_close()
    {
        using var peer = new LoopbackPeer(async stream =>
        {
            // The connection closes as soon as this write is done, because the conversation is
            // then over. That close is what ends the '*a' read.
            await stream.WriteAsync("hello\r\nwo\rrld\nabcde12345tail and more"u8.ToArray());
        });
        // Lua cuts each call but the last to one value, so only the final receive shows its nil,
        // "closed" and "". Carriage returns are dropped anywhere in a line, so "wo\rrld" reads as
        // "world". The prefix does not count towards the 5 bytes asked for: "pre-" plus "12345".
        var result = Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            local connected = c:connect('127.0.0.1', port)
            return connected, c:receive('*l'), c:receive('l'), c:receive(5), c:receive(5, 'pre-'), c:receive('*a'), c:receive('a'), c:receive()
            """);
        Assert.Equal(new object?[] { 1L, "hello", "world", "abcde", "pre-12345", "tail and more", "", null, "closed", "" }, result);
        await peer.Finished;
    }

    [Fact]
    public async Task Timeout_returns_the_partial_data_and_a_later_call_completes_it()
    {
        using var peer = new LoopbackPeer(async stream =>
        {
            await stream.WriteAsync("part"u8.ToArray());
            // Waiting for "go" holds back the rest of the line until the script has seen its first
            // timeout.
            Assert.Equal("go", await LoopbackPeer.ReadExactly(stream, 2));
            await stream.WriteAsync("ial\nxy"u8.ToArray());
            // Waiting for one more byte keeps the connection open, so the short count read ends in
            // "timeout" and not in "closed".
            await LoopbackPeer.ReadExactly(stream, 1);
        });
        // The partial text is handed back as the prefix of the next call, so "part" and "ial" join
        // into one line. The later read wants 5 bytes, gets "xy" and returns that as its partial.
        var result = Run(peer, """
            local c = assert(socket.connect('127.0.0.1', port))
            c:settimeout(0.2)
            local line, err, partial = c:receive('*l')
            c:send('go')
            c:settimeout(5)
            local whole = c:receive('*l', partial)
            c:settimeout(0.1, 't')
            local count, countErr, countPartial = c:receive(5)
            c:send('.')
            return line, err, partial, whole, count, countErr, countPartial
            """);
        Assert.Equal(new object?[] { null, "timeout", "part", "partial", null, "timeout", "xy" }, result);
        await peer.Finished;
    }

    [Fact]
    public void Count_receive_reports_closed_with_what_arrived()
    {
        // The peer sends 3 bytes and closes, so a request for 10 can never be met and the third
        // value carries what did arrive.
        using var peer = new LoopbackPeer(async stream => await stream.WriteAsync("abc"u8.ToArray()));
        var result = Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            return c:receive(10)
            """);
        Assert.Equal(new object?[] { null, "closed", "abc" }, result);
    }

    [Fact]
    public async Task Send_sends_the_chosen_range_and_returns_the_last_index()
    {
        using var peer = new LoopbackPeer(async stream =>
        {
            // Nine bytes are the sum of the ranges: "world" is 5, "b" is 1 and "xyz" is 3; the
            // empty string adds none.
            Assert.Equal("worldbxyz", await LoopbackPeer.ReadExactly(stream, 9));
        });
        // send returns the index of the last byte sent within the whole string, not a byte count:
        // starting at 7 in "hello world" gives 11. A start of -3 counts from the end and so covers
        // all of "xyz".
        var result = Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            return c:send('hello world', 7), c:send('abc', 2, 2), c:send('xyz', -3), c:send('', 1)
            """);
        Assert.Equal(new object?[] { 11L, 2L, 3L, 0L }, result);
        await peer.Finished;
    }

    [Fact]
    public void Send_to_a_peer_that_does_not_read_times_out_with_the_bytes_sent()
    {
        // The conversation lasts until this source completes, which keeps the connection open
        // while nobody reads from it.
        var release = new TaskCompletionSource();
        using var peer = new LoopbackPeer(_ => release.Task);
        // 64 MiB is meant to exceed what the socket buffers take in, so the send must stall. How
        // much got through depends on the system, so partial is only checked to lie strictly
        // between 0 and the full length.
        var result = Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            c:settimeout(0.2)
            local data = string.rep('x', 64 * 1024 * 1024)
            local last, err, partial = c:send(data)
            return last, err, partial > 0 and partial < #data
            """);
        release.SetResult();
        Assert.Equal(new object?[] { null, "timeout", true }, result);
    }

    [Fact]
    public void Connect_to_a_closed_port_is_refused()
    {
        // There is no peer to take a port from, so the global is set by hand instead of through
        // Run.
        _state.Lua.PushInteger(LoopbackPeer.ClosedPort());
        _state.Lua.SetGlobal("port");
        // After the refusal the object must still print as tcp{master}, and socket.connect must
        // report the failure in the same way as the method.
        var result = _state.Run("""
            local socket = require('socket.core')
            local c = socket.tcp()
            c:settimeout(5)
            local ok, err = c:connect('127.0.0.1', port)
            return ok, err, tostring(c):match('^tcp{master}: 0x') ~= nil, socket.connect('127.0.0.1', port)
            """);
        Assert.Equal(new object?[] { null, "connection refused", true, null, "connection refused" }, result);
    }

    [Fact]
    public async Task Connect_to_a_listener_with_a_full_backlog_times_out()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Nothing ever accepts from this listener, so completed connections stay in its short
        // queue and use it up.
        listener.Start(1);
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var fillers = new List<System.Net.Sockets.Socket>();
        try
        {
            // Fill the accept queue until handshakes are no longer answered.
            for (var i = 0; i < 8; i++)
            {
                var filler = new System.Net.Sockets.Socket(SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(filler);
                // A loopback connection normally completes at once, so a filler still waiting
                // after 300 ms is taken as the sign that the queue is full, and the loop stops
                // there.
                using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
                try
                {
                    await filler.ConnectAsync(IPAddress.Loopback, port, cancel.Token);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
            _state.Lua.PushInteger(port);
            _state.Lua.SetGlobal("port");
            var result = _state.Run("""
                local socket = require('socket.core')
                local c = socket.tcp()
                c:settimeout(0.2)
                return c:connect('127.0.0.1', port)
                """);
            Assert.Equal(new object?[] { null, "timeout" }, result);
        }
        finally
        {
            // The fillers must stay open until the script has run, since they are what occupies
            // the queue.
            fillers.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public async Task Connected_object_becomes_a_client_with_addresses_and_options()
    {
        // The peer holds the connection until the script sends its one byte, which it does only
        // after querying addresses and options.
        using var peer = new LoopbackPeer(async stream => await LoopbackPeer.ReadExactly(stream, 1));
        // Connecting changes the object's kind in place: before it there is no send, afterwards
        // there is no connect. The tcp-nodelay option is set before the connection and read after
        // it, so it has to survive the change.
        var result = Run(peer, """
            local c = socket.tcp()
            local master = tostring(c)
            local hasSend = c.send ~= nil
            c:setoption('tcp-nodelay', true)
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            local peerHost, peerPort, family = c:getpeername()
            local localHost, localPort = c:getsockname()
            local ok = c:setoption('keepalive', true)
            local nodelay, keepalive = c:getoption('tcp-nodelay'), c:getoption('keepalive')
            c:send('.')
            return master:match('^tcp{master}') ~= nil, hasSend, tostring(c):match('^tcp{client}: 0x') ~= nil,
              peerHost, peerPort == port, family, localHost, localPort > 0, ok, nodelay, keepalive, c.connect == nil
            """);
        Assert.Equal(new object?[] { true, false, true, "127.0.0.1", true, "inet", "127.0.0.1", true, 1L, true, true, true }, result);
        await peer.Finished;
    }

    [Fact]
    public void Closed_socket_answers_closed()
    {
        using var peer = new LoopbackPeer(async stream => await LoopbackPeer.WaitForClose(stream));
        // Each call keeps its own failure shape after close: send adds the index 0, receive adds
        // an empty partial, and getpeername returns just nil and "closed".
        var result = Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            local closed = c:close()
            local s1, s2, s3 = c:send('x')
            local r1, r2, r3 = c:receive()
            return closed, s1, s2, s3, r1, r2, r3, c:getpeername()
            """);
        Assert.Equal(new object?[] { 1L, null, "closed", 0L, null, "closed", "", null, "closed" }, result);
    }

    [Fact]
    public async Task Peer_shutdown_is_seen_after_local_shutdown()
    {
        using var peer = new LoopbackPeer(async stream =>
        {
            // A read of 0 bytes means the script has shut down its sending side. Only then does
            // the peer answer, which proves that the other direction still works.
            var read = await stream.ReadAsync(new byte[16]);
            Assert.Equal(0, read);
            await stream.WriteAsync("bye"u8.ToArray());
        });
        var result = Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            local ok = c:shutdown('send')
            return ok, c:receive('*a')
            """);
        Assert.Equal(new object?[] { 1L, "bye" }, result);
        await peer.Finished;
    }

    [Fact]
    public async Task Collected_client_closes_its_connection()
    {
        // Carries the byte count out of the conversation once the peer sees the connection end.
        var closed = new TaskCompletionSource<int>();
        using var peer = new LoopbackPeer(async stream =>
        {
            var total = 0;
            var buffer = new byte[64];
            int read;
            while ((read = await stream.ReadAsync(buffer)) > 0)
                total += read;
            closed.SetResult(total);
        });
        // The script never calls close. Dropping the last reference and collecting is the only
        // thing that can end the connection while the Lua state is still alive.
        Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            c:send('abc')
            c = nil
            collectgarbage()
            collectgarbage()
            """);
        // The 3 bytes of "abc" must arrive before the close. The time limit turns a connection
        // that stays open into a failure instead of a hang.
        Assert.Equal(3, await closed.Task.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Argument numbers are part of the expected text. In the connect case the object itself
    /// counts, making the port #3; settimeout called with a dot takes the table as #1.
    /// </summary>
    [Theory]
    [InlineData("socket.tcp():setoption('reuseport', true)", "bad argument #1 to 'setoption' (unsupported option 'reuseport')")]
    [InlineData("socket.tcp():settimeout(1, 'x')", "bad argument #2 to 'settimeout' (invalid timeout mode)")]
    [InlineData("socket.tcp():connect('127.0.0.1', 70000)", "bad argument #3 to 'connect' (port out of range)")]
    [InlineData("socket.tcp().settimeout({}, 1)", "bad argument #1 to 'settimeout' (tcp object expected, got table)")]
    [InlineData("socket.sleep('x')", "bad argument #1 to 'sleep' (number expected, got string)")]
    public void Wrong_arguments_raise_errors(string call, string message)
    {
        Assert.Equal(message, _state.Fails($"local socket = require('socket.core') return {call}"));
    }

    [Fact]
    public void Invalid_receive_pattern_raises_an_error()
    {
        // The peer only waits for the close, so the error must come from checking the pattern and
        // not from any data received.
        using var peer = new LoopbackPeer(async stream => await LoopbackPeer.WaitForClose(stream));
        var message = Assert.Throws<LuaRunException>(() => Run(peer, """
            local c = socket.tcp()
            c:settimeout(5)
            c:connect('127.0.0.1', port)
            return c:receive('*x')
            """)).Message;
        Assert.Equal("bad argument #1 to 'receive' (invalid receive pattern)", message);
    }

    [Fact]
    public void Time_functions_follow_the_clock()
    {
        // gettime must fall between two readings of the .NET clock, with 10 ms of slack on each
        // side for differences in resolution.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        var result = _state.Run("""
            local socket = require('socket.core')
            local t0 = socket.gettime()
            socket.sleep(0.05)
            socket.sleep(-1)
            return t0, socket.gettime() - t0, socket._VERSION
            """);
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        Assert.InRange((double)result[0]!, before - 0.01, after + 0.01);
        // Only a lower bound is checked, just under the 0.05 s asked for, because a busy machine
        // may sleep longer.
        Assert.True((double)result[1]! >= 0.049);
        Assert.StartsWith("LuaSocket", (string)result[2]!);
    }

    /// <summary>
    /// Sets port before the chunk runs, since the chunk reads it as a global, and prepends the
    /// local socket that the chunks use. That extra line shifts line numbers in Lua error messages
    /// by one.
    /// </summary>
    private object?[] Run(LoopbackPeer peer, string chunk)
    {
        _state.Lua.PushInteger(peer.Port);
        _state.Lua.SetGlobal("port");
        return _state.Run("local socket = require('socket.core')\n" + chunk);
    }

    public void Dispose() => _state.Dispose();
}
