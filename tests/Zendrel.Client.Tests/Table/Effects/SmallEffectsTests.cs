/*
 * Covers small effect helpers, each on scene objects built inside the test. The two
 * self-destroying components are timed with Wait, which steps the shared host, and IsDestroyed is
 * read on both sides of the expected moment. ShaderFinder and FishUtil act at once, so their tests
 * check the result without stepping a frame.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>The self-destroying effects, the shader look-up and the fish turn.</summary>
public sealed class SmallEffectsTests : IDisposable
{
    readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Steps in frames of 1/10 s.</summary>
    void Wait(float seconds) => _host.Step((int)MathF.Round(seconds * 10), 0.1f);

    [Fact]
    public void DelayTimeDestroy_goes_once_its_delay_has_passed_from_its_start()
    {
        var effect = new SceneObject("Spark");
        effect.AddComponent<DelayTimeDestroy>().delay_time = 0.5f;

        // Four frames reach 0.4 s and two more reach 0.6 s, one frame clear of the 0.5 s delay on
        // either side.
        Wait(0.4f);
        bool early = effect.IsDestroyed;
        Wait(0.2f);

        Assert.False(early);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void AnimationDestroy_plays_its_clip_then_waits_the_delay_before_it_goes()
    {
        var effect = new SceneObject("Bomb");
        var part = new SceneObject("part");
        part.Transform.SetParent(effect.Transform, false);
        var clip = new AnimationClip("boom", 1);
        // The curve names its target by path, so "part" must match the child's name. The child
        // goes from 0 to 10 in one second and should be near 5 at 0.5 s.
        clip.AddCurve(new ClipCurve("part", ClipProperty.Position, [new ClipKey(0, Vector3.Zero), new ClipKey(1, new Vector3(10, 0, 0))]));
        // Automatic play is off, so any movement of the part shows that AnimationDestroy started
        // the clip.
        var animation = effect.AddComponent<Animation>();
        (animation.Clip, animation.PlayAutomatically) = (clip, false);
        effect.AddComponent<AnimationDestroy>().delay_time = 0.5f;

        Wait(0.5f);
        float halfWay = part.Transform.LocalPosition.X;
        // The clip's 1 s plus the 0.5 s delay end at 1.5 s; the checks fall at 1.4 s and 1.6 s.
        Wait(0.9f);
        bool beforeTheDelayEnds = effect.IsDestroyed;
        Wait(0.2f);

        Assert.Equal(5, halfWay, 1);
        Assert.False(beforeTheDelayEnds);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void AnimationDestroy_without_a_clip_goes_after_its_delay()
    {
        var effect = new SceneObject("Smoke");
        effect.AddComponent<AnimationDestroy>().delay_time = 0.3f;

        Wait(0.5f);

        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void ShaderFinder_looks_every_shader_up_again_keeping_the_render_queues()
    {
        var root = new SceneObject("Fish");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        // The renderer sits on an inactive child, so a search limited to active objects would miss
        // its materials.
        hidden.SetActive(false);
        var known = new Material(ShaderLibrary.UnlitColor) { RenderQueue = 3100 };
        var unknown = new Material("Custom/None") { RenderQueue = 2450 };
        hidden.AddComponent<MeshRenderer>().SharedMaterials = [known, unknown];

        root.AddComponent<ShaderFinder>();

        Assert.Equal((ShaderLibrary.UnlitColor, 3100), (known.Shader?.Name, known.RenderQueue));
        Assert.Equal(("Custom/None", 2450), (unknown.ShaderName, unknown.RenderQueue));
    }

    /// <summary>
    /// Directions right, up and to the left (-0.6, 0.8, 0), straight down, and out of the screen
    /// plane (0.6, 0, -0.8).
    /// </summary>
    public static TheoryData<Vector3, Vector3> Moves => new()
    {
        { Vector3.Zero, new Vector3(5, 0, 0) },
        { new Vector3(1, 1, 0), new Vector3(-2, 5, 0) },
        { Vector3.Zero, new Vector3(0, -3, 0) },
        { new Vector3(0, 0, 4), new Vector3(3, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void FishUtil_turns_the_fish_so_that_its_right_side_leads(Vector3 from, Vector3 to)
    {
        var fish = new SceneObject("fish");

        FishUtil.Rotaion(fish, from, to);

        var lead = fish.Transform.Right;
        var expected = Vector3.Normalize(to - from);
        Assert.True(Vector3.Distance(expected, lead) < 1e-4f, $"right {lead}, moving along {expected}");
    }

    [Fact]
    public void FishUtil_leaves_a_fish_that_did_not_move_as_it_is()
    {
        var fish = new SceneObject("fish");
        // Starting at 30 degrees makes a reset to no rotation visible. Equal points give a zero
        // direction, which cannot be normalised.
        fish.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var before = fish.Transform.Rotation;

        FishUtil.Rotaion(fish, Vector3.One, Vector3.One);

        Assert.Equal(before, fish.Transform.Rotation);
    }
}
