using System.Collections;
using System.Globalization;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Physics;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Shows a web page (the redemption page or its record) in the web view of this object, over the UI rectangle
/// between two corner objects of the template. The page's messages, and a page sent to the system's browser instead,
/// are told to the script module <see cref="LuaCodeName"/> ("OnWebMessage"(text), "OnWebViewInBrowser"(url, opened)).
/// </summary>
[LuaBind]
public class ExchangeWebView : Behaviour
{
    public enum ShowKind { none = 0, ex = 1, exRecord = 2 }

    /// <summary>End-of-frame waits before a requested page is shown.</summary>
    public const int ShowDelayFrames = 30;
    /// <summary>What <see cref="setWebViewPosition"/> takes off the mask's rectangle at the top and the bottom.</summary>
    const int MaskInset = 100;

    public SceneObject? topLeft;
    public SceneObject? bottomRight;
    public SceneObject? mask;
    /// <summary>The script module told about the page.</summary>
    public string LuaCodeName = "";
    public ShowKind show;
    public bool isShow;

    WebViewObject? webView;
    bool enabledBefore;

    [LuaHide]
    public ExchangeWebView() { }

    /// <summary>The web view of this object.</summary>
    public WebViewObject WebView => webView ??= Hooked(GetComponent<WebViewObject>() ?? SceneObject.AddComponent<WebViewObject>());

    WebViewObject Hooked(WebViewObject view)
    {
        view.MessageReceived += message => Tell("OnWebMessage", message);
        view.OpenedInBrowser += (url, opened) => Tell("OnWebViewInBrowser", url, opened);
        return view;
    }

    protected override void Awake() => _ = WebView;

    protected override void OnEnable()
    {
        if (enabledBefore) return;
        enabledBefore = true;
        setWebViewPosition2();
    }

    protected override void OnDisable()
    {
        WebView.Close();
        show = ShowKind.none;
        isShow = false;
    }

    public void ShowExURL(string url) => Request(url, ShowKind.ex);

    public void ShowRecordURL(string url) => Request(url, ShowKind.exRecord);

    void Request(string url, ShowKind kind)
    {
        Log.Info("url:" + url);
        WebView.Close();
        show = kind;
        StartCoroutine(ShowLater(url));
    }

    IEnumerator ShowLater(string url)
    {
        for (int i = 0; i < ShowDelayFrames; i++) yield return new WaitForEndOfFrame();
        setWebViewPosition2();
        WebView.Show();
        WebView.LoadURL(url);
        isShow = true;
    }

    /// <summary>Margins from the two corner objects' screen points.</summary>
    public void setWebViewPosition2()
    {
        if (topLeft == null || bottomRight == null || RootOf(SceneObject) is not { } root)
        {
            Log.Warning("ExchangeWebView: no corners under a UI root to place the web view by");
            return;
        }
        var tl = ScreenPoint(root, topLeft);
        var br = ScreenPoint(root, bottomRight);
        Log.Info("topLeft:" + Text(tl) + "  bottomRight:" + Text(br));
        SetMargins(Screen.Height - tl.Y, br.Y, tl.X, Screen.Width - br.X);
    }

    /// <summary>Margins from the mask's screen point and box, less the inset at the top and the bottom.</summary>
    public void setWebViewPosition()
    {
        if (mask == null || RootOf(mask) is not { } root)
        {
            Log.Warning("ExchangeWebView: no mask under a UI root to place the web view by");
            return;
        }
        var p = ScreenPoint(root, mask);
        var scale = root.ScaleFor(Screen.Width, Screen.Height);
        var box = mask.GetComponent<BoxCollider>() is { } collider
            ? new Vector2(collider.Size.X, collider.Size.Y)
            : mask.GetComponent<UIWidget>() is { } widget ? new Vector2(widget.Width, widget.Height) : Vector2.Zero;
        var size = box * scale;
        var lt = new Vector2(p.X - size.X / 2, p.Y + size.Y / 2);
        var rb = new Vector2(p.X + size.X / 2, p.Y - size.Y / 2);
        Log.Info("pos1:" + Text(p) + "  size:" + Text(size));
        Log.Info("poslt:" + Text(lt) + "  posrb:" + Text(rb));
        SetMargins(Screen.Height - lt.Y - MaskInset, rb.Y - MaskInset, lt.X, Screen.Width - rb.X);
    }

    void SetMargins(float top, float bottom, float left, float right)
    {
        Log.Info("Screen.height:" + Screen.Height.ToString(CultureInfo.InvariantCulture) + "  Screen.width:" + Screen.Width.ToString(CultureInfo.InvariantCulture));
        var margins = ((int)top, (int)bottom, (int)left, (int)right);
        Log.Info("top:" + margins.Item1.ToString(CultureInfo.InvariantCulture));
        Log.Info("bottom:" + margins.Item2.ToString(CultureInfo.InvariantCulture));
        Log.Info("left:" + margins.Item3.ToString(CultureInfo.InvariantCulture));
        Log.Info("right:" + margins.Item4.ToString(CultureInfo.InvariantCulture));
        WebView.SetMargins(margins.Item1, margins.Item2, margins.Item3, margins.Item4);
    }

    /// <summary>The object's screen point with Y up from the bottom of the screen.</summary>
    static Vector2 ScreenPoint(UIRoot root, SceneObject target)
    {
        var down = root.ToScreen(root.DesignPosition(target.Transform), Screen.Width, Screen.Height);
        return new Vector2(down.X, Screen.Height - down.Y);
    }

    static UIRoot? RootOf(SceneObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIRoot>() is { } root) return root;
        return null;
    }

    static string Text(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1})");

    void Tell(string function, params object?[] args)
    {
        if (LuaCodeName.Length == 0) Log.Warning("ExchangeWebView: no script module to tell " + function);
        else Util.CallMethod(LuaCodeName, function, args);
    }
}
