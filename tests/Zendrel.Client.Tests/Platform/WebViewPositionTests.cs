/*
 * Checks how the web view turns scene positions into pixel margins from the screen's edges, either
 * from two corner objects or from a mask's box collider. The constructor builds a UI root with the
 * view beneath it; each test then adds its marker objects, calls one positioning method and
 * compares margins and logged points. Screen points count upwards from the bottom, so a top margin
 * is the screen height less the point's y.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Physics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The web view's margins from its corner objects or its mask, on a 1920x1080 screen (the 1280x720 UI scaled 1.5).</summary>
public sealed class WebViewPositionTests : IDisposable
{
    readonly ScriptHost _host = new(new HeadlessBackend(1920, 1080));
    readonly SceneObject _root = new("UI Root");
    readonly ExchangeWebView _view;

    public WebViewPositionTests()
    {
        _host.Start();
        _root.AddComponent<UIRoot>();
        var activity = Child(_root, "Activity", Vector3.Zero);
        _view = activity.AddComponent<ExchangeWebView>();
    }

    public void Dispose() => _host.Dispose();

    static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }

    WebViewObject View => _view.WebView;

    [Fact]
    public void The_corners_give_the_margins_from_the_screens_edges()
    {
        // Design y 240 is 180 pixels below the top of a 1080-pixel screen: a screen point 900 up from the bottom.
        _view.topLeft = Child(_view.SceneObject, "TopLeft", new Vector3(-400, 240, 0));
        // At scale 1.5 this corner lands at x 960 + 600 = 1560 and y 540 - 450 = 90, giving a
        // right margin of 1920 - 1560 = 360 and a bottom margin of 90.
        _view.bottomRight = Child(_view.SceneObject, "BottomRight", new Vector3(400, -300, 0));

        _view.setWebViewPosition2();

        Assert.Equal((180, 90, 360, 360), (View.MarginTop, View.MarginBottom, View.MarginLeft, View.MarginRight));
        Assert.Contains("topLeft:(360.0, 900.0)  bottomRight:(1560.0, 90.0)", _host.Lines(LogKind.Info));
        Assert.Contains("Screen.height:1080  Screen.width:1920", _host.Lines(LogKind.Info));
        Assert.Equal((1200, 810), View.PageSize);
    }

    [Fact]
    public void The_mask_gives_its_box_less_the_inset_at_the_top_and_the_bottom()
    {
        var mask = Child(_root, "Mask", Vector3.Zero);
        mask.AddComponent<BoxCollider>().Size = new Vector3(400, 200, 1);
        _view.mask = mask;

        _view.setWebViewPosition();

        // The 400x200 box becomes 600x300 around (960, 540), so its top and bottom edges lie 390
        // from the screen's; the expected 290 is 100 less. The sides stay at 960 - 300 = 660.
        Assert.Equal((290, 290, 660, 660), (View.MarginTop, View.MarginBottom, View.MarginLeft, View.MarginRight));
        Assert.Contains("pos1:(960.0, 540.0)  size:(600.0, 300.0)", _host.Lines(LogKind.Info));
        Assert.Contains("poslt:(660.0, 690.0)  posrb:(1260.0, 390.0)", _host.Lines(LogKind.Info));
    }
}
