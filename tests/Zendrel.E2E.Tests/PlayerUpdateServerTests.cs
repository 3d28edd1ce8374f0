/*
 * Checks that the player survives losing its update server between the version check and the hall
 * download. Two web servers share one settings object and one content folder: one serves updates
 * and is stopped and restarted, the other stays up for the web interface. Their addresses go into
 * the settings before the content is packed and the player opened. The retry is pressed only after
 * StartOnPort has brought the update server back on its old port, and the finally block stops
 * whatever still runs.
 */
using Zendrel.Pack;
using Zendrel.Player;
using Zendrel.Server;
using Zendrel.Server.Http;

namespace Zendrel.E2E.Tests;

/// <summary>The player in this process against an external deployment whose update server goes away and comes back.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class PlayerUpdateServerTests
{
    // Synchronous on purpose: the session must be stepped on the thread that opened its window.
    [Fact]
    public void An_update_server_that_stops_before_the_hall_download_gives_the_retry_box_and_the_retry_completes_once_it_is_back()
    {
        using var temp = new TempFolder();
        var served = Directory.CreateDirectory(temp.File("served")).FullName;
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        var secrets = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName));
        var tcp = TcpServers.Start(settings.Net, new SignInTickets(secrets), new TcpServerPorts(), TimeSpan.FromSeconds(3));
        // The web interface answers the version check on a server of its own, so the update server can stop after the configuration.
        var updateOptions = new WebServerOptions { Settings = settings, Platform = secrets, ContentFolder = served, DataFolder = temp.File("update-data") };
        WebServer? update = Wait(WebServer.StartAsync(updateOptions));
        var web = Wait(WebServer.StartAsync(updateOptions with { DataFolder = temp.File("web-data") }));
        try
        {
            // The addresses are known only once the servers run, and the packer takes these
            // settings, so they are filled in between the two steps.
            settings.Servers.UpdateUrl = settings.App.ResUrl = update.BaseUrl;
            settings.App.HttpUrl = settings.Servers.LogUrl = web.BaseUrl;
            (settings.Servers.ZPort, settings.Servers.ChatPort) = (tcp.Z.Port, tcp.Chat.Port);
            var report = ContentPacker.Build(new PackOptions(DemoContent.Find(null), served, settings, PlayerRun.Packing));
            // The version comes from the pack report, so this has to follow Build and come before
            // the player asks for its configuration.
            settings.WebInterface.MobileConfig.Field13 = report.Roots.Single(r => r.Name == "hall").Version;

            // Declared inside the try block so that the player is disposed before the finally
            // block stops the servers it talks to.
            using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay, update.BaseUrl);
            player.StepUntilLogged("action=GetMobileLoginData");
            Wait(update.DisposeAsync().AsTask());
            // Null means that no update server is running, so the finally block does not dispose
            // the stopped one again if a later step throws.
            update = null;

            var box = player.Loading.SystemBoxUI!;
            player.StepUntil(() => box.ActiveSelf, "the retry box");
            player.Step(2);
            var shot = player.Screenshot("player-retry-box");
            var question = UiProbe.Text(box, "Label_System");
            // The player keeps the address it was given, so the new server must listen on the same
            // port.
            update = StartOnPort(updateOptions, new Uri(settings.Servers.UpdateUrl).Port);
            player.Click("SystemBox/Button_OK");
            player.StepUntilLogged("HallManager.OnInitOK");
            player.Panel("SignIn");

            Assert.Equal("Download error! Retry now?", question);
            Assert.True(player.CountPixels(shot, new(-130, -118), new(180, 50), c => c.R > 200 && c.G > 150 && c.B < 140) > 40, "the box's retry button is drawn");
            Assert.False(box.ActiveSelf, "the box closes with the retry");
            // The package path is listed twice: once for the request that fails and once for the
            // retry.
            DefaultRunTests.AssertInOrder(player.LogText,
            [
                "GetMobileLoginData text =>", "/Android/Zips/hall.zip", "DownloadFail 0", "/Android/Zips/hall.zip", "DownloadBegin 0",
                "DownloadComplete 0", "ExtractCompleted 0", "OnUpdateCompleted 0", "资源初始化结束", "HallManager.OnInitOK",
            ]);
        }
        finally
        {
            if (update != null) Wait(update.DisposeAsync().AsTask());
            Wait(web.DisposeAsync().AsTask());
            Wait(tcp.DisposeAsync().AsTask());
        }
    }

    /// <summary>A new update server on the port the stopped one had; the system may hold the port for a moment.</summary>
    static WebServer StartOnPort(WebServerOptions options, int port)
    {
        // Ten attempts with 200 ms between them wait 1.8 s at most. On the tenth the filter no
        // longer matches and the IOException reaches the test; other exceptions pass at once.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Wait(WebServer.StartAsync(options with { Port = port }));
            }
            catch (IOException) when (attempt < 10)
            {
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>
    /// GetResult rethrows the task's own exception instead of an AggregateException, which is what
    /// lets StartOnPort catch an IOException.
    /// </summary>
    static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    static void Wait(Task task) => task.GetAwaiter().GetResult();
}
