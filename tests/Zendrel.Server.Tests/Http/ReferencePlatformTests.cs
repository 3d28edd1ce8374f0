/*
 * Starts the web server and the TCP servers together through ReferencePlatform and checks that
 * they serve, share one set of coin accounts and clean up when one side cannot start. Each test
 * works below its own temporary root, which a finally block deletes after a started platform has
 * been disposed. The two failure tests make one side fail, then bind the port given to the other
 * side to prove that it was released. Ports found by FreePort can be lost again before use, so
 * those tests retry.
 */
using System.Net;
using System.Net.Sockets;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

public class ReferencePlatformTests
{
    [Fact]
    public async Task The_whole_platform_starts_on_system_chosen_loopback_ports_and_serves()
    {
        var root = Directory.CreateTempSubdirectory("zendrel-platform-").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
            File.WriteAllText(Path.Combine(content, "ResVersion.txt"), "3");
            // The block form disposes the platform at the closing brace, before the data folder is
            // checked and the root is deleted.
            await using (var platform = await ReferencePlatform.StartAsync(Options(content, Path.Combine(root, "data")), new TcpServerPorts(), TimeSpan.Zero))
            {
                int[] ports = [platform.Web.Port, platform.Tcp.Game.Port, platform.Tcp.Chat.Port, platform.Tcp.Z.Port];
                Assert.All(ports, port => Assert.InRange(port, 1, 65535));
                Assert.Equal(4, ports.Distinct().Count());
                Assert.Equal($"http://127.0.0.1:{platform.Web.Port}/Android/", platform.ContentUrl);

                using var http = new HttpClient();
                Assert.Equal("3", await http.GetStringAsync(platform.ContentUrl + "ResVersion.txt"));
                // Skips the web port, which the download above has already proved. For the TCP
                // servers an accepted connection is enough, and nothing is sent.
                foreach (var port in ports[1..])
                {
                    using var tcp = new TcpClient();
                    await tcp.ConnectAsync("127.0.0.1", port);
                }
            }
            // The test creates only the content folder, so the data folder can exist only because
            // the platform made it.
            Assert.True(Directory.Exists(Path.Combine(root, "data")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_paid_order_credits_the_coins_the_game_server_settles_its_games_in()
    {
        var root = Directory.CreateTempSubdirectory("zendrel-platform-").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
            // Disposed when the try block ends, which is before the finally block deletes the
            // folders it uses.
            await using var platform = await ReferencePlatform.StartAsync(Options(content, Path.Combine(root, "data")), new TcpServerPorts(), TimeSpan.Zero);
            var orders = platform.Web.Demo.Orders;
            // Options sets no clock, unlike RunningWebServer, so the order is signed with the real
            // current time.
            var time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
            var query = new Microsoft.AspNetCore.Http.QueryCollection(new Dictionary<string, Microsoft.Extensions.Primitives.StringValues>
            {
                ["userid"] = "31", ["time"] = time, ["sign"] = Md5Text.UpperHex("31" + RunningWebServer.Key + time), ["configid"] = "1", ["paytype"] = "zfb",
            });
            // Moves the balance away from its starting value on the game side first. If the web
            // wallet kept accounts of its own, it would end 4,000 coins higher than the game
            // server's balance and the last assertion would fail.
            platform.Tcp.Game.Coins.Settle(31, -4_000);

            var orderId = orders.Create(query)["OrderID"]!.GetValue<string>();
            orders.Settle(orderId);

            Assert.Equal(CoinAccounts.StartCoins - 4_000 + DemoShop.Find(1)!.Coins, platform.Tcp.Game.Coins.Balance(31));
            Assert.Equal(platform.Tcp.Game.Coins.Balance(31), platform.Web.Demo.Wallet.Coins(31));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// With false the content folder does not exist; with true the folder is fine but the web port
    /// is already held by a listener. Either way the TCP servers must not be left running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_web_server_that_cannot_start_stops_the_platform_and_frees_the_tcp_ports(bool portTaken)
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var root = Directory.CreateTempSubdirectory("zendrel-platform-").FullName;
        var content = portTaken ? root : Path.Combine(root, "no-such-folder");
        var web = Options(content, Path.Combine(root, "data")) with { Port = portTaken ? ((IPEndPoint)taken.LocalEndpoint).Port : 0 };
        try
        {
            int gamePort;
            Exception? failure;
            var attempts = 0;
            // A SocketException means the game port was lost to someone else, which is not the
            // failure under test, so another port is tried, five attempts at most. The web
            // server's own failure is an IOException, which SocketException does not derive from,
            // and ends the loop.
            do
            {
                // Another process may take the free port before the platform binds it: try another one.
                gamePort = FreePort();
                failure = await Record.ExceptionAsync(() => ReferencePlatform.StartAsync(web, new TcpServerPorts(Game: gamePort), TimeSpan.Zero));
            }
            while (failure is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } && ++attempts < 5);

            // Accepts derived types, since DirectoryNotFoundException is itself an IOException;
            // the exact type is checked only for the missing folder.
            var e = Assert.IsAssignableFrom<IOException>(failure);
            if (!portTaken) Assert.IsType<DirectoryNotFoundException>(e);
            // Binding the game port succeeds only if the failed start has let go of it.
            using var again = new TcpListener(IPAddress.Loopback, gamePort);
            again.Start();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task Tcp_servers_that_cannot_start_stop_the_web_server_started_beside_them_and_are_the_failure_thrown()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // Held by the listener for the whole test, so the game server can never bind it.
        var gamePort = ((IPEndPoint)taken.LocalEndpoint).Port;
        var root = Directory.CreateTempSubdirectory("zendrel-platform-").FullName;
        try
        {
            int webPort;
            Exception? failure;
            var attempts = 0;
            // The roles are the reverse of the test above: an IOException means the web server
            // lost its port and calls for a retry, while the expected SocketException ends the
            // loop.
            do
            {
                // Another process may take the free port before the web server binds it: try another one.
                webPort = FreePort();
                var web = Options(root, Path.Combine(root, "data")) with { Port = webPort };
                failure = await Record.ExceptionAsync(() => ReferencePlatform.StartAsync(web, new TcpServerPorts(Game: gamePort), TimeSpan.Zero));
            }
            while (failure is IOException && ++attempts < 5);

            // IsType demands exactly SocketException, so a failure wrapped in an
            // AggregateException would not pass.
            Assert.Equal(SocketError.AddressAlreadyInUse, Assert.IsType<SocketException>(failure).SocketErrorCode);
            using var again = new TcpListener(IPAddress.Loopback, webPort);
            again.Start();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose. The probe is disposed on return, so the port is only likely
    /// to be free afterwards and callers must cope with losing it.
    /// </summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Leaves the port and the clock unset; tests that need a certain web port add it using a with
    /// expression.
    /// </summary>
    static WebServerOptions Options(string content, string data) => new()
    {
        Settings = RunningWebServer.Settings,
        Platform = RunningWebServer.Platform,
        ContentFolder = content,
        DataFolder = data,
    };
}
