/*
 * Covers how objects are found, messaged, destroyed and carried from one scene to the next.
 * Searches skip objects that are inactive, whether by their own flag or through a parent, unless
 * includeInactive is passed. Destroy only marks an object, so lookups go on finding it until the
 * frame has run, whereas LoadScene destroys at once. Listener and OtherListener are targets for
 * SendMessage, which picks methods by name and by whether the argument fits.
 */
namespace Zendrel.Engine.Tests;

public class SceneQueryTests
{
    public sealed class Listener : Behaviour
    {
        public List<string> Heard = [];
        /// <summary>
        /// Private on purpose of the check: messages reach methods whatever their visibility.
        /// </summary>
        private void Ping() => Heard.Add("ping");
        private void Score(int points) => Heard.Add("score " + points);
        public void Named(string? text) => Heard.Add("named " + (text ?? "null"));
    }

    /// <summary>
    /// Derives from Component rather than Behaviour, which shows that messages are not limited to
    /// components with lifecycle hooks.
    /// </summary>
    public sealed class OtherListener : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_live_objects()
    {
        using var test = new TestHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child") { Tag = "GuiOne" };
        child.Transform.SetParent(root.Transform);
        var listener = child.AddComponent<Listener>();
        var sleeping = new SceneObject("sleeping");
        sleeping.AddComponent<Listener>();
        sleeping.SetActive(false);

        Assert.Same(child, SceneObject.Find("child"));
        // A name without a slash matches at any depth, while a path is followed from a root
        // object.
        Assert.Same(child, SceneObject.Find("root/child"));
        Assert.Null(SceneObject.Find("sleeping"));
        Assert.Same(child, SceneObject.FindWithTag("GuiOne"));
        Assert.Same(listener, SceneObject.FindObjectOfType<Listener>());
        Assert.Single(SceneObject.FindObjectsOfType<Listener>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Listener>(includeInactive: true).Length);
        Assert.Same(listener, root.GetComponentInChildren<Listener>());

        // The child's own flag is still on; switching off its parent is enough to hide it from
        // searches.
        root.SetActive(false);
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(root.GetComponentInChildren<Listener>());
        Assert.Same(listener, root.GetComponentInChildren<Listener>(includeInactive: true));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_its_delay()
    {
        using var test = new TestHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var later = new SceneObject("later");

        EngineObject.Destroy(parent);
        // The delay counts game time: after one frame of 0.1 s the object lives, and after three,
        // at 0.3 s, the 0.25 s have passed.
        EngineObject.Destroy(later, 0.25f);
        Assert.True(parent.IsAlive);
        Assert.Same(child, SceneObject.Find("child"));

        test.Step(1, 0.1f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Destruction runs down the tree, to children and their transforms, though only the parent
        // was named.
        Assert.True(child.Transform.IsDestroyed);
        Assert.Null(SceneObject.Find("child"));
        Assert.True(later.IsAlive);

        test.Step(2, 0.1f);
        Assert.True(later.IsDestroyed);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        using var test = new TestHost();
        var obj = new SceneObject("obj");
        var listener = obj.AddComponent<Listener>();
        EngineObject.Destroy(listener);
        test.Step();
        Assert.True(listener.IsDestroyed);
        Assert.True(obj.IsAlive);
        Assert.Null(obj.GetComponent<Listener>());
        // An object cannot exist without its transform, so removing that alone is refused.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(obj.Transform));
    }

    [Fact]
    public void SendMessage_reaches_every_component_with_a_matching_method()
    {
        using var test = new TestHost();
        var obj = new SceneObject("obj");
        var listener = obj.AddComponent<Listener>();
        var other = obj.AddComponent<OtherListener>();

        Assert.True(obj.SendMessage("Ping"));
        Assert.True(obj.SendMessage("Score", 7));
        // Without an argument, a method that takes a reference receives null and still counts as
        // reached.
        Assert.True(obj.SendMessage("Named"));
        Assert.True(obj.SendMessage("Named", "x"));
        Assert.False(obj.SendMessage("Missing"));
        // A string does not fit the int parameter, so the method is passed over and the result is
        // false, as for an unknown name.
        Assert.False(obj.SendMessage("Score", "not a number"));

        Assert.Equal(["ping", "score 7", "named null", "named x"], listener.Heard);
        Assert.Equal(1, other.Pings);
    }

    [Fact]
    public void LoadScene_destroys_everything_but_kept_objects()
    {
        using var test = new TestHost();
        var journal = new List<string>();
        Recorder.Ambient = journal;
        var manager = new SceneObject("GameManager");
        var managerChild = new SceneObject("child");
        managerChild.Transform.SetParent(manager.Transform);
        // Only the child is named, but the root above it survives too, because a child could not
        // stay in place without its parents.
        EngineObject.DontDestroyOnLoad(managerChild);
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<Recorder>().Label = "doomed";
        // Drops the Awake and OnEnable of the doomed object, so that only what loading causes is
        // compared.
        journal.Clear();

        // The callback builds the content of the new scene, and objects it creates belong to that
        // scene. The hooks of the old objects have run by the time the call returns, with no step
        // needed.
        var scene = SceneManager.LoadScene("hall", s => new SceneObject("hall root"));

        Assert.Equal(["doomed.OnDisable", "doomed.OnDestroy"], journal);
        Assert.True(doomed.IsDestroyed);
        Assert.True(manager.IsAlive && managerChild.IsAlive);
        Assert.Same(manager, SceneObject.Find("GameManager"));
        Assert.Equal("hall", SceneManager.ActiveScene.Name);
        // The kept manager is not listed among the new scene's roots, yet Find still reaches it.
        Assert.Equal(["hall root"], scene.GetRootObjects().Select(o => o.Name));

        var root = new SceneObject("next root");
        // This overload takes a root built beforehand: it was created in the outgoing scene and
        // has to be moved over before the rest of that scene is destroyed.
        SceneManager.LoadScene("game", root);
        Assert.True(root.IsAlive);
        Assert.Null(SceneObject.Find("hall root"));
        Assert.Same(manager, SceneObject.Find("GameManager"));
    }
}
