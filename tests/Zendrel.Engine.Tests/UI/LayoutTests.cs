/*
 * Checks what moves widgets without input: grids that place their children, springs, tweens and
 * the easing curves behind them. Each test has its own UIFixture and advances it by explicit
 * steps, so elapsed time is the step count times the step length and positions can be worked out
 * by hand. Nothing is rendered; the results are read from transforms, alphas and the enabled flags
 * of the components.
 */
using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class LayoutTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Cells are 100 by 50 and y falls from row to row. With two per line, Horizontal puts child 3
    /// in column 1 of row 1, at (100, -50), while Vertical fills a column first and puts child 2 at
    /// (100, 0). A limit of 0 never wraps. Center shifts the whole block by half its span, here
    /// (-50, 50), and the lone last child keeps to the left column.
    /// </summary>
    public static TheoryData<UIGridArrangement, int, UIPivot, float[]> Grids => new()
    {
        // x, y of children 0..4 flattened
        { UIGridArrangement.Horizontal, 0, UIPivot.TopLeft, [0, 0, 100, 0, 200, 0, 300, 0, 400, 0] },
        { UIGridArrangement.Horizontal, 2, UIPivot.TopLeft, [0, 0, 100, 0, 0, -50, 100, -50, 0, -100] },
        { UIGridArrangement.Vertical, 2, UIPivot.TopLeft, [0, 0, 0, -50, 100, 0, 100, -50, 200, 0] },
        { UIGridArrangement.Horizontal, 2, UIPivot.Center, [-50, 50, 50, 50, -50, 0, 50, 0, -50, -50] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Grid_places_children_in_cells(UIGridArrangement arrangement, int perLine, UIPivot pivot, float[] expected)
    {
        var gridObject = new SceneObject("grid");
        gridObject.Transform.SetParent(_ui.RootObject.Transform, false);
        for (int i = 0; i < 6; i++) _ui.Box("c" + i, new Vector2(999, 999), parent: gridObject.Transform);
        // An inactive child takes no cell: it must be missing from GetChildList and keep its 999.
        gridObject.Transform.GetChild(5).SceneObject.SetActive(false);
        var grid = gridObject.AddComponent<UIGrid>();
        (grid.Arrangement, grid.MaxPerLine, grid.Pivot, grid.CellWidth, grid.CellHeight) = (arrangement, perLine, pivot, 100, 50);
        _ui.Step();
        var actual = grid.GetChildList().SelectMany(c => new[] { c.LocalPosition.X, c.LocalPosition.Y }).ToArray();
        Assert.Equal(expected, actual);
        Assert.Equal(999, gridObject.Transform.GetChild(5).LocalPosition.X);
    }

    [Fact]
    public void Grid_sorts_by_name_and_lays_out_again_when_asked()
    {
        var gridObject = new SceneObject("grid");
        gridObject.Transform.SetParent(_ui.RootObject.Transform, false);
        foreach (var name in new[] { "b", "a" }) _ui.Box(name, Vector2.Zero, parent: gridObject.Transform);
        var grid = gridObject.AddComponent<UIGrid>();
        (grid.Sorted, grid.CellWidth) = (true, 100);
        _ui.Step();
        Assert.Equal(0, gridObject.Transform.Find("a")!.LocalPosition.X);
        // "0" sorts ahead of "a", so the new layout moves b from the second cell at 100 to the
        // third at 200.
        _ui.Box("0", Vector2.Zero, parent: gridObject.Transform);
        grid.RepositionNow = true;
        _ui.Step();
        Assert.Equal(200, gridObject.Transform.Find("b")!.LocalPosition.X);
    }

    [Fact]
    public void Spring_position_closes_the_gap_by_its_strength_and_reports_arrival_once()
    {
        var box = _ui.Box("box", Vector2.Zero);
        int finished = 0;
        var spring = SpringPosition.Begin(box.SceneObject, new Vector3(100, 0, 0), strength: 10);
        spring.OnFinished += () => finished++;
        _ui.Step(1, 0.1f);
        // The gap shrinks by exp(-strength * time), here exp(-1), which leaves about 36.8 of 100
        // and puts the box near 63.2.
        Assert.Equal(100 * (1 - MathF.Exp(-1)), box.Transform.LocalPosition.X, 2);
        _ui.Step(30, 0.1f);
        // X is compared exactly, so the spring has to land on the target, then switch itself off;
        // the many spare steps would show a second report.
        Assert.Equal((100f, 1, false), (box.Transform.LocalPosition.X, finished, spring.Enabled));
    }

    [Fact]
    public void Tweens_reach_their_targets_and_finish_once()
    {
        var box = _ui.Box("box", Vector2.Zero);
        int finished = 0;
        var move = TweenPosition.Begin(box.SceneObject, 1, new Vector3(200, 100, 0));
        move.Method = Ease.OutBack;
        move.OnFinished.Add(() => finished++);
        TweenScale.Begin(box.SceneObject, 0.5f, new Vector3(2, 2, 1));
        var fade = TweenAlpha.Begin(box.SceneObject, 0.5f, 0);
        // Half a second of delay and half a second of fading end at 1.0 s, so alpha is still
        // untouched at the first check.
        fade.Delay = 0.5f;
        fade.Play(true);
        // At 0.5 s the move is half way, where OutBack stands at about 1.09 and X near 217, and
        // the scale tween has just ended.
        _ui.Step(5, 0.1f);
        Assert.True(box.Transform.LocalPosition.X > 200, "out-back overshoots half way");
        Assert.Equal(new Vector3(2, 2, 1), box.Transform.LocalScale);
        Assert.Equal(1, box.Alpha);
        _ui.Step(8, 0.1f);
        Assert.Equal(new Vector3(200, 100, 0), box.Transform.LocalPosition);
        Assert.Equal(0, box.Alpha);
        Assert.Equal(1, finished);
        Assert.False(move.Enabled);
    }

    [Fact]
    public void Ping_pong_tween_runs_back_and_forth()
    {
        var box = _ui.Box("box", Vector2.Zero);
        var tween = box.SceneObject.AddComponent<TweenPosition>();
        (tween.From, tween.To, tween.Duration, tween.Style) = (Vector3.Zero, new Vector3(100, 0, 0), 1, UITweenStyle.PingPong);
        // After 1.5 s the tween has gone out and come half way back; after 2.5 s it is half way
        // out again. X is 50 both times, so only IsForward tells the two apart.
        _ui.Step(15, 0.1f);
        Assert.Equal(50, box.Transform.LocalPosition.X, 1);
        Assert.False(tween.IsForward);
        _ui.Step(10, 0.1f);
        Assert.Equal(50, box.Transform.LocalPosition.X, 1);
        Assert.True(tween.IsForward);
    }

    [Fact]
    public void Every_easing_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, Easing.Evaluate(ease, 0), 4);
            Assert.Equal(1, Easing.Evaluate(ease, 1), 4);
            // Time past the end is clamped, so 3 gives the same as 1.
            Assert.Equal(Easing.Evaluate(ease, 1), Easing.Evaluate(ease, 3));
        }
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 4);
        // The zero value of the enum has to behave as OutQuad, which is what an Ease left unset
        // gets.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.3f), Easing.Evaluate((Ease)0, 0.3f));
        // Back curves leave the range 0 to 1, so code that uses the result must not count on it.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
    }
}
