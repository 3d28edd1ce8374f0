/*
 * Checks the first-packet rule of the game, chat and Z servers: the connection's opening packet
 * must carry that server's own key before commands are answered. Each test starts its own servers,
 * connects a raw client and compares what the client receives with the server-side connection or
 * the log. The theories select a server by short name, while the facts address one directly. Later
 * tests cover corrupt packets after validation and the heartbeat.
 */
namespace Zendrel.Server.Tests;

public class ValidationTests
{
    static string[] Keys => [RunningServers.Net.GameValidateKey, RunningServers.Net.ChatValidateKey, RunningServers.Net.ZValidateKey];

    /// <summary>
    /// Any name other than "game" or "chat" selects Z, here and in KeyOf, so a mistyped name in a
    /// row tests Z instead of failing.
    /// </summary>
    static LinkServer Pick(TcpServers servers, string name) => name switch
    {
        "game" => servers.Game,
        "chat" => servers.Chat,
        _ => servers.Z,
    };

    static string KeyOf(string name) => name switch
    {
        "game" => RunningServers.Net.GameValidateKey,
        "chat" => RunningServers.Net.ChatValidateKey,
        _ => RunningServers.Net.ZValidateKey,
    };

    [Theory]
    [InlineData("game")]
    [InlineData("chat")]
    [InlineData("z")]
    public async Task Own_key_is_accepted_and_commands_follow(string name)
    {
        await using var running = new RunningServers();
        var server = Pick(running.Servers, name);
        await using var client = await TestClient.ConnectAsync(server.Port, KeyOf(name));
        var connection = await server.NextConnectionAsync();

        Assert.True(await connection.Validated.WaitAsync(TestClient.Patience));
        await client.SendAsync(DemoCommands.MainLogin, DemoCommands.SubEcho, [1, 2, 3]);
        var (command, body) = await client.NextAsync();
        // SyncAsync recognises an echo's answer by MainLogin and SubEcho, so 1 and 3 are those
        // values; the literals pin the numbers on the wire.
        Assert.Equal(new TCP_Command(1, 3), command);
        Assert.Equal(new byte[] { 1, 2, 3 }, body.ToBytes());
    }

    /// <summary>
    /// Each row holds a server name, a builder run inside the test, and the reason expected. The
    /// row sending "guess" to chat must close with "validation refused: wrong validation key". The
    /// last row's command 0, 2 gets as far as the platform bytes, whereas the echo row is refused
    /// for its command.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refusals => new()
    {
        { "game", () => DataAnalyzer.BuildValidatePacket(RunningServers.Net.ChatValidateKey), "wrong validation key" },
        { "chat", () => DataAnalyzer.BuildValidatePacket("guess"), "wrong validation key" },
        { "z", () => { var w = DataAnalyzer.BuildValidatePacket(RunningServers.Net.ZValidateKey); w[0]++; return w; }, "bad check code" },
        { "game", () => { var w = DataAnalyzer.BuildValidatePacket(RunningServers.Net.GameValidateKey); w[9] = 1; return w; }, "unknown platform bytes" },
        { "chat", () => DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, [1]), "first packet is not the validation packet" },
        { "z", () => DataAnalyzer.BuildPacket(0, 2, new byte[130]), "unknown platform bytes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_first_packet_is_logged_and_the_connection_closed(string name, Func<byte[]> first, string reason)
    {
        await using var running = new RunningServers();
        var server = Pick(running.Servers, name);
        await using var client = await TestClient.ConnectAsync(server.Port);
        var connection = await server.NextConnectionAsync();

        await client.SendRawAsync([.. first(), .. DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, [7])]);

        // Waiting on the client side first bounds the test: if the server keeps the stream open,
        // this fails after Patience.
        await client.Closed;
        Assert.Equal($"validation refused: {reason}", await connection.Closed);
        Assert.False(await connection.Validated);
        Assert.Contains(running.Log, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.EndsWith(reason, StringComparison.Ordinal));
        // All three keys are searched for, because a row may send one server's key to another.
        Assert.DoesNotContain(running.Log, l => Keys.Any(k => l.Contains(k, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Packet_with_a_bad_check_code_after_validation_is_dropped_and_the_link_stays()
    {
        await using var running = new RunningServers();
        await using var client = await TestClient.ConnectAsync(running.Servers.Z.Port, RunningServers.Net.ZValidateKey);
        var bad = DataAnalyzer.BuildPacket(DemoCommands.MainLogin, DemoCommands.SubEcho, [1, 1]);
        bad[0] ^= 0x10;

        await client.SendRawAsync([.. bad, .. bad]);

        // The marker's return shows the link still works, and the empty list that neither corrupt
        // echo was answered. It also has to precede the log check, since both bad packets have
        // been handled by then.
        Assert.Empty(await client.SyncAsync());
        // Two bad packets went out, yet exactly one log line is expected.
        Assert.Single(running.Log, l => l.Contains("packet with a bad check code dropped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Heartbeat_reaches_validated_connections_only()
    {
        await using var running = new RunningServers(TimeSpan.FromMilliseconds(50));
        await using var silent = await TestClient.ConnectAsync(running.Servers.Chat.Port, skipHeartbeats: false);
        // Without skipHeartbeats: false, NextPacketAsync would discard the very packets counted
        // below.
        await using var client = await TestClient.ConnectAsync(running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey, skipHeartbeats: false);

        for (var i = 0; i < 3; i++)
        {
            var packet = await client.NextPacketAsync();
            Assert.Equal(8, packet.Length);
            Assert.Equal(new TCP_Command(0, 1), DataAnalyzer.ReadCommand(packet));
        }
        await silent.SendRawAsync(DataAnalyzer.BuildValidatePacket(RunningServers.Net.ChatValidateKey));
        Assert.Equal(new TCP_Command(0, 1), DataAnalyzer.ReadCommand(await silent.NextPacketAsync()));
    }
}
