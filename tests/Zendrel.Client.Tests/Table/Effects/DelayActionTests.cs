/*
 * Checks a component that shows its object, runs one action after a delay, and then destroys or
 * hides the object depending on which setter was called. Each test gets a fresh host and a hidden
 * object from the constructor, sets an action, and moves time only by stepping the host. Most
 * actions add to a shared counter, and the amount added tells which action ran.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class DelayActionTests : IDisposable
{
    readonly ScriptHost _host = new();
    readonly SceneObject _effect = new("effect");
    readonly DelayAction _delay;
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at zero every time.
    /// </summary>
    int _runs;

    public DelayActionTests()
    {
        _host.Start();
        // Hidden first, so an active object later proves that setting the action showed it.
        _effect.SetActive(false);
        _delay = _effect.AddComponent<DelayAction>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Steps in frames of 1/10 s.</summary>
    void Wait(float seconds) => _host.Step((int)MathF.Round(seconds * 10), 0.1f);

    [Fact]
    public void The_destroy_kind_shows_the_object_runs_the_action_once_when_due_then_destroys_it()
    {
        _delay.SetDestoryAction(0.5f, () => _runs++);
        bool shown = _effect.ActiveSelf;

        Wait(0.4f);
        int early = _runs;
        Wait(0.1f);
        // One more frame lets the destruction take effect before it is checked.
        _host.Step();

        Assert.True(shown);
        Assert.Equal(0, early);
        Assert.Equal(1, _runs);
        Assert.True(_effect.IsDestroyed);
    }

    [Fact]
    public void The_enabled_kind_hides_the_object_after_its_action_and_can_be_set_again()
    {
        _delay.SetEnabledAction(0.3f, () => _runs++);
        Wait(0.5f);
        bool hiddenAfterFirst = !_effect.ActiveSelf;
        // Adding 10 instead of 1 makes the final 11 mean that each action ran exactly once.
        _delay.SetEnabledAction(0.2f, () => _runs += 10);
        bool shownAgain = _effect.ActiveSelf;
        Wait(1);

        Assert.True(hiddenAfterFirst);
        Assert.True(shownAgain);
        Assert.Equal(11, _runs);
        Assert.False(_effect.ActiveSelf);
        Assert.False(_effect.IsDestroyed);
    }

    [Fact]
    public void A_new_action_replaces_the_pending_one_and_counts_its_own_time()
    {
        _delay.SetEnabledAction(0.3f, () => _runs++);
        Wait(0.2f);
        _delay.SetEnabledAction(0.3f, () => _runs += 10);
        // Now 0.4 s in: the first action would have been due at 0.3 s, while the second, set at
        // 0.2 s, is due at 0.5 s.
        Wait(0.2f);
        int halfWay = _runs;
        Wait(0.2f);

        Assert.Equal(0, halfWay);
        Assert.Equal(10, _runs);
    }

    [Fact]
    public void A_cancelled_action_never_runs_and_the_object_stays_shown()
    {
        _delay.SetDestoryAction(0.3f, () => _runs++);
        Wait(0.1f);
        _delay.CancelAction();
        // Runs well past the 0.3 s due time, so neither the action nor the destruction can still
        // be pending.
        Wait(1);

        Assert.Equal(0, _runs);
        Assert.True(_effect.ActiveSelf);
        Assert.False(_effect.IsDestroyed);
    }

    [Fact]
    public void Destroying_the_object_drops_the_action()
    {
        _delay.SetEnabledAction(0.3f, () => _runs++);
        EngineObject.Destroy(_effect);
        Wait(1);

        Assert.Equal(0, _runs);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_object_still_goes()
    {
        _delay.SetDestoryAction(0.1f, () => throw new InvalidOperationException("boom"));
        Wait(0.3f);

        Assert.True(_effect.IsDestroyed);
        Assert.Contains(_host.Lines(LogKind.Error), line => line.Contains("boom"));
    }

    [Fact]
    public void Scripts_hand_it_their_functions()
    {
        var vm = _host.Lua.getLuaState()!;
        _host.SetGlobal("delay", _delay);

        // The global stays nil until the function runs, so nil early and 1 later show both the
        // delay and a single call.
        vm.DoString("delay:SetEnabledAction(0.2, function() fired = (fired or 0) + 1 end)");
        Wait(0.1f);
        var early = vm.DoString("return fired")![0];
        Wait(0.5f);

        Assert.Null(early);
        Assert.Equal(1L, vm.DoString("return fired")![0]);
        Assert.False(_effect.ActiveSelf);
    }
}
