/*
 * Verifies draw order by running frames through a TestHost whose display and render backend are
 * one DrawLog, then comparing the logged names with the expected ones. Helpers such as Card,
 * Camera and Box build an object and give its material or colour a name in the log; Drawn and the
 * local functions Cameras and Rects step one frame and copy the list. Tests draw before a change
 * as well as after it, so registries that are already filled have to be updated. Most expectations
 * are written out by hand, but the random test takes its own from a walk of the scene.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

/// <summary>
/// The frame draws the live cameras, renderers and UI roots from registries kept up to date as objects change; the
/// order must stay that of a walk of the scene: cameras by depth then scene order, opaque renderers in scene order,
/// roots by depth, widgets by panel and hierarchy.
/// </summary>
public sealed class DrawRegistryTests : IDisposable
{
    readonly DrawLog _log = new();
    readonly TestHost _test;
    readonly Mesh _quad = Mesh.Quad(1, 1);
    /// <summary>
    /// Goes into the red channel of each named colour and starts again at 1 for each test. Being a
    /// byte, it gives distinct colours only for fewer than 256 names in one test.
    /// </summary>
    byte _nextColor = 1;

    public DrawRegistryTests()
    {
        _test = new TestHost(_log, new SceneRenderer(_log));
        Fonts.Default = UIFixture.Font;
        // Each test starts with this camera at depth 0, and the camera tests count on finding it.
        Camera("main", 0);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>Runs an action once, in its first Update.</summary>
    public sealed class OnNextUpdate : Behaviour
    {
        public Action? Action;

        protected override void Update()
        {
            // The field is cleared before the call, so the action can't run twice, even if it
            // throws, and may itself set a new one for the next Update.
            var action = Action;
            Action = null;
            action?.Invoke();
        }
    }

    Camera Camera(string name, float depth, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent);
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        // The background colour is what DrawLog uses to identify a camera.
        camera.BackgroundColor = Named(name);
        return camera;
    }

    MeshRenderer Card(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>().Mesh = _quad;
        return AddRenderer(obj, name);
    }

    MeshRenderer AddRenderer(SceneObject obj, string name)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        // Each renderer gets its own material, because the material is how the log tells renderers
        // apart.
        renderer.SharedMaterial = new Material();
        _log.Name(renderer.SharedMaterial, name);
        return renderer;
    }

    Color Named(string name)
    {
        var color = new Color(_nextColor++, 7, 9);
        _log.Name(color, name);
        return color;
    }

    UITexture Box(string name, Transform parent, int depth = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var box = obj.AddComponent<UITexture>();
        (box.Width, box.Height, box.Depth, box.Color) = (100, 100, depth, Named(name));
        return box;
    }

    static UIPanel Panel(string name, Transform parent, int depth)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var panel = obj.AddComponent<UIPanel>();
        panel.Depth = depth;
        return panel;
    }

    static UIRoot Root(string name, int depth)
    {
        var root = new SceneObject(name).AddComponent<UIRoot>();
        root.Depth = depth;
        return root;
    }

    string[] Drawn()
    {
        _test.Step();
        // Copied, since the log clears this list when the next frame begins.
        return [.. _log.Meshes];
    }

    /// <summary>What a depth-first walk of the scene finds, as the frame drew it before it kept registries.</summary>
    static string[] WalkOrder(DrawLog log) =>
        [.. SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.IsActiveAndEnabled).Select(r => log.NameOf(r.SharedMaterial!))];

    /// <summary>
    /// These labels are the keys of the switch in the test below; a label without a case there
    /// throws.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "parent switched off", "parent switched on again", "re-parented under an earlier root", "moved to be the first sibling",
        "kept alive across scenes", "destroyed during update", "destroyed at once during update", "created during update",
        "renderer disabled and enabled", "second renderer on one object", "scene loaded keeping one object",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Renderers_draw_in_scene_order_after_a_change(string change)
    {
        // The starting order is A, then P with children B and C, then D. The actor has no renderer
        // and only runs an action during Update.
        var a = Card("A");
        var p = new SceneObject("P");
        var b = Card("B", p.Transform);
        var c = Card("C", p.Transform);
        var d = Card("D");
        var actor = new SceneObject("actor").AddComponent<OnNextUpdate>();
        Assert.Equal(["A", "B", "C", "D"], Drawn());

        // An expectation for a second frame; when left empty, that frame isn't checked.
        string[] expected, after = [];
        switch (change)
        {
            case "parent switched off":
                p.SetActive(false);
                expected = ["A", "D"];
                break;
            case "parent switched on again":
                p.SetActive(false);
                // A frame is drawn while P is off, so its renderers have to leave the draw list
                // and come back in their old places.
                Drawn();
                p.SetActive(true);
                expected = ["A", "B", "C", "D"];
                break;
            case "re-parented under an earlier root":
                // A child follows its parent directly in a depth-first walk, so D moves ahead of B
                // and C.
                d.Transform.SetParent(a.Transform);
                expected = ["A", "D", "B", "C"];
                break;
            case "moved to be the first sibling":
                // C goes first under P and D first among the roots, which gives D, A, C, B.
                c.Transform.SetAsFirstSibling();
                d.Transform.SetAsFirstSibling();
                expected = ["D", "A", "C", "B"];
                break;
            case "kept alive across scenes":
                // Kept objects come after those of the current scene, so A moves from first to
                // last.
                EngineObject.DontDestroyOnLoad(a.SceneObject);
                expected = ["B", "C", "D", "A"];
                break;
            case "destroyed during update":
                // Destroy is deferred: B is still drawn in the frame that asks for it and is
                // missing from the next.
                actor.Action = () => EngineObject.Destroy(b.SceneObject);
                expected = ["A", "B", "C", "D"];
                after = ["A", "C", "D"];
                break;
            case "destroyed at once during update":
                // DestroyImmediate takes effect within the same frame and takes P's children B and
                // C along.
                actor.Action = () => EngineObject.DestroyImmediate(p);
                expected = ["A", "D"];
                after = ["A", "D"];
                break;
            case "created during update":
                // E is made during Update and must be drawn in that very frame, right after its
                // parent A.
                actor.Action = () => Card("E", a.Transform);
                expected = ["A", "E", "B", "C", "D"];
                after = expected;
                break;
            case "renderer disabled and enabled":
                b.Enabled = false;
                Assert.Equal(["A", "C", "D"], Drawn());
                b.Enabled = true;
                expected = ["A", "B", "C", "D"];
                break;
            case "scene loaded keeping one object":
                EngineObject.DontDestroyOnLoad(d.SceneObject);
                // The main camera is kept as well, because the new scene's callback creates only
                // F.
                EngineObject.DontDestroyOnLoad(SceneObject.FindObjectOfType<Camera>()!);
                SceneManager.LoadScene("next", _ => Card("F"));
                expected = ["F", "D"];
                break;
            case "second renderer on one object":
                // Two renderers on one object draw in the order they were added, before the next
                // sibling C.
                AddRenderer(b.SceneObject, "B2");
                expected = ["A", "B", "B2", "C", "D"];
                break;
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, Drawn());
        if (after.Length > 0) Assert.Equal(after, Drawn());
    }

    [Fact]
    public void Renderers_draw_in_the_order_of_a_scene_walk_through_any_mix_of_changes()
    {
        // The fixed seed repeats the same changes on each run, so the step number in a failure
        // message can be reproduced.
        var random = new Random(23);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 12; i++) objects.Add(Card("c" + i).SceneObject);
        int made = objects.Count;
        for (int step = 0; step < 400; step++)
        {
            var target = objects[random.Next(objects.Count)];
            switch (random.Next(9))
            {
                case 0: target.SetActive(!target.ActiveSelf); break;
                case 1:
                    var parent = objects[random.Next(objects.Count)].Transform;
                    // Moving the target under one of its own descendants would form a cycle, so in
                    // that case it becomes a root instead.
                    target.Transform.SetParent(parent.IsChildOf(target.Transform) ? null : parent, random.Next(2) == 0);
                    break;
                case 2: target.Transform.SetSiblingIndex(random.Next(4)); break;
                case 3:
                    if (target.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = !renderer.Enabled;
                    break;
                case 4: objects.Add(Card("c" + made++, random.Next(2) == 0 ? target.Transform : null).SceneObject); break;
                case 5: if (objects.Count > 6) EngineObject.Destroy(target); break;
                case 6: if (objects.Count > 6) EngineObject.DestroyImmediate(target); break;
                case 7: EngineObject.DontDestroyOnLoad(target); break;
                case 8: AddRenderer(target, "c" + made++); break;
            }
            // The walk comes before the frame, because an object passed to Destroy in this step is
            // still drawn once; a walk taken afterwards would miss it.
            var expected = WalkOrder(_log);
            Assert.True(expected.SequenceEqual(Drawn()), $"step {step}: expected {string.Join(",", expected)}, drew {string.Join(",", _log.Meshes)}");
            // Destroying an object also destroys its children, so the list is filtered by state
            // and not just by target; later steps must not pick a destroyed object.
            objects.RemoveAll(o => o.IsDestroyed);
        }
    }

    [Fact]
    public void Cameras_draw_by_depth_then_scene_order_as_they_change()
    {
        var holder = new SceneObject("holder");
        var low = Camera("low", -1, holder.Transform);
        var tieA = Camera("tieA", 1);
        var tieB = Camera("tieB", 1);
        Assert.Equal(["low", "main", "tieA", "tieB"], Cameras());

        tieB.Transform.SetAsFirstSibling();
        // tieB is now first in the scene but still follows main: scene order decides only between
        // equal depths.
        Assert.Equal(["low", "main", "tieB", "tieA"], Cameras());
        tieA.Depth = -2;
        Assert.Equal(["tieA", "low", "main", "tieB"], Cameras());
        holder.SetActive(false);
        Assert.Equal(["tieA", "main", "tieB"], Cameras());
        holder.SetActive(true);
        tieA.Enabled = false;
        // low is back with its holder, while tieA, which would come first with depth -2, is
        // disabled.
        Assert.Equal(["low", "main", "tieB"], Cameras());
        EngineObject.DestroyImmediate(low);
        Assert.Equal(["main", "tieB"], Cameras());

        string[] Cameras()
        {
            _test.Step();
            return [.. _log.Cameras];
        }
    }

    [Fact]
    public void A_camera_that_moves_or_changes_is_seen_from_where_it_is_now()
    {
        var camera = SceneObject.FindObjectOfType<Camera>()!;
        var before = camera.View;
        // An unchanged camera returns the same view object, so the checks that follow show that a
        // cached view is replaced when something it depends on changes.
        Assert.Same(before, camera.View);
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.FieldOfView = 30;
        var moved = camera.View;
        Assert.Equal(new Vector3(1, 2, 3), moved.Position);
        Assert.Equal(30, moved.FieldOfView);
        var holder = new SceneObject("rig");
        // The holder is at the origin, so parenting leaves the camera in place; moving the holder
        // up by 5 then turns Y from 2 into 7. The change comes from an ancestor, not from the
        // camera's own transform.
        camera.Transform.SetParent(holder.Transform);
        holder.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 7, 3), camera.View.Position);
    }

    [Fact]
    public void Widgets_follow_their_panels_roots_and_siblings_as_they_change()
    {
        var root = Root("UI Root", 0);
        var near = Panel("near", root.Transform, 0);
        var far = Panel("far", root.Transform, 5);
        Box("w1", near.Transform);
        var w2 = Box("w2", far.Transform);
        var w3 = Box("w3", far.Transform);
        Assert.Equal(["w1", "w2", "w3"], Rects());

        // w3 joins near after w1, and near, at depth 0, draws before far at depth 5, so w2 is now
        // last.
        w3.Transform.SetParent(near.Transform, false);
        Assert.Equal(["w1", "w3", "w2"], Rects());
        w3.Transform.SetAsFirstSibling();
        Assert.Equal(["w3", "w1", "w2"], Rects());

        var other = Root("other", -1);
        Box("x", other.Transform);
        Assert.Equal(["x", "w3", "w1", "w2"], Rects());
        // A root's depth outranks the panels inside it: at -1 all of this root draws first, at 9
        // all of it draws last.
        other.Depth = 9;
        Assert.Equal(["w3", "w1", "w2", "x"], Rects());
        root.SceneObject.SetActive(false);
        Assert.Equal(["x"], Rects());
        root.SceneObject.SetActive(true);
        far.SceneObject.SetActive(false);
        Assert.Equal(["w3", "w1", "x"], Rects());

        var actor = new SceneObject("actor").AddComponent<OnNextUpdate>();
        // All these changes fall in one Update and must show in the same frame. Root late, at
        // depth 4, goes between the roots at 0 and 9. Panel far is switched on again but adds
        // nothing, since its only widget w2 has just been destroyed.
        actor.Action = () =>
        {
            var late = Root("late", 4);
            Box("y", late.Transform);
            EngineObject.DestroyImmediate(w2.SceneObject);
            far.SceneObject.SetActive(true);
        };
        Assert.Equal(["w3", "w1", "y", "x"], Rects());

        string[] Rects()
        {
            _test.Step();
            return [.. _log.Rects];
        }
    }
}
