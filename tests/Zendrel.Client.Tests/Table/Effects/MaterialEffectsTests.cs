/*
 * Puts each effect component on a small scene, steps the host in frames of 0.1 s and reads back
 * the material, mesh, trail or transform it changed. Most tests sample a value, wait, and sample
 * again, so the sums of their waits are chosen to fall before or after a known moment. Where an
 * effect works on a shared material or mesh, the test also checks that the shared one is left
 * alone or given back.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>
/// The effects that tune materials, meshes and trails (render queue, light flow, UI blur, water flow, wave mesh,
/// particle scale), the range play, the rocket's shake and the jump manager's link, on a stepped clock.
/// </summary>
public sealed class MaterialEffectsTests : IDisposable
{
    readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Steps in frames of 1/10 s.</summary>
    void Wait(float seconds) => _host.Step((int)MathF.Round(seconds * 10), 0.1f);

    /// <summary>
    /// The last number is the queue expected after the delay: 3000 if the component sets it again,
    /// or the 2500 written by the test if it runs only once.
    /// </summary>
    [Theory]
    [InlineData(false, 3000)]
    [InlineData(true, 2500)]
    public void ControlParticle_sets_the_render_queue_at_start_and_again_each_delay_unless_once(bool once, int afterADelay)
    {
        var material = new Material();
        var obj = new SceneObject("Sparks");
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        var control = obj.AddComponent<ControlParticle>();
        control.runOnlyOnce = once;

        Wait(0.1f);
        int atStart = material.RenderQueue;
        // Overwrites what the component set, so a later 3000 can only come from a second write.
        material.RenderQueue = 2500;
        Wait(0.5f);
        int halfWay = material.RenderQueue;
        Wait(0.6f);

        Assert.Equal((3000, 2500, afterADelay), (atStart, halfWay, material.RenderQueue));
        // With the once flag set, the component switches itself off after its first write.
        Assert.Equal(!once, control.Enabled);
    }

    /// <summary>
    /// Samples fall at 0.4, 0.7, 0.9 and 1.2 s: before the first play at about 0.5 s, during it,
    /// after the 0.2 s clip has ended, and during the second play.
    /// </summary>
    [Fact]
    public void AniRangePlay_logs_its_interval_and_plays_the_clip_again_every_minimum_time()
    {
        var obj = new SceneObject("Glow");
        var part = new SceneObject("part");
        part.Transform.SetParent(obj.Transform, false);
        var clip = new AnimationClip("pulse", 0.2f);
        clip.AddCurve(new ClipCurve("part", ClipProperty.Position, [new ClipKey(0, Vector3.Zero), new ClipKey(0.2f, new Vector3(10, 0, 0))]));
        // Automatic play is off so that movement can come only from the range component.
        var animation = obj.AddComponent<Animation>();
        (animation.Clip, animation.PlayAutomatically) = (clip, false);
        var range = obj.AddComponent<AniRangePlay>();
        (range.minTime, range.maxTime) = (0.5f, 3);

        Wait(0.4f);
        float beforeThePlay = part.Transform.LocalPosition.X;
        Wait(0.3f);
        float playing = part.Transform.LocalPosition.X;
        Wait(0.2f);
        float ended = part.Transform.LocalPosition.X;
        // The clip leaves the part at 10; clearing that means a later value between the ends must
        // come from another play.
        part.Transform.LocalPosition = Vector3.Zero;
        Wait(0.3f);

        Assert.Equal(0, beforeThePlay);
        Assert.InRange(playing, 0.1f, 9.9f);
        Assert.Equal(10, ended);
        Assert.InRange(part.Transform.LocalPosition.X, 0.1f, 9.9f);
        Assert.Contains(_host.Log.Entries, e => e.Message == "time = 0.5");
    }

    [Fact]
    public void LightFlow_hands_the_time_to_its_widget_and_gives_a_bare_widget_the_light_flow_shader()
    {
        var label = new SceneObject("Title").AddComponent<Label>();
        var flow = label.SceneObject.AddComponent<LightFlow>();

        Wait(1.5f);

        Assert.Same(label, flow.uiTexture);
        Assert.Equal(BuiltInPrograms.UILightFlow, label.Material?.ShaderName);
        Assert.Equal(Time.TimeSinceStart, label.Material!.GetFloat("_UTime"), 4);
        // Keeps the check above from passing on two zeros or on a clock that stopped.
        Assert.InRange(label.Material.GetFloat("_UTime"), 1.3f, 1.6f);
    }

    [Fact]
    public void UIBlur_draws_its_widget_through_a_grabbing_blur_material_while_enabled()
    {
        var dim = new SceneObject("Dim").AddComponent<UITexture>();
        var own = new Material("Custom/Dim");
        dim.Material = own;
        var blur = dim.SceneObject.AddComponent<UIBlur>();
        // A frame has to pass before the widget's material is read, and another after the size
        // changes, because the new size is checked only once the host has stepped.
        Wait(0.1f);
        var material = dim.Material;
        blur.blurSize = 8;
        Wait(0.1f);
        float later = material!.GetFloat("_blurSizeXY");
        blur.Enabled = false;
        // Read with no step in between: disabling must give the widget its own material back at
        // once.
        var off = dim.Material;
        blur.Enabled = true;

        Assert.Equal((BuiltInPrograms.UIGaussianBlur, 4), (material.ShaderName, material.GrabDownsample));
        Assert.Equal(8, later);
        Assert.Same(own, off);
        // Enabling again must bring back the same blur material, not a new one.
        Assert.Same(material, dim.Material);
    }

    [Fact]
    public void WaterFlow_offsets_its_own_material_copy_by_the_time()
    {
        var shared = new Material();
        var renderer = new SceneObject("Water").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var flow = renderer.SceneObject.AddComponent<WaterFlow>();
        (flow.m_SpeedU, flow.m_SpeedV) = (0.5f, -0.25f);

        Wait(2);
        float t = Time.TimeSinceStart;

        // The offset is speed times the time since start: at 2 s it is (1, -0.5).
        Assert.Equal(new Vector2(0.5f * t, -0.25f * t), renderer.Material!.TextureOffset);
        // The shared material must stay untouched, since other renderers could be drawing with it.
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    [Fact]
    public void WaveMesh_moves_only_the_top_row_along_its_curve_and_warns_without_a_mesh()
    {
        // Two rows of three vertices, 4 wide, the top row at y 1 (one of them 0.005 lower, still inside the margin).
        var mesh = new Mesh
        {
            Vertices = [new(-2, 1, 0), new(0, 0.995f, 0), new(2, 1, 0), new(-2, -1, 0), new(0, -1, 0), new(2, -1, 0)],
            Indices = [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4],
        };
        var obj = new SceneObject("Sea");
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var wave = obj.AddComponent<WaveMesh>();
        // Height = position over [0, 4), repeating.
        (wave.waveCurve, wave.recalculateNormals) = ([new(0, 0), new(4, 4)], true);
        // Has no mesh filter, so it exists only to cause the warning checked at the end.
        new SceneObject("Empty").AddComponent<WaveMesh>();

        Wait(0.5f);
        float t = Time.TimeSinceStart;
        var waved = obj.GetComponent<MeshFilter>()!.Mesh!;
        // The remainder keeps the sign of its left side in C#, so 4 is added before taking it
        // again: x -1 at t 0.5 gives -0.5, then 3.5.
        float Wave(float x) => ((x + t) % 4 + 4) % 4;

        Assert.NotSame(mesh, waved);
        Assert.Equal(1, mesh.Vertices[0].Y);
        Assert.Equal(1 + Wave(-1), waved.Vertices[0].Y, 4);
        // The height is counted from the top of the mesh at 1, not from this vertex's own 0.995,
        // so the small step in the row disappears. The x positions -2, 0 and 2 are read on the
        // curve as -1, 0 and 1.
        Assert.Equal(1 + Wave(0), waved.Vertices[1].Y, 4);
        Assert.Equal(1 + Wave(1), waved.Vertices[2].Y, 4);
        Assert.All(waved.Vertices[3..], v => Assert.Equal(-1, v.Y));
        Assert.Equal(6, waved.Normals.Length);
        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("'Empty'"));
    }

    [Fact]
    public void ParticleScaler_scales_every_trail_below_by_the_new_scale_over_the_first()
    {
        var effect = new SceneObject("Rocket");
        var tail = new SceneObject("tail");
        tail.Transform.SetParent(effect.Transform, false);
        var trail = tail.AddComponent<TrailRenderer>();
        (trail.StartWidth, trail.EndWidth) = (0.4f, 0.1f);
        var hidden = new SceneObject("spare");
        hidden.Transform.SetParent(effect.Transform, false);
        var spare = hidden.AddComponent<TrailRenderer>();
        // Inactive on purpose: the scaler has to reach trails on hidden children too.
        hidden.SetActive(false);
        var scaler = effect.AddComponent<ParticleScaler>();
        // Set before the first frame, so 2 becomes the base scale and changes nothing by itself.
        scaler.particleScale = 2;

        Wait(0.1f);
        bool unchangedAtStart = trail.StartWidth == 0.4f;
        scaler.particleScale = 3;
        Wait(0.1f);

        Assert.True(unchangedAtStart);
        // The factor is 3 / 2 = 1.5, which takes 0.4 to 0.6 and 0.1 to 0.15. The spare trail keeps
        // its default width until then and ends at 1.5.
        Assert.Equal((0.6f, 0.15f), (trail.StartWidth, trail.EndWidth), new ApproxPair());
        Assert.Equal(1.5f, spare.StartWidth, 5);
    }

    sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Pairs within the tolerance count as equal and equal items must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// Table is the rocket's grandparent, and the camera hangs directly under it beside Effects.
    /// The clip of 0.5 s and the delay of 0.3 s add up to 0.8 s, so the rocket must still exist at
    /// 0.7 s and be gone by 1.1 s.
    /// </summary>
    [Fact]
    public void RocketAndBombAnimation_shakes_the_camera_under_its_grandparent_then_goes_after_its_clip_and_delay()
    {
        var table = new SceneObject("Table");
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(table.Transform, false);
        var view = camera.AddComponent<Camera>();
        var effects = new SceneObject("Effects");
        effects.Transform.SetParent(table.Transform, false);
        var rocket = new SceneObject("Rocket");
        rocket.Transform.SetParent(effects.Transform, false);
        var shake = rocket.AddComponent<ShakeCamera>();
        var animation = rocket.AddComponent<Animation>();
        (animation.Clip, animation.PlayAutomatically) = (new AnimationClip("fly", 0.5f), false);
        rocket.AddComponent<RocketAndBombAnimation>().delay_time = 0.3f;

        Wait(0.2f);
        var bound = shake.cam;
        bool shaking = shake.isshakeCamera;
        Wait(0.5f);
        bool early = rocket.IsDestroyed;
        Wait(0.4f);

        Assert.Same(view, bound);
        Assert.True(shaking);
        Assert.False(early);
        Assert.True(rocket.IsDestroyed);
    }

    [Fact]
    public void JumpGameMgr_keeps_the_runs_game_link_from_its_creation()
    {
        var jump = new SceneObject("Jump").AddComponent<JumpGameMgr>();

        // No frame is stepped, so the link must be set as soon as the component is added.
        Assert.NotNull(jump.gServer);
        Assert.Same(NetGServer.Instance, jump.gServer);
    }
}
