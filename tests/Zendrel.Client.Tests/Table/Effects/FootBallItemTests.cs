/*
 * Runs a reel of eleven ball sprites through its phases on a clock of fifty frames a second.
 * StartRotate begins an opening wait in the SPEEDUP phase, after which the reel spins in NORMAL,
 * slows in SPEEDDOWN, settles on the chosen country and calls back into Lua. StopRotate can cut
 * the opening wait short. Whichever way it ends, the reel rests at y -384 with the country's
 * picture on the fourth sprite.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The ball reel: its opening wait with and without sound, the spin's phases, a stop during the wait, the callback.</summary>
public sealed class FootBallItemTests : IDisposable
{
    const float Frame = 0.02f;
    readonly ScriptHost _host = new();

    public FootBallItemTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code) ?? [];

    void Wait(float seconds) => _host.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>A reel at y 0 with its eleven ball sprites.</summary>
    static (FootBallItem Ball, UISprite[] Reel) Reel(bool sound)
    {
        var obj = new SceneObject("Ball");
        var reel = new UISprite[11];
        for (int i = 1; i <= 11; i++)
        {
            // The zero is a fixed part of the name, so the last two children are AL1_010 and
            // AL1_011. All of them exist before the reel component is added.
            var child = new SceneObject("AL1_0" + i);
            child.Transform.SetParent(obj.Transform, false);
            reel[i - 1] = child.AddComponent<UISprite>();
        }
        var ball = obj.AddComponent<FootBallItem>();
        ball.IsAudio = sound;
        return (ball, reel);
    }

    /// <summary>
    /// The opening wait is about 1 s in silence and 0.5 s with sound. Each case looks a frame or so
    /// before that and again two frames later, so the change of phase must fall in between.
    /// </summary>
    [Theory]
    [InlineData(false, 0.96f, 1.0f)]
    [InlineData(true, 0.48f, 0.52f)]
    public void The_spin_starts_after_the_opening_wait(bool sound, float before, float after)
    {
        var (ball, reel) = Reel(sound);

        ball.StartRotate(2);
        Wait(before);
        var waiting = ball.Phase;
        Wait(after - before);

        Assert.Equal(FootBallItem.SpeedType.SPEEDUP, waiting);
        Assert.Equal(FootBallItem.SpeedType.NORMAL, ball.Phase);
        Assert.All(reel, s => Assert.EndsWith("_B", s.SpriteName));
        // These three countries must not turn up among the spinning pictures, which carry the _B
        // suffix.
        Assert.All(reel, s => Assert.DoesNotContain(s.SpriteName, new[] { "Football_ESP_B", "Football_CFA_B", "Football_FIFA_B" }));
    }

    [Fact]
    public void A_stop_during_the_silent_wait_rests_the_reel_on_the_country()
    {
        var (ball, reel) = Reel(sound: false);

        ball.StartRotate(3);
        Wait(0.5f);
        ball.StopRotate();
        Wait(0.3f);
        var rest = ball.Transform.LocalPosition.Y;
        // Well past the 1 s opening wait, to show that the stopped reel does not start spinning
        // later.
        Wait(2);

        Assert.Equal(-384, rest);
        Assert.Equal(-384, ball.Transform.LocalPosition.Y);
        Assert.Equal("Football_ENT", reel[3].SpriteName);
        Assert.Equal(FootBallItem.SpeedType.NONE, ball.Phase);
        Assert.All(reel.Where((_, i) => i != 3), s => Assert.Equal("", s.SpriteName));
    }

    [Fact]
    public void The_reel_drops_spins_for_74_frames_slows_one_a_frame_to_5_settles_and_calls_back()
    {
        var (ball, reel) = Reel(sound: false);
        _host.SetGlobal("ball", ball);
        Run("""
            result = { calls = 0 }
            ball:SetLastBallCallBackFunc(result, function(t) t.calls = t.calls + 1 end)
            ball:StartRotate(11)
            """);
        Wait(0.5f);
        float halfDrop = ball.Transform.LocalPosition.Y;
        Wait(0.5f);
        // The loop below runs only in this phase, so a late start would otherwise show up as a
        // wrong frame count.
        Assert.Equal(FootBallItem.SpeedType.NORMAL, ball.Phase);

        var ys = new List<float>();
        int normalFrames = 0, slowFrames = 0;
        // The cap of 200 ends the loop if the phase never changes; the count check then fails
        // instead of the test hanging.
        while (ball.Phase == FootBallItem.SpeedType.NORMAL && normalFrames < 200)
        {
            _host.Step(1, Frame);
            normalFrames++;
            ys.Add(ball.Transform.LocalPosition.Y);
        }
        // Taken as soon as slowing begins, when the names must already have lost their _B suffix.
        var sharp = reel.Select(s => s.SpriteName).ToArray();
        while (ball.Phase == FootBallItem.SpeedType.SPEEDDOWN && slowFrames < 200)
        {
            _host.Step(1, Frame);
            slowFrames++;
        }
        Wait(1.6f);

        // Ease-in quartic: half way through the second, 1/16 of the way down.
        Assert.InRange(halfDrop, -1200 / 16f - 8, -1200 / 16f + 8);
        // 74 frames at full speed, then the one that turns to slowing.
        Assert.Equal(75, normalFrames);
        // A frame moves the reel down 64, or wraps it up by 1280 for a net 1216: from -1240 it
        // would go to -1304 and come back as -24.
        Assert.All(ys.Zip(ys.Skip(1)), p =>
            Assert.True(MathF.Abs(p.Second - p.First + 64) < 0.01f || MathF.Abs(p.Second - p.First - 1216) < 0.01f, $"{p.First} to {p.Second}"));
        Assert.InRange(ys.Min(), -1280, 0);
        // Slowing from 64 to 5 by one a frame takes 64 - 5 = 59 frames.
        Assert.Equal(59, slowFrames);
        Assert.All(sharp, s => Assert.False(s.EndsWith("_B"), s));
        Assert.Equal("Football_BRA", reel[3].SpriteName);
        Assert.Equal(-384, ball.Transform.LocalPosition.Y, 3);
        Assert.Equal(new object?[] { 1L }, Run("return result.calls"));
    }

    [Fact]
    public void An_unknown_country_is_refused_and_a_second_stop_does_nothing()
    {
        var (ball, _) = Reel(sound: false);

        ball.StartRotate(14);
        // Longer than the silent opening wait, so a reel that had accepted the number would be
        // moving by now.
        Wait(1.2f);
        ball.StopRotate();
        Wait(0.5f);

        Assert.Equal(FootBallItem.SpeedType.NONE, ball.Phase);
        Assert.Equal(Vector3.Zero, ball.Transform.LocalPosition);
        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("no country 14"));
    }
}
