/*
 * Checks which children WrapGrid leaves active as a list scrolls. Build makes a clipped scroll
 * view with 50 items and adds the grid component last; a test then moves the content or the clip,
 * steps the scene, and compares Shown with an inclusive Range of item numbers. An item is shown
 * when its position lies strictly inside the clip extended by 100 at both ends of the scrolling
 * axis.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class WrapGridTests : IDisposable
{
    const int Count = 50, Spacing = 50;

    readonly UIScene _scene = new();
    /// <summary>
    /// These stay null until Build runs, so a test has to call it before anything else.
    /// </summary>
    UIPanel _panel = null!;
    UIScrollView _scroll = null!;
    SceneObject _grid = null!;

    public void Dispose() => _scene.Dispose();

    /// <summary>A 400 x 300 clipping panel at the screen centre whose content "Grid" holds items 50 apart from 0.</summary>
    void Build(UIScrollMovement movement, float gridScale = 1)
    {
        var list = new SceneObject("List");
        list.Transform.SetParent(_scene.RootObject.Transform, false);
        _panel = list.AddComponent<UIPanel>();
        (_panel.Clipping, _panel.ClipSize) = (true, new Vector2(400, 300));
        // The restriction is off so that MoveContent shifts the list by exactly the amount given,
        // even past its ends.
        _scroll = list.AddComponent<UIScrollView>();
        (_scroll.Movement, _scroll.RestrictWithinPanel) = (movement, false);
        _grid = new SceneObject("Grid");
        _grid.Transform.SetParent(list.Transform, false);
        _grid.Transform.LocalScale = new Vector3(gridScale, gridScale, 1);
        // Added out of name order: the grid sorts them.
        foreach (int i in Enumerable.Range(0, Count).Reverse())
        {
            var item = new SceneObject("Item" + i.ToString("D2"));
            item.Transform.SetParent(_grid.Transform, false);
            item.Transform.LocalPosition = movement == UIScrollMovement.Horizontal ? new Vector3(i * Spacing, 0, 0) : new Vector3(0, -i * Spacing, 0);
            var widget = item.AddComponent<UISprite>();
            (widget.Width, widget.Height) = (40, 40);
            // The collider is what the pointer hits in the test that presses an item.
            item.AddComponent<UICollider>();
        }
        // Comes after the items exist, since a child added later is not managed until
        // CollectChildren is called.
        _grid.AddComponent<WrapGrid>();
        _scene.Step();
    }

    SceneObject Item(int i) => _grid.Transform.Find("Item" + i.ToString("D2"))!.SceneObject;

    int[] Shown() => [.. Enumerable.Range(0, Count).Where(i => Item(i).ActiveSelf)];

    static int[] Range(int first, int last) => [.. Enumerable.Range(first, last - first + 1)];

    /// <summary>
    /// With items 50 apart, the vertical band at rest is 150 + 100 = 250, so item 4 at -200 is in.
    /// At twice the size it is 75 + 100 = 175: item 3 at -150 is in, item 4 at -200 is out.
    /// </summary>
    public static TheoryData<UIScrollMovement, float, float, int, int> Bands => new()
    {
        // Vertical: the band is y in (-250, 250); the item at exactly -250 is out.
        { UIScrollMovement.Vertical, 1, 0, 0, 4 },
        // Moved up by 1000: the band is (-1250, -750) in the grid's units.
        { UIScrollMovement.Vertical, 1, 1000, 16, 24 },
        // Horizontal: x in (-300, 300), then moved left by 1000: (700, 1300), both ends out.
        { UIScrollMovement.Horizontal, 1, 0, 0, 5 },
        { UIScrollMovement.Horizontal, 1, -1000, 15, 25 },
        // A grid at twice the size: the clip is (-75, 75) in its units, the margin stays 100.
        { UIScrollMovement.Vertical, 2, 0, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Exactly_the_children_inside_the_band_are_shown(UIScrollMovement movement, float scale, float move, int first, int last)
    {
        Build(movement, scale);

        _scroll.MoveContent(movement == UIScrollMovement.Horizontal ? new Vector2(move, 0) : new Vector2(0, move));
        _scene.Step();

        Assert.Equal(Range(first, last), Shown());
    }

    [Fact]
    public void Moving_the_clip_culls_again()
    {
        Build(UIScrollMovement.Vertical);

        // Lowering the clip by 1000 gives the same band as raising the content by 1000, so the
        // same items are expected.
        _panel.ClipOffset = new Vector2(0, -1000);
        _scene.Step();

        Assert.Equal(Range(16, 24), Shown());
    }

    [Fact]
    public void A_pressed_child_stays_until_let_go_and_the_list_moves_again()
    {
        Build(UIScrollMovement.Vertical);
        _scene.MoveTo(Item(2));
        _scene.Input.PressMouse();
        _scene.Step();

        _scroll.MoveContent(new Vector2(0, 1000));
        _scene.Step();
        var whilePressed = Shown();
        _scene.Input.ReleaseMouse();
        _scene.Step();
        // One unit more makes the band (-1251, -751). That triggers the culling that drops item 2,
        // and item 25 at -1250 comes in.
        _scroll.MoveContent(new Vector2(0, 1));
        _scene.Step();

        Assert.Equal([2, .. Range(16, 24)], whilePressed);
        Assert.Equal(Range(16, 25), Shown());
    }

    [Fact]
    public void A_rebuilt_list_is_taken_again()
    {
        Build(UIScrollMovement.Vertical);
        var late = new SceneObject("Item50");
        late.Transform.SetParent(_grid.Transform, false);
        // Level with Item40, so it is inside the band after the move and active whether or not the
        // grid knows it. Only its switching off after the move back proves that it was taken.
        // Shown covers items 0 to 49, hence the separate checks.
        late.Transform.LocalPosition = new Vector3(0, -2000, 0);

        _scroll.MoveContent(new Vector2(0, 2000));
        _scene.Step();
        bool culledBefore = late.ActiveSelf;
        _grid.GetComponent<WrapGrid>()!.CollectChildren();

        Assert.True(culledBefore);
        Assert.Equal(Range(36, 44), Shown());
        Assert.True(late.ActiveSelf);
        _scroll.MoveContent(new Vector2(0, -2000));
        _scene.Step();
        Assert.False(late.ActiveSelf);
    }
}
