/*
 * Drives the camera shake, the scrolling texture and the fish rotation from Lua, to prove that
 * their members can be reached under the names scripts use. Each test puts C# objects into Lua
 * globals, runs a chunk, steps the host where time matters, and compares both the chunk's return
 * values and the state on the C# side.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The effect components as the scripts reach them.</summary>
public sealed class EffectScriptApiTests : IDisposable
{
    readonly ScriptHost _host = new();

    public EffectScriptApiTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A chunk without results may give null, which becomes an empty array so callers can compare
    /// it directly.
    /// </summary>
    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code) ?? [];

    [Fact]
    public void Scripts_bind_a_camera_and_shake_it()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        _host.SetGlobal("shake", new SceneObject("Effect").AddComponent<ShakeCamera>());
        _host.SetGlobal("camera", camera);

        var state = Run("""
            shake:BindCamera(camera)
            shake:SetShake(true, 1, 0.01)
            local bound, on = shake.cam == camera, shake.isshakeCamera
            return bound, on
            """);
        _host.Step(3, 1f / 16);
        // Read while the shake is running, because the reset on the next line puts the full
        // viewport back.
        var shaken = camera.Viewport;
        Run("shake:Reset()");

        Assert.Equal(new object?[] { true, true }, state);
        Assert.NotEqual(new RectF(0, 0, 1, 1), shaken);
        Assert.Equal(new RectF(0, 0, 1, 1), camera.Viewport);
        Assert.Equal(new object?[] { false }, Run("return shake.isshakeCamera"));
        Assert.Equal(new object?[] { true }, Run("shake:SetShakeCamera() return shake.isshakeCamera"));
    }

    [Fact]
    public void Scripts_set_the_scrolling_texture_and_its_clock()
    {
        var texture = new SceneObject("Strip").AddComponent<UITexture>();
        var move = texture.SceneObject.AddComponent<UVTextureMove>();
        _host.SetGlobal("move", move);

        Run("move.speedX = 0.25 move.speedY = 0 move:SetOffsetTime(4)");
        _host.Step(1, 1f / 8);

        // The clock goes on from the value the script set: 4 + 1/8 = 4.125. The texture reference
        // was never assigned here, so the component must have found it itself.
        Assert.Equal(new object?[] { true, 4.125 }, Run("return move.uiTexture ~= nil, move:GetOffsetTime()"));
        // 0.25 * 4.125 = 1.03125, so the offset is not wrapped back into 0 to 1.
        Assert.Equal(1.03125f, texture.UVRect.X, 5);
        Assert.Equal(0, texture.UVRect.Y);
    }

    [Fact]
    public void Scripts_turn_a_fish_and_find_the_list_culler_in_the_framework_table()
    {
        var fish = new SceneObject("fish");
        _host.SetGlobal("fish", fish);

        var found = Run("""
            FishUtil.Rotaion(fish, Vector3(0, 0, 0), Vector3(0, 2, 0))
            return Zendrel.WrapGrid ~= nil, WrapGrid == nil
            """);

        Assert.Equal(new object?[] { true, true }, found);
        // The direction from the first point to the second is straight up, and the fish's right
        // axis must follow it; the distance of 2 plays no part.
        Assert.True(Vector3.Distance(Vector3.UnitY, fish.Transform.Right) < 1e-4f);
    }
}
