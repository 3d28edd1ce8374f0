using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Server.Http;
using Zendrel.Testing;

namespace Zendrel.Client.Tests;

/// <summary>
/// A client on a 1280x720 display with the reference platform's web server, a run's web views (Chromium at
/// <paramref name="chromium"/>, the system's browser recorded) and an <see cref="ExchangeWebView"/> whose corners
/// mark 800 by 500 pixels in the middle of the screen; the scripts record what the view tells them.
/// </summary>
public sealed class WebViewFixture : IDisposable
{
    public const int Left = 240, Top = 110, Width = 800, Height = 500;

    const string Scripts = """
        calls = {}
        ActivityPage = {
            OnWebMessage = function(text) calls[#calls + 1] = 'message ' .. text end,
            OnWebViewInBrowser = function(url, opened) calls[#calls + 1] = 'browser ' .. url .. ' ' .. tostring(opened) end,
        }
        """;

    readonly TempFolder _folder = new();

    public WebViewFixture(string? chromium)
    {
        Display = new HeadlessBackend(1280, 720);
        Host = new ScriptHost(Display);
        Web = WebServer.StartAsync(new WebServerOptions
        {
            Settings = ClientHost.DemoSettings,
            Platform = ClientHost.DemoPlatform,
            ContentFolder = Directory.CreateDirectory(_folder.File("content")).FullName,
            DataFolder = _folder.File("data"),
        }).GetAwaiter().GetResult();
        Views = new WebViewHost(chromium, _folder.File("profile"), url =>
        {
            Browsed.Add(url);
            return true;
        });
        Host.Client.Run.WebViews = Views;
        Host.Start(moduleCode: Scripts);
        var root = new SceneObject("UI Root") { Tag = "GuiOne" };
        root.AddComponent<UIRoot>();
        var activity = new SceneObject("Activity");
        activity.Transform.SetParent(root.Transform, false);
        var topLeft = new SceneObject("TopLeft");
        topLeft.Transform.SetParent(activity.Transform, false);
        topLeft.Transform.LocalPosition = new Vector3(-Width / 2f, Height / 2f, 0);
        var bottomRight = new SceneObject("BottomRight");
        bottomRight.Transform.SetParent(activity.Transform, false);
        bottomRight.Transform.LocalPosition = new Vector3(Width / 2f, -Height / 2f, 0);
        View = activity.AddComponent<ExchangeWebView>();
        View.topLeft = topLeft;
        View.bottomRight = bottomRight;
        View.LuaCodeName = "ActivityPage";
        Host.Step();
    }

    public HeadlessBackend Display { get; }
    public ScriptHost Host { get; }
    public WebServer Web { get; }
    public WebViewHost Views { get; }
    public ExchangeWebView View { get; }
    public List<string> Browsed { get; } = [];
    public string ProfileFolder => _folder.File("profile");
    public InjectedInput Input => Host.Client.Engine.Input;

    public string PageUrl => Web.BaseUrl + DemoActivity.Path;

    public IReadOnlyList<string> Calls
    {
        get
        {
            var text = (string)Host.Lua.getLuaState()!.DoString("return table.concat(calls, string.char(10))")![0]!;
            return text.Length == 0 ? [] : text.Split('\n');
        }
    }

    /// <summary>The picture the view shows now.</summary>
    public Image? Shown => SceneObject.Find("WebViewSurface")?.GetComponent<UITexture>()?.MainTexture?.Image;

    /// <summary>Clicks the screen pixel of the page pixel (x, y).</summary>
    public void ClickPage(int x, int y)
    {
        Input.MoveMouse(new Vector2(Left + x, Top + y));
        Host.Step();
        Input.PressMouse();
        Host.Step();
        Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Steps frames in real time (the browser works in real time) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what) => Host.StepUntil(condition, what);

    public void Dispose()
    {
        Host.Dispose();
        Views.Dispose();
        Web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }
}
