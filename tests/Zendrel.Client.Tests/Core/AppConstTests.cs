/*
 * Checks the addresses the client builds from static settings: the update root, the version check
 * and the framework folder. The version-check test makes a real request to a loopback server and
 * reads back the path it got. Applied settings outlive a test, so the tests that change them set
 * values again at the end.
 */
using Zendrel.Testing;

namespace Zendrel.Client.Tests;

public class AppConstTests
{
    [Fact]
    public void Before_configuration_the_update_root_is_the_bare_platform_folder()
    {
        using var client = new ClientHost();
        AppConst.UpdateURL = "";
        Assert.Equal("/Android/", AppConst.WebUrl);
        AppConst.UpdateURL = "http://127.0.0.1:8080";
        Assert.Equal("http://127.0.0.1:8080/Android/", AppConst.WebUrl);
        AppConst.UpdateURL = "";
    }

    [Fact]
    public void The_web_interface_address_and_signing_key_of_a_settings_file_are_the_ones_the_version_check_calls()
    {
        using var server = new LoopbackHttpServer(200, "{\"code\":\"1\",\"msg\":\"stop here\"}"u8.ToArray());
        using var folder = new TempFolder();
        // Parsing the demo settings' own JSON gives a separate object, so the edits below don't
        // reach ClientHost.DemoSettings, which the finally block applies again.
        var settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "demo copy");
        settings.App.HttpUrl = server.Url("/platform");
        settings.Signing.UrlSignKey = "k0k1k2k3k4k5k6k7k8k9k0k1k";
        var file = folder.File(DeploymentSettings.DefaultFileName);
        File.WriteAllText(file, settings.ToJson());
        using var loading = new LoadingScene();

        ClientStartup.ApplySettings(DeploymentSettings.Load(file));
        try
        {
            AppFacade.Instance.AddManager<GameManager>(ManagerName.Game);
            AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!.CheckAppUpdate();
            // Stops at the first request, or after 600 steps of 5 ms sleep, about 3 seconds;
            // Assert.Single then fails if nothing came.
            for (var frame = 0; frame < 600 && server.RequestCount == 0; frame++)
            {
                loading.Step();
                Thread.Sleep(5);
            }
        }
        finally
        {
            ClientStartup.ApplySettings(ClientHost.DemoSettings);
        }

        var request = Assert.Single(server.Received);
        // The time is read from the request, as it isn't known beforehand; the expected sign is
        // the MD5 of the key followed by that time.
        var query = System.Web.HttpUtility.ParseQueryString(request.Path[(request.Path.IndexOf('?') + 1)..]);
        Assert.StartsWith("/platform/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&time=", request.Path);
        Assert.EndsWith("&platformtype=2", request.Path);
        Assert.Equal(Md5Text.UpperHex("k0k1k2k3k4k5k6k7k8k9k0k1k" + query["time"]), query["sign"]);
    }

    [Fact]
    public void Framework_root_is_below_the_install_data_path() =>
        Assert.Equal(Zendrel.Engine.Application.DataPath + "/Zendrel", AppConst.FrameworkRoot);
}
