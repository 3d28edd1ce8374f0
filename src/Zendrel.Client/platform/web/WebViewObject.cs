using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// The native web view of the window: a page laid over the screen inside margins (top, bottom, left, right, in
/// screen pixels), drawn as a texture on a surface above the object's UI, with the pointer and keyboard passed to
/// it. Where the run draws no pages, or the page's browser has gone, the address opens in the system's browser.
/// </summary>
public class WebViewObject : Behaviour
{
    /// <summary>Above every widget of the demo content.</summary>
    public const int SurfaceDepth = 10000;

    public int MarginTop, MarginBottom, MarginLeft, MarginRight;

    IWebPage? _page;
    string? _url;
    SceneObject? _surface;
    UITexture? _picture;
    Texture2D? _frame;
    (int Width, int Height, int Top, int Bottom, int Left, int Right) _placed;
    Vector2 _lastPointer;

    /// <summary>A message the page posted.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>A line the page wrote to its console (message, source).</summary>
    public event Action<string, string>? ConsoleMessage;

    /// <summary>The address went to the system's browser instead (true when it opened there).</summary>
    public event Action<string, bool>? OpenedInBrowser;

    public bool IsVisible { get; private set; }

    /// <summary>The page shown, while one is.</summary>
    public IWebPage? Page => _page;

    /// <summary>The page's size in pixels: the screen inside the margins.</summary>
    public (int Width, int Height) PageSize =>
        (Math.Max(1, Screen.Width - MarginLeft - MarginRight), Math.Max(1, Screen.Height - MarginTop - MarginBottom));

    public void SetMargins(int top, int bottom, int left, int right) =>
        (MarginTop, MarginBottom, MarginLeft, MarginRight) = (top, bottom, left, right);

    public void Show()
    {
        IsVisible = true;
        Surface().SetActive(true);
        Place();
        if (_url != null && _page == null) Open(_url);
    }

    public void LoadURL(string url)
    {
        _url = url;
        if (_page != null && WebViewHost.IsWebAddress(url)) _page.Navigate(url);
        else if (_page != null) ToBrowser(url);
        else if (IsVisible) Open(url);
    }

    /// <summary>Hides the view and closes its page.</summary>
    public void Close()
    {
        IsVisible = false;
        _url = null;
        _page?.Dispose();
        _page = null;
        _surface?.SetActive(false);
        // The next page starts blank, not with this one's last frame.
        if (_frame is { Width: > Blank.Size } frame) frame.SetImage(Blank.Image());
    }

    void Open(string url)
    {
        var (width, height) = PageSize;
        _page = ClientRun.Current.WebViews?.OpenPage(url, width, height);
        if (_page == null) ToBrowser(url);
    }

    void ToBrowser(string url)
    {
        var opened = ClientRun.Current.WebViews?.OpenInBrowser(url) ?? false;
        Log.Info("web view: " + url + (opened ? " opened in the system's browser" : " could not be opened"));
        Close();
        OpenedInBrowser?.Invoke(url, opened);
    }

    SceneObject Surface()
    {
        if (_surface != null) return _surface;
        _surface = new SceneObject("WebViewSurface");
        _surface.Transform.SetParent(SceneObject.Transform, false);
        _picture = _surface.AddComponent<UITexture>();
        _picture.Depth = SurfaceDepth;
        _frame = new Texture2D(Blank.Image(), "WebView");
        _picture.MainTexture = _frame;
        _surface.AddComponent<UICollider>();
        _surface.AddComponent<WebViewSurface>().Owner = this;
        return _surface;
    }

    /// <summary>What shows until a page's first frame: white.</summary>
    static class Blank
    {
        public const int Size = 4;

        public static Image Image()
        {
            var image = new Image(Size, Size);
            image.Fill(Color.White);
            return image;
        }
    }

    /// <summary>Lays the surface over the margins' rectangle, in the local units of this object.</summary>
    void Place()
    {
        var placed = (Screen.Width, Screen.Height, MarginTop, MarginBottom, MarginLeft, MarginRight);
        if (placed == _placed || _picture?.Root is not { } root) return;
        _placed = placed;
        var parent = SceneObject.Transform;
        var topLeft = root.ScreenToLocal(parent, new Vector2(MarginLeft, MarginTop), Screen.Width, Screen.Height);
        var bottomRight = root.ScreenToLocal(parent, new Vector2(Screen.Width - MarginRight, Screen.Height - MarginBottom), Screen.Width, Screen.Height);
        _surface!.Transform.LocalPosition = new Vector3((topLeft + bottomRight) / 2, 0);
        _picture.Width = MathF.Abs(bottomRight.X - topLeft.X);
        _picture.Height = MathF.Abs(topLeft.Y - bottomRight.Y);
        var (width, height) = PageSize;
        _page?.Resize(width, height);
    }

    protected override void Update()
    {
        if (!IsVisible || _page == null) return;
        if (_page.IsGone)
        {
            Log.Warning("web view: the page's browser has gone");
            ToBrowser(_url!);
            return;
        }
        Place();
        if (_page.TakeFrame() is { } image) _frame!.SetImage(image);
        while (_page != null && _page.TryTakeMessage(out var message)) MessageReceived?.Invoke(message);
        while (_page != null && _page.TryTakeConsoleMessage(out var line, out var source)) ConsoleMessage?.Invoke(line, source);
    }

    protected override void OnDestroy() => Close();

    /// <summary>A screen pixel in page pixels.</summary>
    Vector2 ToPage(Vector2 screen) => screen - new Vector2(MarginLeft, MarginTop);

    internal void Pressed(bool down)
    {
        var at = ToPage(Input.MousePosition);
        if (down) _page?.MousePressed(at.X, at.Y);
        else _page?.MouseReleased(at.X, at.Y);
    }

    internal void Scrolled(float delta)
    {
        var at = ToPage(Input.MousePosition);
        _page?.Wheel(at.X, at.Y, -delta * 100);
    }

    /// <summary>Passes a moved pointer over the page and, while the surface has the keyboard, what was typed.</summary>
    internal void Follow(bool hovered, bool selected)
    {
        if (_page == null) return;
        var pointer = Input.MousePosition;
        if (hovered && pointer != _lastPointer)
        {
            var at = ToPage(pointer);
            _page.MouseMoved(at.X, at.Y, Input.GetMouseButton(MouseButton.Left));
        }
        _lastPointer = pointer;
        if (!selected) return;
        if (Input.InputString is { Length: > 0 } typed) _page.InsertText(typed);
        foreach (var key in Keys)
            if (Input.GetKeyDown(key)) _page.KeyPressed(key);
    }

    static readonly Key[] Keys = [Key.Enter, Key.Backspace, Key.Tab, Key.Delete, Key.Left, Key.Up, Key.Right, Key.Down, Key.Home, Key.End, Key.PageUp, Key.PageDown];
}
