/*
 * Exercises the scene object helpers of Util on small trees built inside a TestHost. They cover
 * path lookup, layers, messages, components found by name or by type, cloning, destruction and
 * template loading. Each test that builds scene objects creates its host first, and calls Step
 * where an effect is due only at the end of a frame. MessageRecorder and Marker are the components
 * the helpers act on, and their recorded messages and values show which objects were reached and
 * in what order.
 */
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>Records the messages it receives and when it is destroyed.</summary>
public sealed class MessageRecorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders in the process, so a test that reads it must clear it first. It
    /// holds names, not objects, because the objects are gone by the time it is read.
    /// </summary>
    public static readonly List<string> Destroyed = [];
    public readonly List<string> Received = [];

    /// <summary>
    /// Greet and Say are found by their names, passed as strings to Util.SendMessage, so renaming
    /// either breaks the message test without a compile error.
    /// </summary>
    void Greet() => Received.Add("Greet");

    void Say(string text) => Received.Add("Say " + text);

    protected override void OnDestroy() => Destroyed.Add(Name);
}

public sealed class Marker : Behaviour
{
    /// <summary>
    /// Tells markers apart: it shows that a clone carried its data along and in which order a walk
    /// visited the tree.
    /// </summary>
    public int Value;
}

public class ObjectHelpersTests
{
    // root
    //   a
    //     b (inactive)
    //       c
    //     d
    //   e
    static (SceneObject Root, SceneObject A, SceneObject B, SceneObject C, SceneObject D, SceneObject E) Tree()
    {
        var root = new SceneObject("root");
        SceneObject Under(SceneObject parent, string name)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(parent.Transform, false);
            return obj;
        }
        var a = Under(root, "a");
        var b = Under(a, "b");
        var c = Under(b, "c");
        var d = Under(a, "d");
        var e = Under(root, "e");
        // Only b is switched off. The flag of c is left alone, so c shows whether a walk goes on
        // below an inactive object.
        b.SetActive(false);
        return (root, a, b, c, d, e);
    }

    [Fact]
    public void Child_and_peer_follow_paths_from_the_object_and_its_parent()
    {
        using var test = new TestHost();
        var t = Tree();

        Assert.Same(t.C, Util.Child(t.Root, "a/b/c"));
        Assert.Same(t.D, Util.Child(t.A.Transform, "d"));
        Assert.Null(Util.Child(t.Root, "a/x"));
        // Peer starts at the parent: from a it looks under root and finds e, and from d it looks
        // under a and follows b/c.
        Assert.Same(t.E, Util.Peer(t.A, "e"));
        Assert.Same(t.C, Util.Peer(t.D.Transform, "b/c"));
        // The root has no parent to search from, which gives null and not an exception.
        Assert.Null(Util.Peer(t.Root, "a"));
    }

    [Fact]
    public void A_missing_or_destroyed_object_is_an_error_naming_the_parameter()
    {
        using var test = new TestHost();
        var gone = new SceneObject("gone");
        // The variable still holds a reference after this, so a plain null check in the helpers
        // would not be enough to refuse it.
        EngineObject.DestroyImmediate(gone);

        Assert.Equal("go", Assert.Throws<ArgumentException>(() => Util.Child((SceneObject)null!, "a")).ParamName);
        Assert.Contains("'gone' was destroyed", Assert.Throws<ArgumentException>(() => Util.Peer(gone, "a")).Message);
        Assert.Equal("srcObj", Assert.Throws<ArgumentException>(() => Util.CloneObject(gone, "copy")).ParamName);
        Assert.Equal("go", Assert.Throws<ArgumentException>(() => Util.AddComponent(gone, "Marker")).ParamName);
    }

    [Fact]
    public void Layer_reaches_the_target_and_its_active_descendants_only()
    {
        using var test = new TestHost();
        var t = Tree();

        Util.SetAllChildrenLay(t.A, 5);

        // Only a and d change. The walk stops at the inactive b, so c below it keeps layer 0 as
        // well, and e lies outside the target.
        Assert.Equal([5, 0, 0, 5, 0], new[] { t.A, t.B, t.C, t.D, t.E }.Select(o => o.Layer));
    }

    [Fact]
    public void Clear_child_destroys_every_child_last_first_at_the_end_of_the_frame()
    {
        using var test = new TestHost();
        // Names left by other tests would otherwise mix with the three expected below.
        MessageRecorder.Destroyed.Clear();
        var parent = new SceneObject("parent");
        foreach (var name in new[] { "x", "y", "z" })
        {
            var child = new SceneObject(name);
            child.AddComponent<MessageRecorder>();
            child.Transform.SetParent(parent.Transform, false);
        }
        test.Step();

        Util.ClearChild(parent.Transform);
        // The children are only marked for destruction at this point, so code that runs in the
        // same frame still counts all three.
        Assert.Equal(3, parent.Transform.ChildCount);
        test.Step();

        Assert.Equal(0, parent.Transform.ChildCount);
        // The children were added as x, y, z, so the recorded order shows that clearing runs from
        // the last index down.
        Assert.Equal(["z", "y", "x"], MessageRecorder.Destroyed);
    }

    [Fact]
    public void Messages_reach_existing_objects_and_need_no_receiver()
    {
        using var test = new TestHost();
        var obj = new SceneObject("target");
        var recorder = obj.AddComponent<MessageRecorder>();
        var gone = new SceneObject("gone");
        EngineObject.DestroyImmediate(gone);

        Util.SendMessage(obj, "Greet");
        Util.SendMessage(obj, "Say", "你好");
        // A message without a receiver, a destroyed target and a null target are passed over
        // without an exception, and none of them adds to the recorder's list.
        Util.SendMessage(obj, "Nobody");
        Util.SendMessage(gone, "Greet");
        Util.SendMessage(null, "Greet", "x");

        Assert.Equal(["Greet", "Say 你好"], recorder.Received);
    }

    [Fact]
    public void Add_component_by_name_reuses_an_existing_one()
    {
        using var test = new TestHost();
        var obj = new SceneObject("o");

        var first = Util.AddComponent(obj, "Marker");
        // The short and the full name must lead to the same type, and the component already there
        // is returned in place of a second one.
        var again = Util.AddComponent(obj, "Zendrel.Client.Tests.Marker");

        Assert.IsType<Marker>(first);
        Assert.Same(first, again);
        Assert.Single(obj.GetComponents<Marker>());
        Assert.Throws<ArgumentException>(() => Util.AddComponent(obj, "NoSuchComponent"));
        // A name that merely begins like a known component must not match it.
        Assert.Throws<ArgumentException>(() => Util.AddComponent(obj, "Transform2"));
    }

    [Fact]
    public void Get_component_by_name_only_reads()
    {
        using var test = new TestHost();
        var obj = new SceneObject("o");
        var marker = obj.AddComponent<Marker>();

        Assert.Same(marker, Util.GetComponent(obj, "Marker"));
        Assert.Same(marker, Util.GetComponent(obj, "Zendrel.Client.Tests.Marker"));
        Assert.Same(obj.Transform, Util.GetComponent(obj, "Transform"));
        // A known type that the object lacks gives null and is not added, as the next line
        // confirms, while a name that matches no type throws.
        Assert.Null(Util.GetComponent(obj, "MessageRecorder"));
        Assert.Empty(obj.GetComponents<MessageRecorder>());
        Assert.Throws<ArgumentException>(() => Util.GetComponent(obj, "NoSuchComponent"));
    }

    [Fact]
    public void Add_component_from_a_library_takes_only_loaded_libraries()
    {
        using var test = new TestHost();
        var obj = new SceneObject("o");

        // The library name and the class name are joined with a dot to find the type, which is why
        // LibraryMarker sits in a namespace equal to its library's name.
        var added = Util.AddComponent(obj, "Zendrel.Client.Tests", "LibraryMarker");

        Assert.Same(obj.GetComponent<Zendrel.Client.Tests.LibraryMarker>(), added);
        Assert.NotNull(added);
        Assert.Throws<ArgumentException>(() => Util.AddComponent(obj, "Not.Loaded.Library", "Marker"));
        Assert.Throws<ArgumentException>(() => Util.AddComponent(obj, "Zendrel.Client", "NoSuchClass"));
    }

    [Fact]
    public void Clone_keeps_the_world_pose_under_the_same_parent()
    {
        using var test = new TestHost();
        var parent = new SceneObject("parent");
        // The offset and scale make local and world values differ: the source at local (1, 2, 3)
        // stands at world (10 + 2, 4, 6) = (12, 4, 6). A copy that mixed up the two spaces would
        // miss the position check.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var source = new SceneObject("card");
        source.Transform.SetParent(parent.Transform, false);
        source.Transform.LocalPosition = new Vector3(1, 2, 3);
        source.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        source.AddComponent<Marker>().Value = 7;

        var copy = Util.CloneObject(source, "card2");
        var unscaled = Util.CloneObject(source, "card3", true);

        Assert.Equal("card2", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(source.Transform.Position, copy.Transform.Position) < 1e-4f);
        // Angles get a wider tolerance than positions, since they pass through a rotation and back
        // and pick up more rounding.
        Assert.True(Vector3.Distance(source.Transform.EulerAngles, copy.Transform.EulerAngles) < 1e-3f);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(7, copy.GetComponent<Marker>()!.Value);
        Assert.Equal(Vector3.One, unscaled.Transform.LocalScale);
    }

    [Fact]
    public void Local_rotation_and_destroy()
    {
        using var test = new TestHost();
        var obj = new SceneObject("o");

        Util.SetLocalRotation(obj, new Vector3(0, 0, 45));
        Util.DestroyObj(obj);
        // Null is ignored, so callers need no check of their own.
        Util.DestroyObj(null);
        test.Step();

        // The object is already destroyed here, so this also relies on its transform still being
        // readable afterwards.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 45), obj.Transform.LocalEulerAngles) < 1e-3f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Built_in_templates_load_by_name_and_stay_in_their_folder()
    {
        var streaming = Directory.CreateTempSubdirectory("zendrel-streaming-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(streaming, "Resources", "ui"));
            File.WriteAllText(Path.Combine(streaming, "Resources", "ui", "Tips.json"), """{"name": "Tips"}""");
            // This file really exists one level above Resources, so the null results for it below
            // come from the folder rule and not from a missing file.
            File.WriteAllText(Path.Combine(streaming, "Outside.json"), """{"name": "Outside"}""");
            // Declared inside the try block so that the host is disposed before the finally block
            // deletes its folder.
            using var host = new EngineHost(new EngineHostOptions { StreamingAssetsPath = streaming, PersistentDataPath = streaming });

            // Names are relative to the Resources folder and leave out the .json ending.
            Assert.Equal("Tips", Util.LoadPrefab("ui/Tips")!.Root.Name);
            Assert.Null(Util.LoadPrefab("ui/Missing"));
            Assert.Null(Util.LoadPrefab("../Outside"));
            Assert.Null(Util.LoadPrefab(Path.Combine(streaming, "Outside")));
        }
        finally
        {
            Directory.Delete(streaming, recursive: true);
        }
    }
}

