/*
 * Checks the clock of UVTextureMove and the UV rectangle it writes. A test adds the component,
 * steps the host in frames of 1/8 s, which floats hold exactly, and compares the rectangle after
 * Rounded has removed small float errors. The origin is speed times clock, with the size left as
 * it was.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class UVTextureMoveTests : IDisposable
{
    readonly ClientHost _host = new();
    readonly SceneObject _strip = new("Strip");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_uv_origin_runs_at_its_speeds_keeping_the_first_size()
    {
        var texture = _strip.AddComponent<UITexture>();
        texture.UVRect = new RectF(0.7f, 0.7f, 0.5f, 0.25f);
        var move = _strip.AddComponent<UVTextureMove>();
        move.speedY = -0.5f;

        // 16 frames make 2 s: x is 0.1 * 2 = 0.2 and y is -0.5 * 2 = -1. The starting origin of
        // 0.7 plays no part.
        _host.Step(16, 1f / 8);

        Assert.Equal(2, move.GetOffsetTime(), 5);
        Assert.Equal(new RectF(0.2f, -1, 0.5f, 0.25f), Rounded(texture.UVRect));
    }

    [Fact]
    public void SetOffsetTime_moves_the_clock_the_next_frame_goes_on_from()
    {
        var texture = _strip.AddComponent<UITexture>();
        var move = _strip.AddComponent<UVTextureMove>();
        _host.Step(4, 1f / 8);

        move.SetOffsetTime(10);
        _host.Step(1, 1f / 8);

        // The clock is 10 + 0.125, and 0.1 * 10.125 = 1.0125, so the origin is not wrapped back
        // below 1.
        Assert.Equal(new RectF(1.0125f, 1.0125f, 1, 1), Rounded(texture.UVRect));
        Assert.Equal(10.125f, move.GetOffsetTime(), 5);
    }

    [Fact]
    public void A_texture_elsewhere_can_be_named_and_none_at_all_is_an_error()
    {
        var other = new SceneObject("Other").AddComponent<UITexture>();
        _strip.AddComponent<UVTextureMove>().uiTexture = other;
        var lonely = new SceneObject("Lonely").AddComponent<UVTextureMove>();

        _host.Step(8, 1f / 8);

        Assert.Equal(new RectF(0.1f, 0.1f, 1, 1), Rounded(other.UVRect));
        Assert.Equal(0, lonely.GetOffsetTime());
        // Eight frames pass, but the missing texture is logged once and the clock stays at 0.
        Assert.Single(_host.Log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("'Lonely'"));
    }

    static RectF Rounded(RectF r) =>
        new(MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4));
}
