/*
 * Checks that LoadingManager.LoadWWWText, called from Lua, hands a fetched text to a script
 * function and logs the outcome. Load compiles a small script around the call, then steps frames
 * until a log entry mentions the address. The script functions leave their results in Lua globals
 * such as got and calls, which Global reads back. The scene must exist before a script runs, since
 * the script reaches the manager through LoadingManager.Instance.
 */
using System.Text;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>Texts fetched for scripts from files and from an HTTP server on loopback.</summary>
public sealed class LoadWWWTextTests : IDisposable
{
    readonly UIScene _scene = new();
    readonly LuaVm _vm = new();
    readonly string _folder = Directory.CreateTempSubdirectory("zendrel-www-").FullName;

    public LoadWWWTextTests()
    {
        LuaBindings.Register(_vm);
        // Starting at 0 lets a test tell "not called" (0) from a global that was never set (nil).
        _vm.DoString("calls = 0", "=setup");
    }

    public void Dispose()
    {
        _vm.Dispose();
        _scene.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// With null content no file is written but the address is still returned, which gives a
    /// request that must fail.
    /// </summary>
    string FileUrl(string name, string? content)
    {
        var path = Path.Combine(_folder, name);
        if (content != null) File.WriteAllText(path, content);
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>Runs the script call, then steps frames until the request has been answered.</summary>
    void Load(string url, string tableAndFunction)
    {
        // The second argument is pasted in as Lua source, while the address travels as a parameter
        // and needs no quoting.
        using var start = (LuaFunction)_vm.DoString($"return function(url) LoadingManager.Instance:LoadWWWText(url, {tableAndFunction}) end", "=test")![0]!;
        start.Call(url);
        // Success and failure both log the address, so either ends the wait. After 400 rounds, at
        // least two seconds, it gives up and leaves the verdict to the test's assertions.
        for (int i = 0; i < 400 && !_scene.Log.Entries.Any(e => e.Message.Contains(url)); i++)
        {
            Thread.Sleep(5);
            _scene.Step();
        }
        // One more frame leaves room for work that follows the log line.
        _scene.Step();
    }

    object? Global(string name) => _vm.DoString("return " + name, "=read")![0];

    /// <summary>
    /// With a table the function receives it first and the text second, giving "cfg:" before the
    /// text; with nil the text is the only argument.
    /// </summary>
    [Theory]
    [InlineData("{name = 'cfg'}, function(t, text) calls = calls + 1; got = t.name .. ':' .. text end", "cfg:<版本 1/>")]
    [InlineData("nil, function(text) calls = calls + 1; got = text end", "<版本 1/>")]
    public void A_fetched_text_reaches_the_function_with_or_without_its_table(string arguments, string expected)
    {
        var url = FileUrl("config.xml", "<版本 1/>");

        Load(url, arguments);

        Assert.Equal(expected, Global("got"));
        Assert.Equal(1L, Global("calls"));
        Assert.Contains(url + " www.text=><版本 1/>", _scene.Lines(LogKind.Info));
    }

    [Fact]
    public void A_failed_request_is_logged_and_never_calls_the_function()
    {
        var url = FileUrl("missing.xml", null);

        Load(url, "nil, function(text) calls = calls + 1 end");

        Assert.Equal(0L, Global("calls"));
        Assert.Contains(_scene.Lines(LogKind.Error), l => l.StartsWith("www 加载错误 url=>" + url + " www.error=>") && l.Contains("missing.xml"));
    }

    /// <summary>
    /// Two errors are expected: one with the address and the text received, and one with the
    /// script's own message.
    /// </summary>
    [Fact]
    public void A_failing_function_is_logged_with_the_url_and_the_text()
    {
        var url = FileUrl("bad.json", "{oops");

        Load(url, "nil, function(text) error('cannot parse') end");

        var errors = _scene.Lines(LogKind.Error).ToList();
        Assert.Contains("数据异常 url " + url + "  text {oops", errors);
        Assert.Contains(errors, l => l.StartsWith("数据异常 ") && l.Contains("cannot parse"));
    }

    [Fact]
    public void A_text_is_fetched_over_http()
    {
        // The text is not ASCII, so a wrong decoding of the UTF-8 body would show in the
        // comparison.
        using var server = new LoopbackHttpServer(200, Encoding.UTF8.GetBytes("公告: 欢迎"));
        var url = server.Url("/notice.txt");

        Load(url, "nil, function(text) got = text end");

        Assert.Equal("公告: 欢迎", Global("got"));
    }
}
