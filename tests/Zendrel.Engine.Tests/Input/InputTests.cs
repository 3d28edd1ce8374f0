using System.Numerics;
using Zendrel.Engine.Input;
using InputFacade = Zendrel.Engine.Input.Input;

namespace Zendrel.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Keys_report_down_held_and_up_frames()
    {
        using var test = new TestHost();
        var seen = new List<string>();
        void Sample() => seen.Add($"{InputFacade.GetKeyDown(Key.Escape)}/{InputFacade.GetKey(Key.Escape)}/{InputFacade.GetKeyUp(Key.Escape)}/{InputFacade.AnyKeyDown}");

        test.Input.Press(Key.Escape);
        test.Step(); Sample();
        test.Step(); Sample();
        test.Input.Release(Key.Escape);
        test.Step(); Sample();
        test.Step(); Sample();

        Assert.Equal(["True/True/False/True", "False/True/False/False", "False/False/True/False", "False/False/False/False"], seen);
        Assert.Equal(Key.Escape, InputFacade.BackKey);
    }

    [Fact]
    public void The_left_mouse_button_is_the_first_touch()
    {
        using var test = new TestHost();
        var seen = new List<string>();
        void Sample() => seen.Add(InputFacade.TouchCount == 0 ? "none" : $"{InputFacade.GetTouch(0).Phase}@{InputFacade.GetTouch(0).Position}");

        test.Input.MoveMouse(new Vector2(10, 20));
        test.Step(); Sample();
        test.Input.PressMouse();
        test.Step(); Sample();
        Assert.True(InputFacade.GetMouseButtonDown(MouseButton.Left) && InputFacade.GetMouseButton(0));
        test.Step(); Sample();
        test.Input.MoveMouse(new Vector2(15, 20));
        test.Step(); Sample();
        Assert.Equal(new Vector2(5, 0), InputFacade.GetTouch(0).DeltaPosition);
        test.Input.ReleaseMouse();
        test.Step(); Sample();
        Assert.True(InputFacade.GetMouseButtonUp(MouseButton.Left));
        test.Step(); Sample();

        Assert.Equal(["none", "Began@<10, 20>", "Stationary@<10, 20>", "Moved@<15, 20>", "Ended@<15, 20>", "none"], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => InputFacade.GetTouch(1));
    }

    [Fact]
    public void Fingers_on_a_touch_screen_are_the_touches_and_a_lifted_one_ends_once()
    {
        using var test = new TestHost();
        var seen = new List<string>();
        void Sample() => seen.Add(string.Join(" ", Enumerable.Range(0, InputFacade.TouchCount).Select(i => InputFacade.GetTouch(i)).Select(t => $"{t.FingerId}:{t.Phase}")));

        test.Input.PressMouse();
        test.Input.HoldFingers(new Vector2(1, 1), new Vector2(2, 2));
        test.Step(); Sample();
        test.Input.HoldFingers(new Vector2(1, 1), new Vector2(3, 2), new Vector2(4, 4));
        test.Step(); Sample();
        Assert.Equal(new Vector2(1, 0), InputFacade.GetTouch(1).DeltaPosition);
        test.Input.HoldFingers(new Vector2(1, 1));
        test.Step(); Sample();
        test.Input.LiftFingers();
        test.Step(); Sample();
        test.Step(); Sample();

        Assert.Equal(["0:Began 1:Began", "0:Stationary 1:Moved 2:Began", "0:Stationary 1:Ended 2:Ended", "0:Ended", "0:Stationary"], seen);
    }

    [Fact]
    public void Typed_text_and_the_wheel_last_one_frame()
    {
        using var test = new TestHost();
        test.Input.Type("a牌😀");
        test.Input.Scroll(2.5f);
        test.Step();
        Assert.Equal("a牌😀", InputFacade.InputString);
        Assert.Equal(2.5f, InputFacade.MouseWheel);
        test.Step();
        Assert.Equal("", InputFacade.InputString);
        Assert.Equal(0f, InputFacade.MouseWheel);
    }
}
