/*
 * Runs several tweens in a shared real window, stops them half way and reads single pixels of the
 * captured picture. The test builds a camera, a card and boxes under a UIRoot, starts the tweens,
 * steps the host by fixed times and only then captures. Every expected pixel follows from where a
 * one second tween stands at 0.5 s, so a changed size, duration or step count means working the
 * numbers out again.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Tweens;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

/// <summary>Tweens of widgets and of a card half way through in the real window; the screenshot is kept in "screenshots".</summary>
public class TweenWindowTests
{
    /// <summary>
    /// Serves both as the camera's clear colour and as the exact pixel expected where a shape has
    /// moved away.
    /// </summary>
    static readonly Color Background = new(20, 26, 38);

    static UITexture Box(Transform root, string name, Vector2 at, float size, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var box = obj.AddComponent<UITexture>();
        (box.Width, box.Height, box.Color) = (size, size, color);
        return box;
    }

    [SkippableFact]
    public void Moving_fading_and_growing_widgets_and_a_turning_card_stand_half_way_in_the_window_half_way_through()
    {
        var backend = SharedWindow.Get("tween window test");
        using var test = new TestHost(display: backend, renderer: new SceneRenderer(backend));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        (camera.BackgroundColor, camera.Projection, camera.OrthographicSize) = (Background, CameraProjection.Orthographic, 5);
        var card = new SceneObject("card");
        card.Transform.Position = new Vector3(-3.5f, -2, 4);
        card.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2, 2);
        card.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UnlitColor) { Color = new Color(40, 160, 240) };
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var mover = Box(root.Transform, "mover", new Vector2(-500, 150), 120, new Color(240, 200, 40));
        var fader = Box(root.Transform, "fader", new Vector2(250, -150), 160, new Color(230, 60, 60));
        var grower = Box(root.Transform, "grower", new Vector2(500, -150), 80, new Color(80, 220, 120));
        Tween.MoveLocal(mover.SceneObject, new Vector3(500, 150, 0), 1);
        Tween.RotateLocal(card, new Vector3(0, 0, 90), 1).SetLoops(2, TweenLoop.PingPong);
        Tween.Alpha(fader.SceneObject, 0, 1);
        Tween.Scale(grower.SceneObject, new Vector3(3, 3, 1), 1).SetEase(Ease.OutBack);

        // Four steps of 0.125 s make 0.5 s. The card's two loops take a second each, so it is
        // still on its first swing, at 45 of 90 degrees.
        test.Step(4, 0.125f);
        var shot = backend.CaptureScreen();
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // Saved ahead of the asserts, so the picture is there to look at when one of them fails.
        shot.SavePng(Path.Combine(folder, "tweens-half-way.png"));

        // Design units are screen pixels at 1280x720; y grows upwards from the centre.
        Color At(float x, float y) => shot.GetPixel((int)(640 + x), (int)(360 - y));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(At(0, 150) is { R: > 220, G: > 180, B: < 80 }, "the mover is half way across");
        Assert.True(At(-500, 150) == Background, "and has left its start");
        // The card (72 pixels a unit) turned 45 degrees reaches 1.41 units out along the axes, not to its old corners.
        Color OnCard(float x, float y) => At((-3.5f + x) * 72, (-2 + y) * 72);
        Assert.True(OnCard(1.3f, 0) is { B: > 200 } && OnCard(0, -1.3f) is { B: > 200 }, "the turned card reaches past its sides");
        Assert.True(OnCard(0.9f, 0.9f) == Background, "its corners have turned away");
        // At alpha 0.5, red 230 over the background's 20 gives 125, and green 60 over 26 gives 43.
        var faded = At(250, -150);
        Assert.True(faded.R is > 110 and < 140 && faded.G < 50, $"the fader is half transparent ({faded})");
        // The box is 80 wide, so a point 120 from its centre is covered only beyond scale 3;
        // OutBack has overshot to about 3.18 by now, which puts the edge near 127.
        Assert.True(At(500 + 120, -150) is { G: > 200 }, "the grower has grown past twice its size");
    }
}
