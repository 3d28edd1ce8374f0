/*
 * Tests the sign-in component without a browser: StartSignIn hands it a Lua function and a state
 * number, Confirm plays the page's button over HTTP, and Console passes in the console line that
 * sets off a status check. The answer decides whether the profile is fetched and the held function
 * called, which the Lua counter signedIn records. Requests complete while frames are stepped, so
 * each test waits on a condition before asserting. FixedAnswerServer replaces the status service
 * where a test needs an exact answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zendrel.Engine;
using Zendrel.Lua;
using Zendrel.Server.Http;

namespace Zendrel.Client.Tests;

/// <summary>
/// Browser sign-in against the reference platform on loopback: the page's console lines drive the status checks
/// (told to the component as the browser tells them), the platform's answers decide whether the profile is fetched
/// and the held function called.
/// </summary>
public sealed class BrowserSignInTests : IDisposable
{
    /// <summary>
    /// Without Chromium no page runs, so the tests call OnConsoleMessage themselves.
    /// </summary>
    readonly WebViewFixture _fixture = new(chromium: null);
    readonly ZFBorwserManager _manager;
    readonly HttpClient _http = new();

    /// <summary>
    /// Applies a changed copy of the demo settings before the component is added, so its WeChat
    /// address points at the loopback server. The counter signedIn must exist before a held
    /// function increments it.
    /// </summary>
    public BrowserSignInTests()
    {
        var settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "client copy");
        settings.WebInterface.WeChatApiUrl = _fixture.Web.BaseUrl;
        ClientStartup.ApplySettings(settings);
        _manager = new SceneObject("Browser").AddComponent<ZFBorwserManager>();
        _manager.checkUrl = _fixture.Web.BaseUrl + DemoBrowserSignIn.StatePath;
        Scripts.DoString("signedIn = 0");
        _fixture.Host.Step();
    }

    /// <summary>
    /// Puts the demo settings back, since the applied ones would otherwise carry over into later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _fixture.Dispose();
        ClientStartup.ApplySettings(ClientHost.DemoSettings);
    }

    LuaVm Scripts => _fixture.Host.Lua.getLuaState()!;

    int SignedInCalls => Convert.ToInt32(Scripts.DoString("return signedIn")![0], System.Globalization.CultureInfo.InvariantCulture);

    IEnumerable<string> Log => _fixture.Host.Log.Entries.Select(e => e.Message);

    /// <summary>
    /// Each call hands over a new Lua function that adds 1 to signedIn, so the counter tells how
    /// often held functions ran across the whole test.
    /// </summary>
    void StartSignIn(int state) =>
        _manager.GoToURLInput((LuaFunction)Scripts.DoString("return function() signedIn = signedIn + 1 end")![0]!,
            _fixture.Web.BaseUrl + DemoBrowserSignIn.PagePath + "?state=" + state, state);

    /// <summary>What the page's button does: confirms the sign-in of the state for the user.</summary>
    void Confirm(int state, string user)
    {
        using var answer = _http.PostAsync(_fixture.Web.BaseUrl + DemoBrowserSignIn.ConfirmPath,
            new FormUrlEncodedContent(new Dictionary<string, string> { ["state"] = state.ToString(System.Globalization.CultureInfo.InvariantCulture), ["user"] = user }))
            .GetAwaiter().GetResult();
        // A refused confirmation fails here at once and not later as a wait that runs out.
        Assert.Equal("{\"code\":0}", answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    void Console(string message = DemoBrowserSignIn.ConfirmedMessage) => _manager.OnConsoleMessage(message, "http://page/sign-in");

    /// <summary>
    /// Covers the status answer alone. Tests interested in what follows from it wait for a log line
    /// or step further frames.
    /// </summary>
    void WaitForChecks() => _fixture.StepUntil(() => _manager.mIsChecked, "the status answer");

    [Fact]
    public void A_completed_sign_in_fills_the_user_record_and_calls_the_held_function_exactly_once()
    {
        StartSignIn(4711);
        // Must come before the console line: a check made while the state is unconfirmed gets
        // invalid data and fetches no profile.
        Confirm(4711, "网页玩家");
        Console();
        _fixture.StepUntil(() => SignedInCalls > 0, "the sign-in function");

        var user = MyUserInfo.Instance!;
        Assert.Equal(("网页玩家", _fixture.Web.Demo.WeChat.OpenId("网页玩家"), "广州"), (user.sdkInfo_nickname, user.sdkInfo_openid, user.sdkInfo_city));
        Assert.Equal(4711, _manager.mStateNum);
        Assert.Contains("http://page/sign-in: " + DemoBrowserSignIn.ConfirmedMessage, Log);
        Assert.Contains("openid=" + user.sdkInfo_openid, Log);
        // The held function is let go once it has been called, so a later profile has nothing to
        // call.
        Assert.Null(_manager.mWeChatLoginFunc);

        // Later console lines find the sign-in answered already; a second profile calls nothing.
        Console("page loaded");
        WaitForChecks();
        // The platform reports a completed sign-in for a state once, so checking 4711 again gives
        // the invalid data line.
        _fixture.StepUntil(() => Log.Contains("接口数据无效"), "the second answer");
        var token = _fixture.Web.Demo.WeChat.IssueToken("网页玩家");
        // Runs the profile request directly with a fresh token, without a status check. The second
        // "Getuserinfo text=" line shows it was answered, and the counter must still be 1.
        _manager.StartCoroutine(_manager.GetUserInfo(token, user.sdkInfo_openid));
        _fixture.StepUntil(() => Log.Count(m => m.StartsWith("Getuserinfo text=", StringComparison.Ordinal)) == 2, "the second profile");
        _fixture.Host.Step(3);
        Assert.Equal(1, SignedInCalls);
        Assert.DoesNotContain(Log, m => m.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_sign_in_not_yet_confirmed_logs_invalid_data_and_starts_nothing()
    {
        StartSignIn(12);
        Console();
        WaitForChecks();
        _fixture.StepUntil(() => Log.Contains("接口数据无效"), "the answer");
        _fixture.Host.Step(3);

        Assert.DoesNotContain(Log, m => m.StartsWith("Getuserinfo", StringComparison.Ordinal) || m.StartsWith("openid=", StringComparison.Ordinal));
        Assert.Equal(0, SignedInCalls);
        // The function stays held after an unconfirmed answer, and the user record stays empty.
        Assert.NotNull(_manager.mWeChatLoginFunc);
        Assert.Equal("", MyUserInfo.Instance!.sdkInfo_openid);
    }

    /// <summary>
    /// Pairs a status body with the start of the log line it must cause; null means no line beyond
    /// the console message. A code of "1" is refused even with a complete record, and valid may be
    /// a boolean or a text. With valid "True" but no record, the answer ends in the same exception
    /// line as text that is not JSON.
    /// </summary>
    public static TheoryData<string, string?> Answers => new()
    {
        { "{\"code\":1,\"msg\":\"busy\"}", null },
        { "{\"code\":\"1\",\"data\":{\"valid\":true,\"record\":{\"AccessToken\":\"t\",\"OpenID\":\"o\"}}}", null },
        { "{\"code\":0,\"data\":{\"valid\":false}}", "接口数据无效" },
        { "{\"code\":0,\"data\":{\"valid\":\"False\"}}", "接口数据无效" },
        { "{\"code\":0,\"data\":{\"valid\":\"True\"}}", "MobileConfig 获取信息异常 " },
        { "not json", "MobileConfig 获取信息异常 " },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Status_answers_without_a_completed_sign_in_call_nothing(string body, string? logged)
    {
        using var server = new FixedAnswerServer(body);
        _manager.checkUrl = server.Url;
        StartSignIn(7);
        // Counted after StartSignIn, so lines logged by starting the sign-in are left out of the
        // comparison.
        var before = _fixture.Host.Log.Entries.Count;
        Console();
        WaitForChecks();
        _fixture.Host.Step(3);

        var after = _fixture.Host.Log.Entries.Skip(before).Select(e => e.Message).ToList();
        // The status request is a form whose one field is the state number.
        Assert.Equal("state=7", server.Received);
        if (logged == null) Assert.Equal(["http://page/sign-in: " + DemoBrowserSignIn.ConfirmedMessage], after);
        else Assert.Contains(after, m => m.StartsWith(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(after, m => m.StartsWith("Getuserinfo", StringComparison.Ordinal));
        Assert.Equal(0, SignedInCalls);
    }

    [Fact]
    public void A_record_with_a_token_reaches_the_profile_and_a_status_service_that_is_down_is_logged()
    {
        var token = _fixture.Web.Demo.WeChat.IssueToken("另一位");
        var openId = _fixture.Web.Demo.WeChat.OpenId("另一位");
        // Here code and valid are both texts, "0" and "True", and are accepted. The token comes
        // from the reference platform, so the profile request made with it succeeds.
        using (var server = new FixedAnswerServer("{\"code\":\"0\",\"data\":{\"valid\":\"True\",\"record\":{\"AccessToken\":\"" + token + "\",\"OpenID\":\"" + openId + "\"}}}"))
        {
            _manager.checkUrl = server.Url;
            StartSignIn(8);
            Console();
            // Waits inside the using block, because the server has to be running when the status
            // request arrives.
            _fixture.StepUntil(() => SignedInCalls == 1, "the sign-in function");
        }
        Assert.Equal("另一位", MyUserInfo.Instance!.sdkInfo_nickname);

        StartSignIn(9);
        var before = _fixture.Host.Log.Entries.Count;
        // Nothing is expected to listen on this port, so the request fails. The check still counts
        // as finished, an error is logged, and the function of state 9 stays held while the
        // counter keeps the 1 from state 8.
        _manager.checkUrl = "http://127.0.0.1:1/closed";
        Console();
        WaitForChecks();
        Assert.Contains(_fixture.Host.Log.Entries.Skip(before), e => e.Kind == LogKind.Error);
        Assert.Equal(1, SignedInCalls);
        Assert.NotNull(_manager.mWeChatLoginFunc);
    }

    /// <summary>An HTTP server on a loopback port the system chose that answers every request with one JSON body and
    /// keeps the form it was sent.</summary>
    sealed class FixedAnswerServer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Kept so that Dispose can wait for the loop to end.
        /// </summary>
        readonly Task _serving;

        public FixedAnswerServer(string body)
        {
            _listener.Start();
            // Handles one connection at a time. The loop has no exit of its own: stopping the
            // listener makes the pending accept throw, and the catch turns that into a normal end
            // of the task.
            _serving = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        using var client = await _listener.AcceptTcpClientAsync();
                        await AnswerAsync(client.GetStream(), body);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
            });
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/state";

        public string? Received { get; private set; }

        /// <summary>
        /// Reads the header lines up to the empty one, then the body, and only then answers.
        /// Received is set before the answer is written, so a test that has seen the answer can
        /// read it.
        /// </summary>
        async Task AnswerAsync(NetworkStream stream, string body)
        {
            var reader = new StreamReader(stream, Encoding.UTF8, leaveOpen: true);
            var length = 0;
            var type = "";
            for (var line = await reader.ReadLineAsync(); !string.IsNullOrEmpty(line); line = await reader.ReadLineAsync())
            {
                // The header names with their colons are 15 and 13 characters long, which is where
                // the values start.
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) type = line[13..].Trim();
            }
            // An ASCII form has one char per byte, so the byte count from the header also sizes
            // this buffer. One read may return just a part, hence the loop; 0 means the client
            // closed early.
            var content = new char[length];
            for (var read = 0; read < length;)
            {
                var n = await reader.ReadAsync(content.AsMemory(read));
                if (n == 0) break;
                read += n;
            }
            Received = FormText(new string(content), type);
            var bytes = Encoding.UTF8.GetBytes(body);
            // The length is that of the encoded bytes, since a body with Chinese text has more
            // bytes than characters. The connection is closed after one answer, matching the loop
            // that disposes each client.
            var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\nContent-Length: " + bytes.Length + "\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(bytes);
        }

        /// <summary>The multipart form's fields as "name=value" joined by '&amp;'.</summary>
        static string FormText(string content, string type)
        {
            // Skips the 9 characters of "boundary=" and any quotes, then adds the two dashes that
            // precede the boundary in the body: boundary="abc" gives --abc.
            var boundary = "--" + type[(type.IndexOf("boundary=", StringComparison.Ordinal) + 9)..].Trim('"');
            var fields = new List<string>();
            foreach (var part in content.Split(boundary))
            {
                // The text before the first boundary and the dashes after the last have no name
                // and are dropped. A part with name="state", an empty line and 7 gives "state=7",
                // its closing line break trimmed.
                var name = System.Text.RegularExpressions.Regex.Match(part, "name=\"?([^\";\r\n]+)\"?");
                var split = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (name.Success && split >= 0) fields.Add(name.Groups[1].Value + "=" + part[(split + 4)..].TrimEnd('\r', '\n'));
            }
            return string.Join('&', fields);
        }

        public void Dispose()
        {
            // Stopping comes first, as it is what ends the accept that the serving task waits in.
            // The wait is limited to five seconds so a stuck task cannot hang the tests.
            _listener.Stop();
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
