/*
 * Asks the web interface for the mobile login data and checks the signature rules, the error codes
 * and the config that comes back. The signature is a time and an MD5 hash over key and time, and
 * the server compares that time with its own clock, which the tests can move through Web.Clock.
 * AskAsync serves the signature tests, where a refusal is still a 200 with a code in the JSON.
 * HallVersionAsync reads Field13 alone, which comes from ResVersion.txt in the content folder
 * unless the settings give a value.
 */
using System.Text.Json;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

public class MobileLoginDataTests : WebServerTest
{
    const string Address = "/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&";

    /// <summary>
    /// The status is checked here for good and bad signatures alike, so callers have only the code
    /// in the JSON to tell them apart.
    /// </summary>
    async Task<JsonElement> AskAsync(string signature)
    {
        using var response = await Http.GetAsync(Address + signature + "&platformtype=2");
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
    }

    [Fact]
    public async Task A_fresh_signature_gets_the_mobile_config_of_the_settings()
    {
        var answer = await AskAsync(Web.UrlSignature());

        Assert.Equal(JsonValueKind.Number, answer.GetProperty("code").ValueKind);
        Assert.Equal(0, answer.GetProperty("code").GetInt32());
        Assert.Equal("", answer.GetProperty("msg").GetString());
        var data = answer.GetProperty("data");
        Assert.Equal(JsonValueKind.True, data.GetProperty("valid").ValueKind);
        var config = data.GetProperty("MobileConfig");
        var expected = RunningWebServer.Settings.WebInterface.MobileConfig;
        // EnumerateObject keeps the order of the text, so a field that is missing, added or moved
        // fails here.
        Assert.Equal(
            ["Field5", "Field6", "Field7", "Field8", "Field9", "Field10", "Field11", "Field12", "Field13", "Field14"],
            config.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            (expected.Field5, expected.Field6, expected.Field9, expected.Field10, expected.Field11, expected.Field14),
            (Text("Field5"), Text("Field6"), Text("Field9"), Text("Field10"), Text("Field11"), Text("Field14")));
        // Field13 is compared with a literal 7, the version in the served ResVersion.txt, and not
        // with the settings like its neighbours.
        Assert.Equal(
            (expected.Field7, expected.Field8, expected.Field12, 7),
            (Number("Field7"), Number("Field8"), Number("Field12"), Number("Field13")));

        // GetString throws on a JSON number and GetInt32 on a JSON string, so these two also check
        // the kind of each field they read.
        string? Text(string name) => config.GetProperty(name).GetString();
        int Number(string name) => config.GetProperty(name).GetInt32();
    }

