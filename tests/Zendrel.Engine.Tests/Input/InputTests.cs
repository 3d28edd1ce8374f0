/*
 * Checks how input gathered between frames is turned into the per-frame states that the static
 * input class reports. A test feeds a scripted input, steps the host one frame, and only then
 * samples, because new input becomes visible with a step. Samples are gathered as strings, one per
 * frame, so a single comparison shows the whole sequence of phases. The last test drives an
 * EngineHost with its own source, to control held states and events separately.
 */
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
        // One sample reads down, held, up and any-key-down, in that order, for the frame just
        // stepped.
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
        // The delta is measured from the previous frame's position: x goes from 10 to 15 while y
        // stays at 20.
        Assert.Equal(new Vector2(5, 0), InputFacade.GetTouch(0).DeltaPosition);
        test.Input.ReleaseMouse();
        test.Step(); Sample();
        Assert.True(InputFacade.GetMouseButtonUp(MouseButton.Left));
        test.Step(); Sample();

        Assert.Equal(["none", "Began@<10, 20>", "Stationary@<10, 20>", "Moved@<15, 20>", "Ended@<15, 20>", "none"], seen);
        // The touch has ended and the count is back to zero, so index 1 is out of range and must
        // throw instead of returning an empty touch.
        Assert.Throws<ArgumentOutOfRangeException>(() => InputFacade.GetTouch(1));
    }

    [Fact]
    public void Fingers_on_a_touch_screen_are_the_touches_and_a_lifted_one_ends_once()
    {
        using var test = new TestHost();
        var seen = new List<string>();
        void Sample() => seen.Add(string.Join(" ", Enumerable.Range(0, InputFacade.TouchCount).Select(i => InputFacade.GetTouch(i)).Select(t => $"{t.FingerId}:{t.Phase}")));

        // The mouse button stays down throughout, to show that fingers take its place as the
        // source of touches while they are present.
        test.Input.PressMouse();
        test.Input.HoldFingers(new Vector2(1, 1), new Vector2(2, 2));
        test.Step(); Sample();
        // Each call gives the full set of fingers by index: finger 0 stays put, finger 1 moves
        // from (2, 2) to (3, 2), giving the delta (1, 0), and finger 2 is new.
        test.Input.HoldFingers(new Vector2(1, 1), new Vector2(3, 2), new Vector2(4, 4));
        test.Step(); Sample();
        Assert.Equal(new Vector2(1, 0), InputFacade.GetTouch(1).DeltaPosition);
        // Fingers 1 and 2 are absent from the set, so both end in this frame and are gone in the
        // next.
        test.Input.HoldFingers(new Vector2(1, 1));
        test.Step(); Sample();
        test.Input.LiftFingers();
        test.Step(); Sample();
        // With the last finger's end reported, the mouse button that is still held becomes touch 0
        // again. It shows as Stationary, not Began, because its press is long past.
        test.Step(); Sample();

        Assert.Equal(["0:Began 1:Began", "0:Stationary 1:Moved 2:Began", "0:Stationary 1:Ended 2:Ended", "0:Ended", "0:Stationary"], seen);
    }

    [Fact]
    public void Typed_text_and_the_wheel_last_one_frame()
    {
        using var test = new TestHost();
        // The emoji lies outside the basic plane and takes two chars, so the text must come
        // through with its surrogate pair whole.
        test.Input.Type("a牌😀");
        test.Input.Scroll(2.5f);
        test.Step();
        Assert.Equal("a牌😀", InputFacade.InputString);
        Assert.Equal(2.5f, InputFacade.MouseWheel);
        test.Step();
        Assert.Equal("", InputFacade.InputString);
        Assert.Equal(0f, InputFacade.MouseWheel);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_down_and_up_and_as_a_touch_that_begins_and_then_ends()
    {
        using var test = new TestHost();
        var seen = new List<string>();
        void Sample() => seen.Add($"{InputFacade.GetMouseButtonDown(0)}/{InputFacade.GetMouseButton(0)}/{InputFacade.GetMouseButtonUp(0)} "
            + (InputFacade.TouchCount == 0 ? "none" : $"{InputFacade.GetTouch(0).Phase}@{InputFacade.GetTouch(0).Position}"));

        test.Input.MoveMouse(new Vector2(10, 20));
        test.Input.PressMouse();
        // The pointer moves between press and release, so the two positions can be told apart in
        // the samples below.
        test.Input.MoveMouse(new Vector2(30, 40));
        test.Input.ReleaseMouse();
        // The button is down and up in this one frame but not held. A touch has one phase per
        // frame, so it begins here at the press position (10, 20), and its end at (30, 40) is
        // reported a frame later.
        test.Step(); Sample();
        Assert.Equal(new Vector2(10, 20), InputFacade.MousePressPosition());
        test.Step(); Sample();
        test.Step(); Sample();

        Assert.Equal(["True/False/True Began@<10, 20>", "False/False/False Ended@<30, 40>", "False/False/False none"], seen);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_and_up_in_one_frame()
    {
        using var test = new TestHost();
        test.Input.Press(Key.Enter);
        test.Input.Release(Key.Enter);
        test.Step();
        Assert.True(InputFacade.GetKeyDown(Key.Enter) && InputFacade.GetKeyUp(Key.Enter) && InputFacade.AnyKeyDown);
        // The release came before the frame was taken, so the key is not held even though its down
        // is reported.
        Assert.False(InputFacade.GetKey(Key.Enter));
        test.Step();
        Assert.False(InputFacade.GetKeyDown(Key.Enter) || InputFacade.GetKeyUp(Key.Enter));
    }

    /// <summary>A source that reports only states, the events of a repeated press, or states contradicting its events.</summary>
    sealed class ScriptedSource : IInputSource
    {
        /// <summary>
        /// One entry is used up by each poll. Dequeue throws on an empty queue, so an entry must be
        /// added before every step.
        /// </summary>
        public readonly Queue<(MouseButton[] Down, InputEvent[] Events)> Frames = new();

        public void Poll(InputFrame frame)
        {
            var (down, events) = Frames.Dequeue();
            frame.ButtonsDown.UnionWith(down);
            frame.Events.AddRange(events);
        }
    }

    [Fact]
    public void Events_are_kept_consistent_with_the_held_states()
    {
        var source = new ScriptedSource();
        // The host is built directly so that the scripted source is its input; the stepped clock
        // leaves time under the test's control.
        using var host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), Input = source });
        var seen = new List<string>();
        var left = MouseButton.Left;
        InputEvent Down(Vector2 at) => InputEvent.ButtonDown(left, at);
        // Queues the frame before stepping, since the step polls the source, then notes whether
        // the button went down or up in it.
        void Frame(MouseButton[] down, params InputEvent[] events)
        {
            source.Frames.Enqueue((down, events));
            host.Step(1, 0.1f);
            seen.Add($"{InputFacade.GetMouseButtonDown(left)}/{InputFacade.GetMouseButtonUp(left)}");
        }

        Frame([left]);                                  // a state alone: down
        Frame([left], Down(new Vector2(1, 1)));         // a press of a held button: nothing new
        Frame([]);                                      // a state alone: up
        Frame([left], Down(new Vector2(2, 2)), InputEvent.ButtonUp(left, new Vector2(3, 3))); // events say up, state says down again

        Assert.Equal(["True/False", "False/False", "False/True", "True/True"], seen);
        // The held state has the last word: the release event ended the press, but the source
        // still lists the button as down, so it counts as held again.
        Assert.True(InputFacade.GetMouseButton(left));
        // The second reported press sets this position. The repeated press at (1, 1) was ignored,
        // and the release at (3, 3) does not count as a press.
        Assert.Equal(new Vector2(2, 2), InputFacade.MousePressPosition());
    }
}
