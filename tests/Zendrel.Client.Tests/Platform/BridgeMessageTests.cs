/*
 * Posts inbound messages with ActivityMessages.Post, runs a frame with Scripts.Step, then checks
 * three places where a message can show: the fields of JavaManager, the values Lua received and
 * the log. A post by itself changes nothing, so the step must come after it and before the
 * assertions. Messages posted before one step are handled in that step in posting order. The
 * callback tests first store Lua functions through SDKLoginManager and then post the results that
 * should reach them.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The bridge's inbound side: messages by method name with one text, delivered on the main thread between frames.</summary>
public sealed class BridgeMessageTests : IDisposable
{
    /// <summary>
    /// LocationSuccess keeps its three arguments in the global located, so a test can read back
    /// what the bridge passed to Lua.
    /// </summary>
    const string Scripts = """
        HallManager = {}
        function HallManager.LocationSuccess(lon, lat, address) located = { lon, lat, address } end
        """;

    readonly BridgeHost _bridge = new(Scripts);

    public void Dispose() => _bridge.Dispose();

    JavaManager Bridge => JavaManager.Instance!;

    /// <summary>
    /// Posts one message and runs one frame, so the message has been handled on return. Tests that
    /// look between the post and the frame, or put several messages in one frame, call Post and
    /// Step themselves.
    /// </summary>
    void Deliver(string method, string text)
    {
        _ = Bridge;
        ActivityMessages.Post(method, text);
        _bridge.Scripts.Step();
    }

    [Fact]
    public void A_position_then_its_address_reach_the_hall_on_the_next_frame()
    {
        _ = Bridge;
        ActivityMessages.Post("GPSLocation", "113.25|23.13");
        ActivityMessages.Post("GPSAddress", "广州市越秀区");
        // Still 0 although both messages are posted, which shows that handling waits for the
        // frame.
        Assert.Equal(0, Bridge.longitude);

        _bridge.Scripts.Step();

        // The text splits at the bar, longitude first: 113.25 and 23.13. The Lua function receives
        // the position stored so far when the address arrives, so the position has to be posted
        // first.
        Assert.Equal((113.25, 23.13, "广州市越秀区"), (Bridge.longitude, Bridge.latitude, Bridge.lbsAddress));
        Assert.Equal([113.25, 23.13, "广州市越秀区"], _bridge.Run("return located[1], located[2], located[3]"));
        Assert.Contains("[MsgFrom android gps]113.25|23.13", _bridge.Scripts.Lines(LogKind.Info));
        Assert.Contains("[MsgFrom android address]广州市越秀区", _bridge.Scripts.Lines(LogKind.Info));
    }

    [Fact]
    public void An_address_before_any_position_reports_0_and_0()
    {
        Deliver("GPSAddress", "somewhere");

        // The address alone triggers LocationSuccess, with both coordinates at their starting 0.
        Assert.Equal([0.0, 0.0, "somewhere"], _bridge.Run("return located[1], located[2], located[3]"));
    }

    /// <summary>
    /// Each text fails in its own way: "1|2" has two numbers but is too short, the empty text has
    /// nothing, "113.2500000" has no bar, and the last has two parts that are not numbers.
    /// </summary>
    [Theory]
    [InlineData("1|2")]
    [InlineData("")]
    [InlineData("113.2500000")]
    [InlineData("north|of-the-river")]
    public void A_position_text_that_is_short_has_one_part_or_no_numbers_changes_nothing(string text)
    {
        // A valid position goes first, so an unchanged value differs from the starting 0. The two
        // trailing spaces bring the text to 12 characters, as long as "113.25|23.13", and do not
        // disturb the parsing of 20.25.
        Deliver("GPSLocation", "10.5|20.25  ");

        Deliver("GPSLocation", text);

        Assert.Equal((10.5, 20.25), (Bridge.longitude, Bridge.latitude));
    }

    [Fact]
    public void A_message_with_no_handler_is_logged_without_its_text_and_the_next_message_is_handled()
    {
        _ = Bridge;
        ActivityMessages.Post("NoSuchMessage", "private-token-text");
        // Shares the frame with the unknown message, so a handler lookup that stopped the queue
        // would leave longitude at 0.
        ActivityMessages.Post("GPSLocation", "1.000000|2.000000");

        _bridge.Scripts.Step();

        Assert.Contains("JavaManager: no handler for the message NoSuchMessage", _bridge.Scripts.Lines(LogKind.Warning));
        Assert.DoesNotContain(_bridge.Scripts.Log.Entries, e => e.Message.Contains("private-token-text"));
        Assert.Empty(_bridge.Scripts.Lines(LogKind.Error));
        Assert.Equal(1.0, Bridge.longitude);
    }

    [Fact]
    public void A_network_change_is_logged_with_its_text()
    {
        Deliver("WiFiChange", "0");

        Assert.Contains("====================WiFiChange===============0", _bridge.Scripts.Lines(LogKind.Warning));
    }

    [Fact]
    public void Captcha_and_WatchMan_results_reach_the_callbacks_the_scripts_stored()
    {
        // Each stored function appends its own name and the text to got, so the joined list shows
        // which callback ran, with what and in what order.
        _bridge.Run("""
            got = {}
            local function keep(name) return function(text) got[#got + 1] = name .. '=' .. text end end
            local sdk = SDKLoginManager.Instance
            sdk:configVerifyCode(keep('ready'), keep('initFailed'))
            sdk:showVerifyCode(keep('validated'), keep('closed'), keep('netError'))
            sdk:getWatchManToken(keep('token'), keep('tokenError'))
            """);

        foreach (var (method, text) in new[]
        {
            ("Captcha_onReady", "r"), ("Captcha_onValidate", "v"), ("Captcha_onValidate_false", "f"), ("Captcha_onError", "e"),
            ("Captcha_onClose", "c"), ("WatchMan_GetToken", "wm-secret-token"), ("WatchMan_GetTokenError", "timeout"),
        })
            ActivityMessages.Post(method, text);
        _bridge.Scripts.Step();

        // Captcha_onValidate_false and Captcha_onError both end in the netError callback, and
        // initFailed is never called.
        Assert.Equal("ready=r validated=v netError=f netError=e closed=c token=wm-secret-token tokenError=timeout",
            _bridge.Run("return table.concat(got, ' ')")[0]);
        // Skip(1) passes over the first recorded call, so just the two later ones are compared.
        Assert.Equal(["showVerifyCode", "getWatchManToken"], _bridge.Activity.Calls.Skip(1).Select(c => c.Method));
        var lines = _bridge.Scripts.Lines(LogKind.Info).ToList();
        // && binds tighter than ||, so the filter keeps the SDKLoginManager lines and those Csharp
        // lines that do not concern WatchMan. The WatchMan error line is checked separately below.
        Assert.Equal(["SDKLoginManager.configVerifyCode", "SDKLoginManager.showVerifyCode", "Csharp showVerifyCode", "SDKLoginManager.getWatchManToken",
            "Csharp getWatchManToken", "Csharp Captcha_onReady", "Csharp Captcha_onValidate", "Csharp Captcha_onValidate_false", "Csharp Captcha_onError",
            "Csharp Captcha_onClose"], lines.Where(l => l.StartsWith("SDKLoginManager.") || l.StartsWith("Csharp ") && !l.StartsWith("Csharp WatchMan")));
        Assert.Contains("Csharp WatchMan_GetTokenError 收到错误消息 timeout", lines);
        Assert.DoesNotContain(_bridge.Scripts.Log.Entries, e => e.Message.Contains("wm-secret-token"));
    }

    [Fact]
    public void Captcha_and_WatchMan_results_with_no_stored_callback_are_only_logged()
    {
        // No script has stored a callback here, so each handler must cope with a missing function
        // without logging an error.
        foreach (var method in new[] { "Captcha_onReady", "Captcha_onClose", "WatchMan_GetToken", "WatchMan_GetTokenError" })
            Deliver(method, "x");

        Assert.Empty(_bridge.Scripts.Lines(LogKind.Error));
        Assert.Contains("Csharp Captcha_onClose", _bridge.Scripts.Lines(LogKind.Info));
    }
}
