namespace Zendrel.Client.Tests;

public class WebInterfaceSettingsTests
{
    static WebInterfaceSettings Valid() => new()
    {
        MobileConfig = new MobileConfig { Field11 = "http://127.0.0.1:6500/download", Field12 = 1, Field13 = 4 },
        WeChatAppId = "wx6d2c8b41f07e93a5",
        WeChatPartnerId = "1900000109",
        WeChatPayKey = new string('k', 32),
    };

    public static TheoryData<string, Action<WebInterfaceSettings>> Wrong => new()
    {
        { "webInterface.mobileConfig.field11 is neither empty nor an absolute address", s => s.MobileConfig.Field11 = "download page" },
        { "webInterface.mobileConfig.field5 is neither empty nor an absolute address", s => s.MobileConfig.Field5 = null! },
        { "webInterface.mobileConfig.field13 is negative", s => s.MobileConfig.Field13 = -1 },
        { "webInterface.mobileConfig is null", s => s.MobileConfig = null! },
        { "webInterface.weChatAppId must be ASCII letters and digits", s => s.WeChatAppId = "wx:1" },
        { "webInterface.weChatPartnerId must be ASCII letters and digits", s => s.WeChatPartnerId = "" },
        { "webInterface.weChatAppSecret must be empty or 32 lower-case hexadecimal digits", s => s.WeChatAppSecret = new string('a', 31) },
        { "webInterface.weChatAppSecret must be empty or 32 lower-case hexadecimal digits", s => s.WeChatAppSecret = new string('A', 32) },
        { "webInterface.weChatAppSecret must be empty or 32 lower-case hexadecimal digits", s => s.WeChatAppSecret = null! },
        { "webInterface.weChatPayKey must be 32 ASCII letters and digits", s => s.WeChatPayKey = new string('k', 31) },
        { "webInterface.weChatPayKey must be 32 ASCII letters and digits", s => s.WeChatPayKey = new string('k', 31) + "," },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Each_wrong_value_is_named(string problem, Action<WebInterfaceSettings> spoil)
    {
        var settings = Valid();
        spoil(settings);
        var problems = new List<string>();

        settings.Validate("webInterface", problems);

        Assert.Equal(problem, Assert.Single(problems));
    }

    [Fact]
    public void Empty_addresses_and_the_demo_section_are_accepted()
    {
        var problems = new List<string>();

        Valid().Validate("webInterface", problems);
        ClientHost.DemoSettings.WebInterface.Validate("webInterface", problems);

        Assert.Empty(problems);
    }
}
