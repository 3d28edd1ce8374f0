/*
 * Checks how ShakeCamera jitters a camera's viewport and puts it back. The constructor binds one
 * camera to the effect, then a test starts the shake and calls Frames, which steps the host and
 * records the viewport after each frame. The assertions read those recordings or the effect's own
 * fields.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

public sealed class ShakeCameraTests : IDisposable
{
    readonly ClientHost _host = new();
    readonly Camera _camera = new SceneObject("Camera").AddComponent<Camera>();
    readonly ShakeCamera _shake = new SceneObject("Effect").AddComponent<ShakeCamera>();

    public ShakeCameraTests() => _shake.BindCamera(_camera);

    public void Dispose() => _host.Dispose();

    /// <summary>The viewport after each of <paramref name="frames"/> frames of <paramref name="dt"/>.</summary>
    List<RectF> Frames(int frames, float dt)
    {
        var seen = new List<RectF>();
        for (int i = 0; i < frames; i++)
        {
            _host.Step(1, dt);
            seen.Add(_camera.Viewport);
        }
        return seen;
    }

    [Theory]
    [InlineData(0.0055f)]
    [InlineData(0.02f)]
    public void The_viewport_origin_stays_between_minus_delta_and_twice_delta_and_the_size_whole(float force)
    {
        _shake.SetShake(true, 99, force);

        // 20/16 s is 1.25 s, still inside the 1.3 s shake, so the reset at its end is not among
        // the recorded viewports.
        var seen = Frames(20, 1f / 16);
        var origins = seen.SelectMany(v => new[] { v.X, v.Y }).ToList();

        Assert.All(seen, v => Assert.Equal((1f, 1f), (v.Width, v.Height)));
        Assert.All(origins, o => Assert.InRange(o, -force, 2 * force));
        // These two fail for a shake that stays within 0 to delta, which the range check alone
        // would accept.
        Assert.Contains(origins, o => o < 0);
        Assert.Contains(origins, o => o > force);
    }

    [Fact]
    public void The_shake_ends_after_1_3_seconds_with_the_viewport_whole_and_the_defaults_back()
    {
        _shake.SetShake(true, 0, 0.03f);

        // 20/16 s is 1.25 and 21/16 s is 1.3125, so only the last frame crosses 1.3.
        var seen = Frames(21, 1f / 16);

        Assert.All(seen.Take(20), v => Assert.NotEqual(new RectF(0, 0, 1, 1), v));
        Assert.Equal(new RectF(0, 0, 1, 1), seen[20]);
        Assert.False(_shake.isshakeCamera);
        Assert.Equal((1.3f, 45f, 0.02f, 0.0055f), (_shake.shakeTime, _shake.fps, _shake.frameTime, _shake.shakeDelta));
    }

    [Fact]
    public void The_viewport_moves_once_more_than_a_45th_of_a_second_has_gathered()
    {
        _shake.SetShakeCamera();

        var seen = Frames(120, 1f / 120);
        // Pairs each viewport with the one before it, the first with the whole screen. Three
        // frames (0.025 s) are needed to exceed 1/45 s (0.0222), hence 120 / 3 = 40; carrying the
        // excess over would give about 45.
        int moves = seen.Zip(seen.Prepend(new RectF(0, 0, 1, 1))).Count(pair => pair.First != pair.Second);

        Assert.Equal(40, moves);
    }

    [Fact]
    public void Turning_it_off_stops_at_once()
    {
        _shake.SetShake(true, 0, 0.01f);
        Frames(5, 1f / 16);

        // The force given is 0, yet shakeDelta must end at its default of 0.0055.
        _shake.SetShake(false, 0, 0);
        var after = Frames(5, 1f / 16);

        Assert.All(after, v => Assert.Equal(new RectF(0, 0, 1, 1), v));
        Assert.Equal(0.0055f, _shake.shakeDelta);
    }

    [Fact]
    public void Without_a_camera_it_counts_down_all_the_same()
    {
        _shake.BindCamera(null);
        _shake.SetShakeCamera();

        Frames(21, 1f / 16);

        Assert.False(_shake.isshakeCamera);
    }
}
