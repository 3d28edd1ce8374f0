namespace Zendrel.Client.Tests.Core;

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
    public void Deployment_defaults_come_from_the_settings_file()
    {
        using var client = new ClientHost();
        var app = ClientHost.DemoSettings.App;
        Assert.Equal(app.HttpUrl, AppConst.HTTP_URL);
        Assert.Equal(app.ResUrl, AppConst.RES_URL);
        Assert.Equal(app.DownloadTransferUrl, AppConst.DownloadTransferURL);
        Assert.Equal(app.EncryptKey, AppConst.EncryptKey);
    }

    [Fact]
    public void Framework_root_is_below_the_install_data_path() =>
        Assert.Equal(Zendrel.Engine.Application.DataPath + "/Zendrel", AppConst.FrameworkRoot);
}
