/*
 * Tests the five-finger hold that uploads the current log. Hold and Lift set the touch input and
 * then step quarter-second frames, and Uploads counts the matching log line to tell whether the
 * gesture fired.
 */
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class LogGestureTests : IDisposable
{
    const float Dt = 0.25f;
    const string Triggered = "触发事件 ==> 上传日志";

    readonly LogHost _host = new();

    public void Dispose() => _host.Dispose();

    int Uploads => _host.Lines(LogKind.Info).Count(l => l == "上传当前日志");

    void Hold(int fingers, float seconds)
    {
        _host.Loading.Scene.Input.HoldFingers(Enumerable.Range(0, fingers).Select(i => new Vector2(100 * i, 300)).ToArray());
        _host.Step((int)(seconds / Dt), Dt);
    }

    void Lift(float seconds)
    {
        _host.Loading.Scene.Input.LiftFingers();
        _host.Step((int)(seconds / Dt), Dt);
    }

    [Fact]
    public void Four_fingers_held_for_ten_seconds_upload_nothing()
    {
        Hold(4, 10);

        Assert.Equal(0, Uploads);
    }

    [Fact]
    public void Five_fingers_held_past_five_seconds_upload_the_current_log_once()
    {
        Hold(5, 5);
        // Exactly five seconds, or 20 frames, is not enough; the wait must be exceeded.
        Assert.Equal(0, Uploads);

        Hold(5, 0.5f);
        Assert.Equal(1, Uploads);
        Assert.Single(_host.Lines(LogKind.Info), l => l == Triggered);
        Assert.Equal(["上传当前日志中 0/1"], _host.Tips);
    }

    [Fact]
    public void Lifting_the_fingers_starts_the_wait_again()
    {
        Hold(5, 4);
        Lift(1);
        // The holds add up to 8.5 seconds, but the lift between them resets the wait. One more
        // second brings the second hold to 5.5 and fires it.
        Hold(5, 4.5f);
        Assert.Equal(0, Uploads);

        Hold(5, 1);
        Assert.Equal(1, Uploads);
    }
}
