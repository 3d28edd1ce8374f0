using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Bench.Table;

/// <summary>
/// One 1/30 s headless frame while the player drags: the rub card's lift following the pointer, or the book's page
/// following it with its fold, masks and shadow. The anchor is the same frame with the pointer held still and the
/// component idle (nothing pressed).
/// </summary>
[MemoryDiagnoser]
public class RevealDragBenchmark
{
    public enum Reveal { RubCard, Book }

    EngineHost _host = null!;
    ClientRun _run = null!;
    InjectedInput _input = null!;
    Vector2 _from, _to;
    int _frame;

    [Params(Reveal.RubCard, Reveal.Book)]
    public Reveal Component { get; set; }

    [Params(true, false)]
    public bool Dragging { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _run = ClientRun.Begin();
        _input = new InjectedInput();
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), Input = _input, Display = new HeadlessBackend(1280, 720) });
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        if (Component == Reveal.RubCard) BuildCard(root);
        else BuildBook(root);
        _input.MoveMouse(_from);
        _host.Step(2, 1f / 30);
        if (!Dragging) return;
        _input.PressMouse();
        _host.Step(1, 1f / 30);
        if (Component == Reveal.Book) SceneObject.FindObjectOfType<Book>()!.DragRightPageToPoint(new Vector3(150, -250, 0));
    }

    void BuildCard(SceneObject root)
    {
        var card = new SceneObject("Card");
        card.Transform.SetParent(root.Transform, false);
        card.Transform.LocalPosition = new Vector3(-90, -120, 0);
        card.Transform.LocalScale = new Vector3(18);
        card.AddComponent<UITexture>().Color = Color.FromFloats(0, 0, 0, 0);
        card.AddComponent<UICollider>();
        card.AddComponent<MeshRenderer>().SharedMaterial = new Material("Zendrel/CardCurl");
        card.AddComponent<RubCard>();
        // Sideways to and fro across the card, never as far as the reveal.
        (_from, _to) = (new Vector2(600, 360), new Vector2(800, 360));
    }

    void BuildBook(SceneObject root)
    {
        var panelObject = new SceneObject("BookPanel");
        panelObject.Transform.SetParent(root.Transform, false);
        var panel = panelObject.AddComponent<UITexture>();
        (panel.Width, panel.Height) = (800, 600);
        panelObject.AddComponent<UIPanel>();
        T Element<T>(string name) where T : Component, new()
        {
            var element = new SceneObject(name);
            element.Transform.SetParent(panelObject.Transform, false);
            return element.AddComponent<T>();
        }
        var book = panelObject.AddComponent<Book>();
        (book.BookPanel, book.LeftNext, book.RightNext) = (panel, Element<UITexture>("LeftNext"), Element<UITexture>("RightNext"));
        (book.NextPageClip, book.ClippingPlane) = (Element<UIPanel>("NextPageClip"), Element<UIPanel>("ClippingPlane"));
        (book.Left, book.Right, book.Shadow, book.ShadowLTR) = (Element<UITexture>("Left"), Element<UITexture>("Right"), Element<UITexture>("Shadow"), Element<UITexture>("ShadowLTR"));
        book.ClippingPlane.Clipping = book.NextPageClip.Clipping = true;
        book.bookPages = [.. Enumerable.Range(0, 6).Select(i => new Texture2D(new Image(4, 4), "page" + i))];
        // The corner dragged up and down the right page, the fold swinging with it.
        (_from, _to) = (new Vector2(900, 600), new Vector2(700, 300));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _run.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        if (Dragging) _input.MoveMouse((_frame++ & 1) == 0 ? _to : _from);
        _host.Step(1, 1f / 30);
    }
}