    /// <summary>
    /// The rows assume a server clock at 14:05:09 local time on that day and must change with it.
    /// Times that are too short, in month 13 or led by a plus carry a matching hash, so it is their
    /// form that fails. The stale rows are well signed: 14:10:10 and 14:00:08 are 301 seconds off,
    /// 06:05:09 is the same instant read as UTC, and the last is a day old.
    /// </summary>
    public static TheoryData<string, int> Signatures => new()
    {
        { UrlSign.Compose("wrongkeywrongkeywrongkey0", new DateTime(2026, 12, 18, 14, 5, 9)), WebAnswers.CodeBadSignature },
        { UrlSign.Compose(RunningWebServer.Key, new DateTime(2026, 12, 18, 14, 5, 9)).Replace("&sign=", "&sign=0"), WebAnswers.CodeBadSignature },
        { "time=20261218140509&sign=" + Md5Text.UpperHex(RunningWebServer.Key + "20261218140510"), WebAnswers.CodeBadSignature },
        { "time=20261218140509", WebAnswers.CodeBadSignature },
        { "sign=" + Md5Text.UpperHex(RunningWebServer.Key + "20261218140509"), WebAnswers.CodeBadSignature },
        { "time=2026121814059&sign=" + Md5Text.UpperHex(RunningWebServer.Key + "2026121814059"), WebAnswers.CodeBadSignature },
        { "time=20261318140509&sign=" + Md5Text.UpperHex(RunningWebServer.Key + "20261318140509"), WebAnswers.CodeBadSignature },
        { "time=+2026121814059&sign=" + Md5Text.UpperHex(RunningWebServer.Key + "+2026121814059"), WebAnswers.CodeBadSignature },
        { UrlSign.Compose(RunningWebServer.Key, new DateTime(2026, 12, 18, 14, 10, 10)), WebAnswers.CodeStaleSignature },
        { UrlSign.Compose(RunningWebServer.Key, new DateTime(2026, 12, 18, 14, 0, 8)), WebAnswers.CodeStaleSignature },
        { UrlSign.Compose(RunningWebServer.Key, new DateTime(2026, 12, 18, 6, 5, 9)), WebAnswers.CodeStaleSignature },
        { UrlSign.Compose(RunningWebServer.Key, new DateTime(2026, 12, 17, 14, 5, 9)), WebAnswers.CodeStaleSignature },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public async Task A_wrong_or_stale_signature_gets_a_code_and_a_message_and_no_data(string signature, int code)
    {
        var answer = await AskAsync(signature);

        Assert.Equal(code, answer.GetProperty("code").GetInt32());
        Assert.Equal(code == WebAnswers.CodeStaleSignature ? WebAnswers.StaleSignatureMessage : WebAnswers.BadSignatureMessage,
            answer.GetProperty("msg").GetString());
        // The property must be absent; a data of null would fail here.
        Assert.False(answer.TryGetProperty("data", out _));
    }

    /// <summary>
    /// 300 seconds either way still pass, while the 301 seconds in Signatures do not, so the limit
    /// itself is included.
    /// </summary>
    [Theory]
    [InlineData(-300)]
    [InlineData(300)]
    [InlineData(-59)]
    public async Task A_signature_up_to_five_minutes_off_the_server_clock_is_accepted(int seconds)
    {
        var answer = await AskAsync(Web.UrlSignature(TimeSpan.FromSeconds(seconds)));

        Assert.Equal(0, answer.GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task The_signature_is_checked_against_the_clock_of_now()
    {
        // The signature has to be composed before the clock moves, as UrlSignature is expected to
        // go by that same clock. Six minutes later it is past the five allowed.
        var signature = Web.UrlSignature();
        Web.Clock.UtcNow += TimeSpan.FromMinutes(6);

        Assert.Equal(WebAnswers.CodeStaleSignature, (await AskAsync(signature)).GetProperty("code").GetInt32());
    }

    /// <summary>
    /// The last address differs from the real action only in case, so action names are
    /// case-sensitive. None of the three is signed, yet the answer is about the action, and unlike
    /// a bad signature it comes with status 400.
    /// </summary>
    [Theory]
    [InlineData("/WS/NewMoblieInterface.ashx?action=Nothing")]
    [InlineData("/WS/NewMoblieInterface.ashx")]
    [InlineData("/WS/NewMoblieInterface.ashx?action=getmobilelogindata")]
    public async Task An_unknown_action_is_a_bad_request_with_a_code(string address)
    {
        using var response = await Http.GetAsync(address);
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(WebAnswers.CodeUnknownAction, answer.GetProperty("code").GetInt32());
        Assert.Equal(WebAnswers.UnknownActionMessage, answer.GetProperty("msg").GetString());
    }

    /// <summary>
    /// Works only for an accepted signature: a refusal has no data, and GetProperty would throw.
    /// </summary>
    static async Task<int> HallVersionAsync(RunningWebServer web)
    {
        using var response = await web.Http.GetAsync(Address + web.UrlSignature());
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return answer.GetProperty("data").GetProperty("MobileConfig").GetProperty("Field13").GetInt32();
    }

    /// <summary>
    /// The file is changed under a running server, so each answer must reflect its present state.
    /// 12 replaces 7 at once, unreadable text keeps the last good 12, and a deleted file gives 0
    /// and not the remembered version. The last two cases each leave one line in the log.
    /// </summary>
    [Fact]
    public async Task The_hall_version_is_the_served_one_and_follows_a_rebuild()
    {
        var versionFile = Path.Combine(Web.ContentFolder, "ResVersion.txt");
        var first = await HallVersionAsync(Web);

        File.WriteAllText(versionFile, "12");
        var rebuilt = await HallVersionAsync(Web);
        File.WriteAllText(versionFile, "not a number");
        var unreadable = await HallVersionAsync(Web);
        File.Delete(versionFile);
        var missing = await HallVersionAsync(Web);

        Assert.Equal((7, 12, 12, 0), (first, rebuilt, unreadable, missing));
        Assert.Single(Web.Log, l => l.Contains("holds no version: hall version 12 still announced", StringComparison.Ordinal));
        Assert.Single(Web.Log, l => l.Contains("the content folder holds no ResVersion.txt", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_hall_version_in_the_settings_overrides_the_served_one()
    {
        // The served file still says 7, so the 3 can only come from the settings.
        await using var web = await RunningWebServer.StartAsync(change: s => s.WebInterface.MobileConfig.Field13 = 3);

        Assert.Equal(3, await HallVersionAsync(web));
    }
}
