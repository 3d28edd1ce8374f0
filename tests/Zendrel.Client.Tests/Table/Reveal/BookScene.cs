/*
 * Builds a working Book on a headless UI for the tests beside it. The constructor hangs pages,
 * masks and shadows under one panel, hands them to the Book and steps the UI once, so a caller
 * gets a book that is already set up. The helpers convert between book, screen and world space so
 * that tests can place the pointer and read back where elements lie. Disposing the scene disposes
 * its UI.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests.Table.Reveal;

/// <summary>An 800 x 600 book centred on the headless UI root, its pages solid colours, as a scene lays one out.</summary>
public sealed class BookScene : IDisposable
{
    public const float PanelWidth = 800, PanelHeight = 600;

    public BookScene(int pages = 6, int currentPage = 0)
    {
        var panelObject = new SceneObject("BookPanel");
        panelObject.Transform.SetParent(Ui.RootObject.Transform, false);
        var panel = panelObject.AddComponent<UITexture>();
        (panel.Width, panel.Height, panel.Color) = (PanelWidth, PanelHeight, Color.FromFloats(0, 0, 0, 0));
        panelObject.AddComponent<UIPanel>();

        UITexture Page(string name, float x)
        {
            var page = Element(name, panelObject).AddComponent<UITexture>();
            (page.Width, page.Height, page.PivotPoint) = (PanelWidth / 2, PanelHeight, Vector2.Zero);
            // The zero pivot makes this position the lower left corner: LeftNext spans x -400 to 0
            // and RightNext 0 to 400, both y -300 to 300.
            page.Transform.LocalPosition = new Vector3(x, -PanelHeight / 2, 0);
            return page;
        }
        UIPanel Mask(string name)
        {
            var mask = Element(name, panelObject).AddComponent<UIPanel>();
            mask.Clipping = true;
            return mask;
        }
        var leftNext = Page("LeftNext", -PanelWidth / 2);
        var rightNext = Page("RightNext", 0);
        var nextClip = Mask("NextPageClip");
        var clip = Mask("ClippingPlane");
        var left = Page("Left", 0);
        var right = Page("Right", 0);
        var shadow = Element("Shadow", panelObject).AddComponent<UITexture>();
        var shadowLtr = Element("ShadowLTR", panelObject).AddComponent<UITexture>();

        Book = panelObject.AddComponent<Book>();
        (Book.BookPanel, Book.LeftNext, Book.RightNext, Book.Left, Book.Right) = (panel, leftNext, rightNext, left, right);
        (Book.ClippingPlane, Book.NextPageClip, Book.Shadow, Book.ShadowLTR) = (clip, nextClip, shadow, shadowLtr);
        Book.background = Background;
        // Each page is its own texture object, so a test can tell pages apart by reference
        // although they are all white.
        Book.bookPages = [.. Enumerable.Range(0, pages).Select(i => Solid("page" + i))];
        Book.currentPage = currentPage;
        // The step comes last because the book's set-up reads the panel, pages and masks assigned
        // above.
        Ui.Step();
    }

    /// <summary>
    /// Initialised before the constructor body runs, which already needs its root object.
    /// </summary>
    public UIScene Ui { get; } = new();
    public Book Book { get; }
    public Texture2D Background { get; } = Solid("background");

    /// <summary>
    /// Valid from 0 to the page count less one; past either end tests compare with Background
    /// instead.
    /// </summary>
    public Texture2D Page(int index) => Book.bookPages[index]!;

    static SceneObject Element(string name, SceneObject parent)
    {
        var element = new SceneObject(name);
        element.Transform.SetParent(parent.Transform, false);
        return element;
    }

    static Texture2D Solid(string name)
    {
        var image = new Image(4, 4);
        image.Fill(Color.White);
        return new Texture2D(image, name);
    }

    /// <summary>Where a book point lies on the headless screen.</summary>
    public Vector2 Screen(Vector3 book) =>
        Ui.Root.ToScreen(new Vector2(book.X, book.Y), Ui.Display.Width, Ui.Display.Height);

    /// <summary>The position of <paramref name="element"/> in book space.</summary>
    public Vector3 InBook(Component element) => Book.transformPoint(element.Transform.Position);

    /// <summary>The turn of <paramref name="element"/> in degrees, from -180 to 180.</summary>
    public static float Degrees(Component element)
    {
        // The rotated X axis gives the angle: a quarter turn maps it to (0, 1), and Atan2 gives 90
        // degrees. The factor converts radians to degrees.
        var x = Vector3.Transform(Vector3.UnitX, element.Transform.Rotation);
        return MathF.Atan2(x.Y, x.X) * 57.29578f;
    }

    public void Dispose() => Ui.Dispose();
}
