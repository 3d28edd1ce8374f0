/*
 * Checks that TableEffectMove shifts the window sideways by a fraction of the table's own
 * movement. The constructor hangs both under one effect object, and a test adds the component,
 * steps once, moves the table and steps again. That first step has to come before the move,
 * because the window is expected to follow the change since then and not the table's starting
 * offset of 500.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class TableEffectMoveTests : IDisposable
{
    readonly ClientHost _host = new();
    readonly SceneObject _effect = new("Effect");
    readonly SceneObject _table = new("Scroll View Table");
    readonly SceneObject _window = new("Window");

    public TableEffectMoveTests()
    {
        _effect.Transform.LocalPosition = new Vector3(300, 20, 0);
        _table.Transform.SetParent(_effect.Transform, false);
        _table.Transform.LocalPosition = new Vector3(500, 0, 0);
        _window.Transform.SetParent(_effect.Transform, false);
        _window.Transform.LocalPosition = new Vector3(50, 7, 0);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(-200, 40)]
    [InlineData(200, 60)]
    [InlineData(0, 50)]
    public void The_window_follows_the_table_by_a_twentieth(float tableMove, float windowX)
    {
        _effect.AddComponent<TableEffectMove>();
        _host.Step();

        // The table moves by 33 in y as well, but the window must keep its y of 7. In x, -200 / 20
        // = -10 takes it from 50 to 40.
        _table.Transform.LocalPosition += new Vector3(tableMove, 33, 0);
        _host.Step();

        Assert.Equal(new Vector3(windowX, 7, 0), _window.Transform.LocalPosition);
    }

    [Fact]
    public void The_window_comes_back_when_the_table_does_and_the_ratio_is_a_setting()
    {
        // The ratio divides: -200 / 4 = -50 brings the window from 50 to 0.
        _effect.AddComponent<TableEffectMove>().moveRatio = 4;
        _host.Step();

        _table.Transform.LocalPosition += new Vector3(-200, 0, 0);
        _host.Step();
        float moved = _window.Transform.LocalPosition.X;
        _table.Transform.LocalPosition += new Vector3(200, 0, 0);
        _host.Step();

        Assert.Equal(0, moved);
        Assert.Equal(50, _window.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_scrolled_table_moves_the_window_as_its_content_moves()
    {
        _table.AddComponent<UIPanel>().Clipping = true;
        var scroll = _table.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Horizontal;
        // With the restriction off, the scroll view does not pull the content back, so the full
        // -200 reaches the table's position.
        scroll.RestrictWithinPanel = false;
        new SceneObject("Content").Transform.SetParent(_table.Transform, false);
        _effect.AddComponent<TableEffectMove>();
        _host.Step();

        scroll.MoveContent(new Vector2(-200, 0));
        _host.Step();

        Assert.Equal(40, _window.Transform.LocalPosition.X, 4);
    }
}
