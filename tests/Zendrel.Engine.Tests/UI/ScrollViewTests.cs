/*
 * Exercises a clipped vertical scroll view through drags, momentum, the spring at its bounds, the
 * mouse wheel and centring on a row. The constructor builds the view and logs its start, finish
 * and stop events in _events. Tests then move the pointer, step frames and read ContentY, which
 * grows as the content moves up.
 */
using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

/// <summary>A 400x300 vertical scroll view holding ten 380x80 rows, 100 apart, the first at the top edge.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly UIScrollView _view;
    private readonly Transform _content;
    private readonly List<string> _events = [];

    public ScrollViewTests()
    {
        var view = _ui.Box("view", Vector2.Zero, width: 400, height: 300);
        var panel = view.SceneObject.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize) = (true, new Vector2(400, 300));
        _view = view.SceneObject.AddComponent<UIScrollView>();
        var content = new SceneObject("content");
        content.Transform.SetParent(view.Transform, false);
        _content = content.Transform;
        _view.Content = _content;
        for (int i = 0; i < 10; i++)
        {
            // Row 0 is centred at 110, so its top is at 150, the view's top edge. Row 9 ends at
            // -790 - 40 = -830, which makes the content 980 high and lets it scroll from 0 to 980
            // - 300 = 680.
            var row = _ui.Box("row" + i, new Vector2(0, 110 - 100 * i), width: 380, height: 80, parent: _content);
            row.SceneObject.AddComponent<UIDragScrollView>();
        }
        _view.OnDragStarted += () => _events.Add("started");
        _view.OnDragFinished += () => _events.Add("finished");
        _view.OnStoppedMoving += () => _events.Add("stopped");
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    private float ContentY => _content.LocalPosition.Y;

    [Fact]
    public void Slow_drag_moves_the_content_along_its_axis_only_and_reports_start_and_finish()
    {
        _ui.Drag(new Vector2(0, 0), new Vector2(80, 200), steps: 4, release: false);
        // Holding the pointer still before the release lets the drag's speed die away, so the
        // content stays at 200 without coasting.
        _ui.Step(5);
        _ui.Release();
        _ui.Step(30);
        Assert.Equal(0, _content.LocalPosition.X);
        Assert.Equal(200, ContentY, 1);
        Assert.Equal(["started", "finished", "stopped"], _events);
    }

    [Fact]
    public void Released_content_keeps_its_momentum_slows_down_and_stops()
    {
        // Covers 200 units in four frames of 1/30 s, about 1500 units a second, and releases
        // without a pause so that the speed carries over.
        _ui.Drag(new Vector2(0, -100), new Vector2(0, 100), steps: 4, release: false, dt: 1 / 30f);
        float atRelease = ContentY;
        _ui.Input.ReleaseMouse();
        _ui.Step(1, 1 / 30f);
        var positions = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _ui.Step(1, 1 / 30f);
            positions.Add(ContentY);
        }
        Assert.True(positions[0] > atRelease);
        // Compares two spans of five frames, the later one having to be shorter.
        Assert.True(positions[10] - positions[5] < positions[5] - positions[0], "momentum slows down");
        Assert.Equal(positions[^1], positions[^2]);
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Assert.Equal("stopped", _events[^1]);
    }

    [Fact]
    public void Content_pulled_past_its_bounds_gives_way_by_half_and_springs_back()
    {
        _ui.Drag(new Vector2(0, 0), new Vector2(0, -100), steps: 4, release: false);
        // The range fits a first step of 25 taken in full from the edge and three more halved: 25
        // + 3 × 12.5 = 62.5.
        Assert.InRange(ContentY, -65, -55);
        _ui.Release();
        _ui.Step(40, 1 / 30f);
        Assert.Equal(0, ContentY, 1);

        _ui.Drag(new Vector2(0, 0), new Vector2(0, 2000), steps: 10);
        _ui.Step(60, 1 / 30f);
        Assert.Equal(980 - 300, ContentY, 1);
    }

    [Fact]
    public void Mouse_wheel_scrolls_within_the_bounds()
    {
        _ui.MoveTo(Vector2.Zero);
        _ui.Input.Scroll(-2);
        _ui.Step();
        // Two notches give 120, or 60 units a notch; the 10 notches back would reach -480 and are
        // held at 0.
        Assert.Equal(120, ContentY, 1);
        _ui.Input.Scroll(10);
        _ui.Step();
        Assert.Equal(0, ContentY, 1);
    }

    [Fact]
    public void Centre_on_child_springs_the_nearest_row_to_the_middle_when_a_drag_ends()
    {
        var centre = _content.SceneObject.AddComponent<UICenterOnChild>();
        SceneObject? reported = null;
        centre.OnCenter += row => reported = row;
        _ui.Step();
        _ui.Drag(new Vector2(0, 0), new Vector2(0, 130), steps: 4);
        _ui.Step(60, 1 / 30f);
        // With the content at 130, row 2 is at -90 + 130 = 40 and row 3 at -60, so row 2 is nearer
        // the middle. Centring it takes an offset of 90.
        Assert.Equal("row2", reported?.Name);
        Assert.Same(reported, centre.CenteredObject);
        Assert.Equal(90, ContentY, 1);
    }
}
