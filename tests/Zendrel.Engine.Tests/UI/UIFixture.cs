using System.Numerics;
using Zendrel.Engine.Input;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

/// <summary>
/// A headless host with one UI root on a 1280x720 display (drawn each frame only when <c>render</c> is set),
/// or one drawn in the real window (<see cref="InWindow"/>), with pointer and keyboard helpers in design units.
/// </summary>
public sealed class UIFixture : IDisposable
{
    public static readonly Font Font = DemoFont.Create();

    public UIFixture(int width = 1280, int height = 720, bool render = false)
        : this(new HeadlessBackend(width, height), render) { }

    private UIFixture(IRenderBackend backend, bool render)
    {
        Backend = backend;
        Host = new TestHost(backend as IDisplay, render ? new SceneRenderer(backend) : null);
        Fonts.Default = Font;
        RootObject = new SceneObject("UI Root");
        Root = RootObject.AddComponent<UIRoot>();
    }

    /// <summary>A fixture drawn in the tests' one real window; skips the test when there is no display.</summary>
    public static UIFixture InWindow(string title) => new(SharedWindow.Get(title), render: true);

    public IRenderBackend Backend { get; }
    public HeadlessBackend Headless => (HeadlessBackend)Backend;
    public TestHost Host { get; }
    public SceneObject RootObject { get; }
    public UIRoot Root { get; }
    public InjectedInput Input => Host.Input;

    public void Step(int frames = 1, float dt = 0.1f) => Host.Step(frames, dt);

    /// <summary>A solid-colour widget; with a collider unless told otherwise.</summary>
    public UITexture Box(string name, Vector2 position, float width = 100, float height = 100, int depth = 0,
        Transform? parent = null, bool collider = true, Color? color = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent ?? RootObject.Transform, false);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        var box = obj.AddComponent<UITexture>();
        (box.Width, box.Height, box.Depth, box.Color) = (width, height, depth, color ?? Color.White);
        if (collider) obj.AddComponent<UICollider>();
        return box;
    }

    public Vector2 ScreenOf(Vector2 design) => Root.ToScreen(design, Backend.Width, Backend.Height);

    public void MoveTo(Vector2 design)
    {
        Input.MoveMouse(ScreenOf(design));
        Step();
    }

    public void Press(Vector2 design)
    {
        Input.MoveMouse(ScreenOf(design));
        Input.PressMouse();
        Step();
    }

    public void Release()
    {
        Input.ReleaseMouse();
        Step();
    }

    public void Click(Vector2 design)
    {
        Press(design);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, optionally releasing.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true, float dt = 0.1f)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveMouse(ScreenOf(Vector2.Lerp(from, to, i / (float)steps)));
            Step(1, dt);
        }
        if (release) Release();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Tap(Key key, params Key[] held)
    {
        foreach (var k in held) Input.Press(k);
        Input.Press(key);
        Step();
        Input.Release(key);
        foreach (var k in held) Input.Release(k);
        Step();
    }

    public Image Shot()
    {
        Step(1, 0);
        return Backend.CaptureScreen();
    }

    public void Dispose()
    {
        Host.Dispose();
        Fonts.Default = null;
    }
}
