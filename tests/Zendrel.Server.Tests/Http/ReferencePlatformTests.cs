using System.Net.Sockets;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests.Http;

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
            await using (var platform = await ReferencePlatform.StartAsync(Options(content, Path.Combine(root, "data")), new TcpServerPorts(), TimeSpan.Zero))
            {
                int[] ports = [platform.Web.Port, platform.Tcp.Game.Port, platform.Tcp.Chat.Port, platform.Tcp.Z.Port];
                Assert.All(ports, port => Assert.InRange(port, 1, 65535));
                Assert.Equal(4, ports.Distinct().Count());
                Assert.Equal($"http://127.0.0.1:{platform.Web.Port}/Android/", platform.ContentUrl);

                using var http = new HttpClient();
                Assert.Equal("3", await http.GetStringAsync(platform.ContentUrl + "ResVersion.txt"));
                foreach (var port in ports[1..])
                {
                    using var tcp = new TcpClient();
                    await tcp.ConnectAsync("127.0.0.1", port);
                }
            }
            Assert.True(Directory.Exists(Path.Combine(root, "data")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_missing_content_folder_stops_the_start_and_frees_the_tcp_ports()
    {
        using var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        taken.Stop();

        var missing = Path.Combine(Path.GetTempPath(), "zendrel-no-such-" + Guid.NewGuid().ToString("N"));
        var e = await Assert.ThrowsAsync<DirectoryNotFoundException>(() =>
            ReferencePlatform.StartAsync(Options(missing, missing + "-data"), new TcpServerPorts(Game: port), TimeSpan.Zero));

        Assert.Contains(missing, e.Message);
        using var again = new TcpListener(System.Net.IPAddress.Loopback, port);
        again.Start();
    }

    static WebServerOptions Options(string content, string data) => new()
    {
        Settings = RunningWebServer.Settings,
        ContentFolder = content,
        DataFolder = data,
    };
}
