/*
 * Exercises the tween manager through Lua: moving, scaling, rotating, feeding values to a script
 * function and cancelling. The constructor starts the script host before it publishes the card as
 * a Lua global, and every test reaches the manager through GetInstance. Frames last 1/8 s, so a
 * tween of one second takes eight of them and is exactly half way after four.
 */
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class LeanTweenManagerTests : IDisposable
{
    readonly ScriptHost _host = new();
    readonly SceneObject _card = new("card");

    public LeanTweenManagerTests()
    {
        _host.Start();
        _host.SetGlobal("card", _card);
    }

    public void Dispose() => _host.Dispose();

    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code) ?? [];

    /// <summary>Steps in frames of 1/8 s.</summary>
    void Wait(float seconds) => _host.Step((int)MathF.Round(seconds * 8), 0.125f);

    [Fact]
    public void There_is_one_per_run_and_the_helper_answers_with_it()
    {
        var answers = Run("return LeanTweenManager.GetInstance(), LeanTweenManager.GetInstance(), Zendrel.LuaHelper.GetLeanTweenManager()");

        // Checked first, since three nulls would also count as the same object.
        Assert.NotNull(answers[0]);
        Assert.All(answers, a => Assert.Same(answers[0], a));
        Assert.Same(answers[0], LeanTweenManager.GetInstance());
    }

    /// <summary>
    /// The second number is the share of the way covered at half time. With 0.0625 the card stands
    /// at (6.25, -2.5) with scale 1.125; with 0.75 it stands at (75, -30) with scale 2.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]        // linear
    [InlineData(11, 0.0625f)]    // in quart: 0.5^4
    [InlineData(0, 0.75f)]       // not set: out quad
    [InlineData(99, 0.75f)]      // no such curve: out quad
    public void moveLocal_and_scale_follow_the_numbered_curve(int easeType, float halfWay)
    {
        _card.Transform.LocalScale = Vector3.One;
        Run($"""
            local m = LeanTweenManager.GetInstance()
            m:moveLocal(card, Vector3(100, -40, 0), 1, {easeType})
            m:scale(card, Vector3(3, 3, 3), 1, {easeType})
            """);

        Wait(0.5f);
        var position = _card.Transform.LocalPosition;
        var scale = _card.Transform.LocalScale.X;
        Wait(0.5f);

        Assert.Equal(100 * halfWay, position.X, 3);
        Assert.Equal(-40 * halfWay, position.Y, 3);
        Assert.Equal(1 + 2 * halfWay, scale, 3);
        // Compared without tolerance: the last frame must land on the target itself.
        Assert.Equal(new Vector3(100, -40, 0), _card.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), _card.Transform.LocalScale);
    }

    [Fact]
    public void value_hands_every_step_to_the_script_and_ends_on_the_last_value()
    {
        Run("""
            seen = {}
            LeanTweenManager.GetInstance():value(card, function(v) seen[#seen + 1] = v end, 10, 20, 1)
            """);

        // Half a second longer than the tween; a final value handed over again would break the
        // strictly rising check below.
        Wait(1.5f);
        var seen = Run("return table.concat(seen, ' ')")[0] as string;
        var values = seen!.Split(' ').Select(float.Parse).ToArray();

        Assert.Equal(20, values[^1]);
        Assert.True(values.Length >= 8, seen);
        Assert.All(values.Zip(values.Skip(1)), pair => Assert.True(pair.First < pair.Second, seen));
        Assert.All(values, v => Assert.InRange(v, 10, 20));
    }

    [Fact]
    public void cancel_stops_the_objects_tweens_where_they_stand_and_spares_the_others()
    {
        var other = new SceneObject("other");
        _host.SetGlobal("other", other);
        Run("""
            local m = LeanTweenManager.GetInstance()
            m:moveLocal(card, Vector3(80, 0, 0), 1, 1)
            m:rotateLocal(card, Vector3(0, 0, 90), 1)
            m:alpha(card, 0, 1)
            m:moveLocal(other, Vector3(80, 0, 0), 1, 1)
            """);

        Wait(0.5f);
        Run("LeanTweenManager.GetInstance():cancel(card)");
        var stoppedAt = _card.Transform.LocalPosition;
        var turnedTo = _card.Transform.LocalEulerAngles.Z;
        Wait(1);

        Assert.Equal(40, stoppedAt.X, 3);
        // 45 is half of 90, so a rotation given no curve runs straight; out quad would stand at
        // 67.5.
        Assert.Equal(45, turnedTo, 2);
        Assert.Equal(stoppedAt, _card.Transform.LocalPosition);
        Assert.Equal(turnedTo, _card.Transform.LocalEulerAngles.Z);
        // The other object's tween began in the same chunk and must still reach its end after the
        // card's were cancelled.
        Assert.Equal(80, other.Transform.LocalPosition.X);
    }
}
