/*
 * Renders one scene of rotated, nested clip panels and checks sample pixels against a table of
 * expected colours. BuildScene makes the panels through ClipPanel, and AssertScene maps the design
 * points to screen pixels and compares colours with a small tolerance. The headless and window
 * tests share that scene and table, so both backends have to give the same picture. Two further
 * tests cover pointer hits, which must follow the turned shapes too.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Tests.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests.UI;

/// <summary>Clipping panels turned at an angle and nested, by pixels, headless and in the window.</summary>
public sealed class MaskTests
{
    static readonly Color Green = new(40, 200, 60), Red = new(220, 40, 40), Blue = new(40, 80, 220);

    /// <summary>A panel at <paramref name="position"/> turned by <paramref name="degrees"/>, clipping a square of <paramref name="size"/>.</summary>
    static UIPanel ClipPanel(UIFixture ui, string name, Transform parent, Vector2 position, float degrees, float size, int depth)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var panel = obj.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize, panel.Depth) = (true, new Vector2(size), depth);
        return panel;
    }

    /// <summary>
    /// A square clip of 200 turned 45° (a diamond, |x| + |y| ≤ 141 around the centre) over a green box of 400;
    /// inside it, turned back upright, two 60-wide clips over blue and red boxes, each drawn after the other.
    /// </summary>
    static void BuildScene(UIFixture ui)
    {
        // The fill turns with its parent and would reach |x| + |y| ≤ 283 unclipped, so black at
        // (90, 90), where the sum is 180, can come only from the clip.
        var diamond = ClipPanel(ui, "diamond", ui.RootObject.Transform, Vector2.Zero, 45, 200, 1);
        ui.Box("fill", Vector2.Zero, 400, 400, parent: diamond.Transform, collider: true, color: Green);
        var left = ClipPanel(ui, "left", diamond.Transform, Vector2.Zero, 0, 60, 2);
        // The parent's 45° and this -45° cancel, which leaves the clip upright on screen.
        left.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
        // The position goes through the root because the parent's axes are turned: a local (-100,
        // 0) would land on a diagonal, about 71 units along both axes. Placed this way, the clip
        // covers x from -130 to -70 and y from -30 to 30, and its left corners stick out of the
        // diamond.
        left.Transform.Position = ui.RootObject.Transform.TransformPoint(new Vector3(-100, 0, 0));
        ui.Box("blue", Vector2.Zero, 300, 300, parent: left.Transform, collider: false, color: Blue);
        var right = ClipPanel(ui, "right", diamond.Transform, Vector2.Zero, 0, 60, 3);
        right.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
        right.Transform.Position = ui.RootObject.Transform.TransformPoint(new Vector3(100, 0, 0));
        ui.Box("red", Vector2.Zero, 300, 300, parent: right.Transform, collider: false, color: Red);
    }

    /// <summary>Design points and the colour the scene shows there.</summary>
    static readonly (Vector2 Design, Color Expected, string Why)[] Expectations =
    [
        (new(0, 0), Green, "the centre of the diamond"),
        (new(0, 130), Green, "near the diamond's top corner, outside the square it was before turning"),
        (new(90, 90), Color.Black, "inside the unturned square and the diamond's box, outside the diamond"),
        (new(-70, 80), Color.Black, "outside the diamond's upper-left edge"),
        (new(-100, 0), Blue, "the left clip inside the diamond"),
        (new(-100, 40), Green, "above the left clip: the blue box is cut by it"),
        (new(-125, 25), Color.Black, "inside the left clip but outside the diamond: both cut"),
        (new(100, 0), Red, "the right clip, entered after leaving the left one"),
        (new(100, -40), Green, "below the right clip"),
        (new(128, -20), Color.Black, "inside the right clip but outside the diamond"),
    ];

    static void AssertScene(UIFixture ui, Image shot)
    {
        foreach (var (design, expected, why) in Expectations)
        {
            var p = ui.ScreenOf(design);
            var actual = shot.GetPixel((int)p.X, (int)p.Y);
            Assert.True(Near(expected, actual), $"{why}: at {design} expected {expected}, saw {actual}");
        }
    }

    /// <summary>
    /// Alpha is not compared. The scene's colours differ by far more than 4 in some channel, so the
    /// tolerance cannot mistake one for another.
    /// </summary>
    static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) <= 4 && Math.Abs(a.G - b.G) <= 4 && Math.Abs(a.B - b.B) <= 4;

    [Fact]
    public void Turned_and_nested_clips_cut_headless()
    {
        using var ui = new UIFixture(render: true);
        BuildScene(ui);
        AssertScene(ui, ui.Shot());
    }

    [SkippableFact]
    public void Turned_and_nested_clips_cut_in_the_window()
    {
        using var ui = UIFixture.InWindow("mask window test");
        BuildScene(ui);
        ui.Step(1, 0);
        var shot = ui.Shot();
        // Saved before the assertions, so a failing run still leaves its picture to look at.
        Screenshots.Save(shot, "masks-window.png");
        AssertScene(ui, shot);
    }

    [Fact]
    public void The_pointer_hits_only_inside_a_turned_clip()
    {
        using var ui = new UIFixture(render: true);
        BuildScene(ui);
        ui.Step();
        var fill = ui.RootObject.Transform.Find("diamond/fill")!.SceneObject;
        Assert.Same(fill, UIPointer.Raycast(ui.ScreenOf(new Vector2(0, 130)))?.SceneObject);
        // (90, 90) lies on the fill's own turned box, so the miss shows that the diamond's clip
        // limits the pointer as it limits drawing.
        Assert.Null(UIPointer.Raycast(ui.ScreenOf(new Vector2(90, 90))));
    }

    [Fact]
    public void A_turned_widget_is_drawn_turned()
    {
        using var ui = new UIFixture(render: true);
        // Turned by 90°, the 300x40 bar covers x within ±20 and y within ±150. The two probes, (0,
        // 140) and (140, 0), would swap results if the turn were ignored.
        var box = ui.Box("bar", Vector2.Zero, 300, 40, collider: true, color: Red);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var shot = ui.Shot();
        Color At(float x, float y)
        {
            var p = ui.ScreenOf(new Vector2(x, y));
            return shot.GetPixel((int)p.X, (int)p.Y);
        }
        Assert.Equal(Red, At(0, 140));
        Assert.Equal(Color.Black, At(140, 0));
        Assert.Same(box.SceneObject, UIPointer.Raycast(ui.ScreenOf(new Vector2(0, 140)))?.SceneObject);
        Assert.Null(UIPointer.Raycast(ui.ScreenOf(new Vector2(140, 0))));
    }
}