public class GenericHelpersTests
{
    [Fact]
    public void Get_finds_the_component_of_a_descendant()
    {
        using var test = new TestHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var marker = child.AddComponent<Marker>();

        Assert.Same(marker, Util.Get<Marker>(root, "child"));
        Assert.Same(marker, Util.Get<Marker>(root.Transform, "child"));
        Assert.Null(Util.Get<Marker>(root, "other"));
        // The path is right but the component is absent, which gives null just like the unknown
        // path above.
        Assert.Null(Util.Get<MessageRecorder>(root, "child"));
    }

    [Fact]
    public void Add_replaces_every_component_of_the_kind_at_once()
    {
        using var test = new TestHost();
        var obj = new SceneObject("o");
        var first = obj.AddComponent<Marker>();
        var second = obj.AddComponent<Marker>();

        var added = Util.Add<Marker>(obj.Transform);

        // No Step comes before this check: the old components must be gone as soon as Add returns,
        // unlike the children in Clear_child, which last until the frame ends.
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Same(added, Assert.Single(obj.GetComponents<Marker>()));
    }

    [Fact]
    public void Component_walks_are_depth_first_with_parents_before_children()
    {
        using var test = new TestHost();
        var root = new SceneObject("root");
        root.AddComponent<Marker>().Value = 0;
        // Numbers the markers in creation order. Under reads it for the name and raises it after
        // storing the value, so the first child gets 1.
        var values = 1;
        SceneObject Under(SceneObject parent, bool active = true)
        {
            var obj = new SceneObject("n" + values);
            obj.Transform.SetParent(parent.Transform, false);
            obj.AddComponent<Marker>().Value = values++;
            obj.SetActive(active);
            return obj;
        }
        var a = Under(root);
        // The inner call runs first, so the inactive child of a gets 2 and the object below it
        // gets 3. The last child of root then gets 4, and creation order equals depth-first order.
        Under(Under(a, active: false));
        Under(root);

        var all = Util.SelfGetComponentsInChildren<Marker>(root.Transform);
        var below = new List<Marker>();
        Util.GetAllFixedComponent(root.Transform, below);

        // Both walks enter the inactive object, unlike the layer helper. The first includes the
        // starting object's own marker, and the second leaves it out and adds to the list it is
        // given.
        Assert.Equal([0, 1, 2, 3, 4], all.Select(m => m.Value));
        Assert.Equal([1, 2, 3, 4], below.Select(m => m.Value));
    }
}
