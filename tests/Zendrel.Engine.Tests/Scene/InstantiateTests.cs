/*
 * Checks what EngineObject.Instantiate carries over to a copy, where it places the copy and what
 * it returns. Holder has one member for each kind of value that is treated differently: plain
 * values, references into the copied tree, references out of it, collections, a delegate, a field
 * marked NonSerialized and a private field. The main test fills a template with these, copies it,
 * and compares both sides by identity as well as by value. A reference to something inside the
 * template must point to its counterpart in the copy, while one to an outside object stays as it
 * is.
 */
using System.Numerics;

namespace Zendrel.Engine.Tests;

public class InstantiateTests
{
    public sealed class Holder : Behaviour
    {
        public int Value;
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Outside;
        public List<SceneObject> Items = [];
        public int[] Numbers = [];
        public Action? Callback;
        [NonSerialized] public int Scratch;
        private string _secret = "";
        /// <summary>
        /// Stays at -1 until Awake has run, which tells a hook that never ran from one that saw 0.
        /// </summary>
        public int ValueSeenInAwake = -1;

        public string Secret { get => _secret; set => _secret = value; }

        protected override void Awake() => ValueSeenInAwake = Value;
    }

    [Fact]
    public void Copies_the_tree_and_remaps_references_inside_it()
    {
        using var test = new TestHost();
        var outside = new SceneObject("outside");
        var template = new SceneObject("card") { Tag = "Card", Layer = 5 };
        var face = new SceneObject("face");
        face.Transform.SetParent(template.Transform);
        face.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(face.Transform);
        hidden.SetActive(false);

        var holder = template.AddComponent<Holder>();
        var peer = face.AddComponent<Holder>();
        holder.Value = 42;
        holder.Target = face;
        holder.Peer = peer;
        holder.Outside = outside.Transform;
        // The list mixes a child, an outside object and the template itself, so elements are
        // remapped one by one: the copy holds its own face, the same outside object and itself.
        holder.Items = [face, outside, template];
        holder.Numbers = [1, 2, 3];
        holder.Callback = () => { };
        holder.Scratch = 9;
        holder.Secret = "kept";
        peer.Enabled = false;

        var copy = EngineObject.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyFace = copy.Transform.Find("face")!.SceneObject;

        Assert.Equal("card(Clone)", copy.Name);
        Assert.Equal(("Card", 5), (copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(0, 1, 0), copyFace.Transform.LocalPosition);
        Assert.False(copy.Transform.Find("face/hidden")!.SceneObject.ActiveSelf);

        Assert.Equal(42, copyHolder.Value);
        // The template's own Awake ran inside AddComponent, when Value was still 0. The copy can
        // show 42 only if its fields were filled before its Awake ran.
        Assert.Equal(42, copyHolder.ValueSeenInAwake);
        Assert.Equal("kept", copyHolder.Secret);
        Assert.Same(copyFace, copyHolder.Target);
        Assert.Same(copyFace.GetComponent<Holder>(), copyHolder.Peer);
        Assert.False(copyHolder.Peer!.Enabled);
        Assert.Same(outside.Transform, copyHolder.Outside);
        Assert.Equal([copyFace, outside, copy], copyHolder.Items);
        // Equal content is not enough: with a shared list, a change to the copy would also change
        // the template.
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Equal([1, 2, 3], copyHolder.Numbers);
        Assert.NotSame(holder.Numbers, copyHolder.Numbers);
        // Delegates and NonSerialized fields are not carried over and keep the values of a new
        // Holder, null and 0.
        Assert.Null(copyHolder.Callback);
        Assert.Equal(0, copyHolder.Scratch);

        // Remapping must write to the copy only, so the template still points to its own child.
        Assert.Same(face, holder.Target);
        Assert.Equal(3, holder.Items.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placement_under_a_parent_keeps_local_or_world_pose(bool worldPositionStays)
    {
        using var test = new TestHost();
        var template = new SceneObject("t");
        template.Transform.Position = new Vector3(1, 2, 3);
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = EngineObject.Instantiate(template, parent.Transform, worldPositionStays);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // With false, (1, 2, 3) is kept as the local position and the parent's 10 is added to X,
        // giving 11; with true, the world position is kept.
        Assert.Equal(worldPositionStays ? new Vector3(1, 2, 3) : new Vector3(11, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        using var test = new TestHost();
        var template = new SceneObject("t");
        // Another component stands before the holder, so the copy has to be matched to the
        // component passed in and not just be the first one found.
        template.AddComponent<Recorder>();
        var holder = template.AddComponent<Holder>();
        holder.Value = 3;
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Equal(3, copy.Value);
        // The whole object is copied along with the component, whose Name is that of the object it
        // sits on.
        Assert.Equal("t(Clone)", copy.Name);
    }
}
