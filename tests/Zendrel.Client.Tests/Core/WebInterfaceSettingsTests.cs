/*
 * Checks the validation of the web interface settings and the separation between the players'
 * settings and the platform secrets. WebInterfaceSettings.Validate collects problems in a list,
 * whereas PlatformSettings.Parse and DeploymentSettings.Parse throw a SettingsException whose
 * Problem names the key. The later tests put a secret into the players' JSON and expect a refusal
 * that names the key and the platform file but does not repeat the secret.
 */
namespace Zendrel.Client.Tests;

public class WebInterfaceSettingsTests
{
    /// <summary>
    /// Builds a new instance on each call, so a case that spoils it cannot affect the next. The
    /// address fields left out here keep their defaults, which have to pass as empty.
    /// </summary>
    static WebInterfaceSettings Valid() => new()
    {
        MobileConfig = new MobileConfig { Field11 = "http://127.0.0.1:6500/download", Field12 = 1, Field13 = 4 },
        WeChatAppId = "wx6d2c8b41f07e93a5",
        WeChatPartnerId = "1900000109",
        WeChatApiUrl = "https://api.weixin.qq.com",
    };

    /// <summary>
    /// Null is not taken as empty: Field5 may be left blank but not null. An empty partner id is
    /// refused although empty mobile addresses pass. The file address is absolute, so it is refused
    /// for its scheme alone.
    /// </summary>
    public static TheoryData<string, Action<WebInterfaceSettings>> Wrong => new()
    {
        { "webInterface.mobileConfig.field11 is neither empty nor an absolute address", s => s.MobileConfig.Field11 = "download page" },
        { "webInterface.mobileConfig.field5 is neither empty nor an absolute address", s => s.MobileConfig.Field5 = null! },
        { "webInterface.mobileConfig.field13 is negative", s => s.MobileConfig.Field13 = -1 },
        { "webInterface.mobileConfig is null", s => s.MobileConfig = null! },
        { "webInterface.weChatAppId must be ASCII letters and digits", s => s.WeChatAppId = "wx:1" },
        { "webInterface.weChatPartnerId must be ASCII letters and digits", s => s.WeChatPartnerId = "" },
        { "webInterface.weChatApiUrl must be an http:// or https:// address", s => s.WeChatApiUrl = "api.weixin.qq.com" },
        { "webInterface.weChatApiUrl must be an http:// or https:// address", s => s.WeChatApiUrl = "file:///etc" },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Each_wrong_value_is_named(string problem, Action<WebInterfaceSettings> spoil)
    {
        var settings = Valid();
        spoil(settings);
        var problems = new List<string>();

        settings.Validate("webInterface", problems);

        // For the null MobileConfig this also shows that Validate reports the section once and
        // does not go on to its fields.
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

    /// <summary>
    /// Each row is valid up to the key it tests, so that key's message is the one expected. The
    /// first secret has the right length of 32 and fails only for its capitals. A ticket key that
    /// is absent and one in capitals give the same message; the last row has the same key in lower
    /// case, which passes, and then fails on 0 hours.
    /// </summary>
    public static TheoryData<string, string> WrongPlatform => new()
    {
        { "weChatAppSecret must be 32 lower-case hexadecimal digits", """{"weChatAppSecret":"ABCDEF0123456789abcdef0123456789","weChatPayKey":"cjtwt8M1jY85EsJpR5SLHVkm6Z8RwzxB"}""" },
        { "weChatPayKey must be 32 ASCII letters and digits", """{"weChatAppSecret":"ce77f7cb966fcc824f3f2175a50937e3","weChatPayKey":"short"}""" },
        { "weChatApiUrl must be empty or an http:// or https:// address", """{"weChatAppSecret":"ce77f7cb966fcc824f3f2175a50937e3","weChatPayKey":"cjtwt8M1jY85EsJpR5SLHVkm6Z8RwzxB","weChatApiUrl":"ftp://x"}""" },
        { "signInTicketKey must be 64 lower-case hexadecimal digits", """{"weChatAppSecret":"ce77f7cb966fcc824f3f2175a50937e3","weChatPayKey":"cjtwt8M1jY85EsJpR5SLHVkm6Z8RwzxB"}""" },
        { "signInTicketKey must be 64 lower-case hexadecimal digits", """{"weChatAppSecret":"ce77f7cb966fcc824f3f2175a50937e3","weChatPayKey":"cjtwt8M1jY85EsJpR5SLHVkm6Z8RwzxB","signInTicketKey":"C43CE2BB5B975D450F6F25FB3A1CB626F21A4732879FEBFEFFDF3A0BBCD4A471"}""" },
        { "signInTicketHours must be 1 to 720", """{"weChatAppSecret":"ce77f7cb966fcc824f3f2175a50937e3","weChatPayKey":"cjtwt8M1jY85EsJpR5SLHVkm6Z8RwzxB","signInTicketKey":"c43ce2bb5b975d450f6f25fb3a1cb626f21a4732879febfeffdf3a0bbcd4a471","signInTicketHours":0}""" },
    };

    [Theory]
    [MemberData(nameof(WrongPlatform))]
    public void Each_wrong_platform_secret_is_named(string problem, string json) =>
        Assert.Contains(problem, Assert.Throws<SettingsException>(() => PlatformSettings.Parse(json, "platform.json")).Problem);

    [Theory]
    [InlineData("weChatAppSecret", "\"ce77f7cb966fcc824f3f2175a50937e3\"")]
    [InlineData("weChatPayKey", "\"cjtwt8M1jY85EsJpR5SLHVkm6Z8RwzxB\"")]
    public void A_platform_secret_in_the_players_settings_is_refused_by_its_name(string key, string value)
    {
        // Puts the secret in as the first property of the section. This relies on ToJson writing
        // the section's opening with exactly this spacing; otherwise nothing is replaced and
        // Assert.Throws fails because Parse has nothing to refuse.
        var json = ClientHost.DemoSettings.ToJson().Replace("\"webInterface\": {", "\"webInterface\": {\n    \"" + key + "\": " + value + ",", StringComparison.Ordinal);

        var refused = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(json, "players.json"));

        Assert.Contains("webInterface." + key, refused.Problem);
        Assert.Contains(PlatformSettings.DefaultFileName, refused.Problem);
        // The quotes belong to the JSON literal and are trimmed so that the bare secret is
        // searched for. The exception's whole Message is checked here, since that is what may end
        // up in a log.
        Assert.DoesNotContain(value.Trim('"'), refused.Message);
    }

    [Theory]
    [InlineData("\"signInTicketKey\"", "signInTicketKey")]
    [InlineData("\"net\": {\n    \"signInTicketKey\"", "net.signInTicketKey")]
    public void The_ticket_key_in_the_players_settings_is_refused_by_its_name_wherever_it_stands(string where, string named)
    {
        var key = ClientHost.DemoPlatform.SignInTicketKey;
        // In the net case the replacement text brings its own opening brace. In the root case a
        // new brace and the key are written first, and [1..] drops the brace that ToJson wrote.
        var json = where.StartsWith("\"net", StringComparison.Ordinal)
            ? ClientHost.DemoSettings.ToJson().Replace("\"net\": {", where + ": \"" + key + "\",", StringComparison.Ordinal)
            : "{\n  " + where + ": \"" + key + "\"," + ClientHost.DemoSettings.ToJson()[1..];

        var refused = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(json, "players.json"));

        // The colon marks the end of the key's path in the message.
        Assert.Contains(named + ":", refused.Problem);
        Assert.Contains(PlatformSettings.DefaultFileName, refused.Problem);
        Assert.DoesNotContain(key, refused.Message);
    }

    [Fact]
    public void The_demo_players_settings_hold_no_platform_secret()
    {
        // Searches the raw text of the file in the test's output folder, so a secret is found
        // under whatever key it stands.
        var players = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));

        Assert.DoesNotContain(ClientHost.DemoPlatform.WeChatAppSecret, players);
        Assert.DoesNotContain(ClientHost.DemoPlatform.WeChatPayKey, players);
        Assert.DoesNotContain(ClientHost.DemoPlatform.SignInTicketKey, players);
    }
}
