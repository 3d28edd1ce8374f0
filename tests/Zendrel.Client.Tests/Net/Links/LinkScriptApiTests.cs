/*
 * Drives the links from Lua the way game scripts do, and checks the effect from the other side: on
 * the server's connection, in the C# properties, or in values returned by LinkHost.Run. It covers
 * connecting and sending, settings, the ping probe and closing on quit, and that the validation
 * key cannot be read.
 */
using Zendrel.Server;

namespace Zendrel.Client.Tests;

/// <summary>The links as the scripts reach them through the bindings.</summary>
public class LinkScriptApiTests : IDisposable
{
    readonly LinkHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("NetGServer", LinkKind.Game, "SendCMD")]
    [InlineData("NetFServer", LinkKind.Chat, "SendMessage")]
    [InlineData("NetZServer", LinkKind.Z, "SendCMD")]
    public void Scripts_connect_log_in_listen_and_send_through_the_bindings(string module, LinkKind kind, string send)
    {
        // The fields go in the same order as in LinkHost.Login: id, name, ticket. The ticket is
        // issued for 42 and must match the id pushed first.
        _host.Run($$"""
            connected = false
            local link = {{module}}.Instance
            link.ConnectCompleted:Add(function(sender, args) connected = true end)
            local login = Zendrel.ByteBuffer.New()
            login:pushdword(42)
            login:pushstring('小明')
            login:pushstring('{{ClientHost.DemoTickets.Issue(42)}}')
            link:ConnectAndSend(1, 1, login)
            """);
        var connection = _host.Validated(kind);
        // The server's login and the script's event are separate outcomes in no fixed order across
        // links, so both are awaited.
        _host.StepUntil(() => connection.User is not null && (bool)_host.Run("return connected")[0]!);

        // Creates the buffer by calling the class, where the login used New; both forms must work.
        // The send method is SendMessage on chat and SendCMD on the other two.
        _host.Run($$"""
            local body = Zendrel.ByteBuffer()
            body:WriteUInt16(0x1234)
            {{module}}.Instance:{{send}}(6, 9, body)
            """);

        Assert.Equal(new LinkUser(42, "小明"), connection.User);
        // The login is the first packet in the connection's queue and has to be taken out before
        // the one under test.
        _host.Received(connection);
        var packet = _host.Received(connection);
        Assert.Equal((6, 9), (packet.Main, packet.Sub));
        Assert.Equal([0x34, 0x12], packet.Body);
    }

    [Fact]
    public void Scripts_set_the_watch_switches_and_settings()
    {
        _host.Run("""
            NetGServer.Instance.IsInGameScene = true
            NetGServer.Instance.mHeartCheckTime = 4
            NetGServer.Instance.WillEnterRoomID = 12
            NetFServer.Instance.IsActiveSocket = true
            NetFServer.Instance.mConnectTime = 2
            """);

        Assert.True(_host.Game.IsInGameScene);
        // The script assigns the integer 4, which arrives in a float property.
        Assert.Equal((4f, 12), (_host.Game.mHeartCheckTime, _host.Game.WillEnterRoomID));
        Assert.True(_host.Chat.IsActiveSocket);
        Assert.Equal(2f, _host.Chat.mConnectTime);
        Assert.Equal(new object?[] { false, false }, _host.Run("return NetZServer.Instance.Connected, NetGServer.Instance.Connected"));
    }

    [Fact]
    public void Validation_keys_stay_out_of_the_scripts_reach()
    {
        // Reading a member that is not exposed gives nil, seen here as null, and raises no error.
        Assert.Equal(new object?[] { null }, _host.Run("return NetGServer.Instance.ValidateKey"));
    }

    [Fact]
    public void Scripts_run_the_ping_probe_with_their_own_report_function()
    {
        _host.Run("""
            local ping = NetworkPing.Instance
            ping.mPingIP = '127.0.0.1'
            ping:SetPingFunction(function(ms) pinged = ms end)
            ping:SendPing()
            """);

        // pinged is nil until the report function runs. The frames are longer than the default
        // 1/30 second, so game time passes faster while waiting.
        _host.StepUntil(() => _host.Run("return pinged")[0] is not null, dt: 0.1f);
        // Stopping first keeps a further probe from changing the value between the two reads
        // below.
        _host.Run("NetworkPing.Instance:StopPing()");

        Assert.Equal((long)NetworkPing.Instance!.mPingValue, _host.Run("return pinged")[0]);
    }

    [Fact]
    public void Quitting_closes_every_link()
    {
        // Select is lazy, so ToList is what opens the three connections before Quit runs.
        var connections = new[] { LinkKind.Game, LinkKind.Chat, LinkKind.Z }.Select(_host.ConnectSilently).ToList();

        _host.Client.Engine.Host.Quit();

        // Waits for the server to see each connection end, which shows the sockets really closed
        // and not just that the links report it.
        Assert.All(connections, c => LinkHost.Wait(c.Closed));
        Assert.False(_host.Game.Connected || _host.Chat.Connected || _host.Z.Connected);
    }
}
