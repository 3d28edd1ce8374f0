namespace Zendrel.Client.Tests.Update.Zip;

public class PackingSettingsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("12a456")]
    [InlineData("١٢٣٤٥٦")]
    public void The_packing_password_must_be_six_decimal_digits(string password)
    {
        var demo = "\"zipPassword\": \"" + ClientHost.DemoSettings.Packing.ZipPassword + "\"";
        var json = ClientHost.DemoSettings.ToJson().Replace(demo, "\"zipPassword\": \"" + password + "\"");
        Assert.NotEqual(ClientHost.DemoSettings.ToJson(), json);

        var e = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(json, "deploy.json"));

        Assert.Equal("deploy.json: packing.zipPassword must be 6 decimal digits", e.Message);
    }
}
