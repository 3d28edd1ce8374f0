/*
 * Drives the server's end of a connection directly: sending chosen packets and raw bytes, spoiling
 * a check code, receiving, closing and stalling. InitializeAsync pairs one client with its
 * LinkConnection, and a test then acts on one end and observes the other. The order of packets is
 * part of what is checked, so reads must follow the order of the sends.
 */
namespace Zendrel.Server.Tests;

public class FaultApiTests : IAsyncLifetime
{
    readonly RunningServers _running = new();
    TestClient _client = null!;
    LinkConnection _connection = null!;

    public async Task InitializeAsync()
    {
        _client = await TestClient.ConnectAsync(_running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        _connection = await _running.Servers.Game.NextConnectionAsync();
        // Tests begin only after validation, so the validation packet cannot mix with their own
        // traffic. The time limit turns a missing validation into a failure instead of a hang.
        Assert.True(await _connection.Validated.WaitAsync(TestClient.Patience));
    }

    public async Task DisposeAsync()
    {
        await _client.DisposeAsync();
        await _running.DisposeAsync();
    }

    [Fact]
    public async Task Any_packet_and_raw_bytes_reach_the_client_in_order()
    {
        _connection.Send(0, 2, [5, 6]);
        // Two packets go out as one block of bytes, so the client has to split them by itself.
        _connection.SendRaw([.. DataAnalyzer.BuildPacket(7, 1, []), .. DataAnalyzer.BuildPacket(7, 2, [1])]);

        Assert.Equal(new byte[] { 5, 6 }, DataAnalyzer.ReadBody(await _client.NextPacketAsync()));
        Assert.Equal(new TCP_Command(7, 1), DataAnalyzer.ReadCommand(await _client.NextPacketAsync()));
        Assert.Equal(new TCP_Command(7, 2), DataAnalyzer.ReadCommand(await _client.NextPacketAsync()));
    }

    [Fact]
    public async Task Corrupted_check_code_spoils_only_the_next_packet()
    {
        _connection.CorruptNextCheckCode();
        _connection.Send(4, 4, [1, 2, 3]);
        _connection.Send(4, 5, [1, 2, 3]);

        Assert.Equal(new TCP_Command(4, 5), DataAnalyzer.ReadCommand(await _client.NextPacketAsync()));
        var refused = Assert.Single(_client.Refused);
        // Addition binds tighter than &, so this is (code + 1) & 0xFF: the first byte is one too
        // high, and 255 wraps to 0.
        Assert.Equal(DataAnalyzer.BuildPacket(4, 4, [1, 2, 3])[0] + 1 & 0xFF, refused[0]);
    }

    [Fact]
    public async Task Received_packets_can_be_awaited_in_order()
    {
        await _client.SendAsync(9, 1, [1]);
        await _client.SendAsync(9, 2);

        var first = await _connection.ReceiveAsync();
        var second = await _connection.ReceiveAsync();
        Assert.Equal((9, 1), (first.Main, first.Sub));
        Assert.Equal(new byte[] { 1 }, first.Body);
        Assert.Equal((9, 2, 0), (second.Main, second.Sub, second.Body.Length));
    }

    [Fact]
    public async Task Close_sends_what_was_queued_then_ends_the_stream()
    {
        _connection.Send(3, 3, [1]);
        _connection.Close();

        Assert.Equal(new TCP_Command(3, 3), DataAnalyzer.ReadCommand(await _client.NextPacketAsync()));
        await _client.Closed;
        Assert.Equal("closed by the server", await _connection.Closed);
    }

    [Fact]
    public async Task Stalled_connection_neither_reads_nor_writes_until_resumed()
    {
        _connection.Stall();
        await _client.SendAsync(DemoCommands.MainLogin, DemoCommands.SubEcho, [8]);
        _connection.Send(6, 6, []);
        // AsTask is needed because the result is awaited twice below, which a ValueTask does not
        // allow.
        var receiving = _connection.ReceiveAsync().AsTask();
        await Task.Delay(300);
        Assert.False(receiving.IsCompleted);

        _connection.Resume();

        Assert.Equal((1, 3), ((await receiving).Main, (await receiving).Sub));
        // The server's own packet was queued during the stall, while the echo request was still
        // unread, so it arrives before the echo.
        Assert.Equal(new TCP_Command(6, 6), DataAnalyzer.ReadCommand(await _client.NextPacketAsync()));
        Assert.Equal(new TCP_Command(1, 3), DataAnalyzer.ReadCommand(await _client.NextPacketAsync()));
    }

    [Fact]
    public async Task Client_leaving_is_seen_by_the_server()
    {
        // DisposeAsync disposes this client again after the test, so disposing has to be
        // repeatable.
        await _client.DisposeAsync();

        Assert.Equal("closed by the client", await _connection.Closed.WaitAsync(TestClient.Patience));
    }
}
