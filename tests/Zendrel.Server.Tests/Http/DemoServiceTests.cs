/*
 * Sends form posts and GETs to the demo endpoints and checks the JSON answers, the status codes
 * and, for push and analytics, what the running server's Demo object has kept. PostAsync returns
 * the status beside the parsed answer, so a refusal is an ordinary value to compare and not an
 * exception. The push, analytics and captcha tests rely on state the server holds between
 * requests, so the order of their calls matters.
 */
using System.Text.Json;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

/// <summary>The demo push, analytics, captcha and WatchMan services.</summary>
public class DemoServiceTests : WebServerTest
{
    async Task<(int Status, JsonElement Answer)> PostAsync(string path, Dictionary<string, string> form)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(form));
        // Clone copies the element out of its JsonDocument, so the caller can keep it on its own.
        // Parse throws on a body that is not JSON, so refusals must answer JSON too.
        return ((int)response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    [Fact]
    public async Task A_device_registers_and_sets_its_tags_and_alias()
    {
        await PostAsync(DemoPush.Path, new() { ["action"] = "register", ["deviceid"] = "d1" });
        // The list has a space after a comma and names vip twice; the state read back must be
        // trimmed and free of repeats, in first-seen order: vip, mahjong.
        await PostAsync(DemoPush.Path, new() { ["action"] = "tags", ["deviceid"] = "d1", ["tags"] = "vip, mahjong,vip" });
        await PostAsync(DemoPush.Path, new() { ["action"] = "alias", ["deviceid"] = "d1", ["alias"] = "10086" });
        // The unknown action is sent before the state is read, so the checks below also show that
        // it left the registration, tags and alias alone.
        var (status, _) = await PostAsync(DemoPush.Path, new() { ["action"] = "explode", ["deviceid"] = "d1" });

        var state = JsonDocument.Parse(await Http.GetStringAsync(DemoPush.Path + "?deviceid=d1")).RootElement;
        Assert.Equal(400, status);
        Assert.True(state.GetProperty("registered").GetBoolean());
        Assert.Equal(["vip", "mahjong"], state.GetProperty("tags").EnumerateArray().Select(t => t.GetString()!));
        Assert.Equal("10086", Web.Server.Demo.Push.Find("d1")!.Alias);
        Assert.False(JsonDocument.Parse(await Http.GetStringAsync(DemoPush.Path + "?deviceid=other")).RootElement.GetProperty("registered").GetBoolean());
    }

    [Fact]
    public async Task Analytics_events_are_kept_with_the_right_developer_key_only()
    {
        var key = RunningWebServer.Settings.Analytics.DevKey;

        var (accepted, _) = await PostAsync(DemoAnalytics.Path, new() { ["devkey"] = key, ["appid"] = "com.zendrel.player", ["deviceid"] = "d1", ["event"] = "af_purchase", ["value"] = "6000" });
        // Cutting the last character off the key gives a near match, which must still be refused.
        // The third post has the right key but an empty event name, so it fails with 400 and not
        // 403.
        var (refused, _) = await PostAsync(DemoAnalytics.Path, new() { ["devkey"] = key[..^1], ["event"] = "af_login", ["value"] = "" });
        var (nameless, _) = await PostAsync(DemoAnalytics.Path, new() { ["devkey"] = key, ["event"] = "" });

        Assert.Equal((200, 403, 400), (accepted, refused, nameless));
        // Single fails if either refused post had left an event behind.
        Assert.Equal(new DemoAnalytics.Event("com.zendrel.player", "d1", "af_purchase", "6000"), Assert.Single(Web.Server.Demo.Analytics.Events));
    }

    [Fact]
    public async Task A_captcha_challenge_validates_once()
    {
        var challenge = JsonDocument.Parse(await Http.GetStringAsync(DemoCaptcha.Path)).RootElement.GetProperty("challenge").GetString()!;

        var (_, first) = await PostAsync(DemoCaptcha.Path, new() { ["challenge"] = challenge });
        // The first post uses the challenge up, so the same text no longer validates.
        var (_, again) = await PostAsync(DemoCaptcha.Path, new() { ["challenge"] = challenge });

        Assert.Matches("^[0-9a-f]{32}$", first.GetProperty("validate").GetString());
        Assert.Equal("invalid challenge", again.GetProperty("error").GetString());
    }

    [Fact]
    public async Task WatchMan_gives_a_device_a_token_and_refuses_no_device()
    {
        var (ok, token) = await PostAsync(DemoWatchMan.Path, new() { ["deviceid"] = "d1" });
        var (refused, error) = await PostAsync(DemoWatchMan.Path, new());

        Assert.Equal((200, 400), (ok, refused));
        Assert.Matches("^[0-9a-f]{40}$", token.GetProperty("token").GetString());
        Assert.True(error.TryGetProperty("error", out _));
    }
}
