/*
 * Builds 500 root objects and 500 children of one parent, destroys four fifths of both in a single
 * frame, and checks order, counts and lookups of what is left. Each object carries a Watcher,
 * whose counters show that survivors kept running and whose OnDestroy records what the scene looks
 * like in the middle of the batch. Destruction is only requested in the loop; it takes place
 * during the next step, one object after another in the order of the requests.
 */
namespace Zendrel.Engine.Tests.Scene;

/// <summary>Many objects destroyed in one frame: what remains is whole, and hooks during the batch see no destroyed object.</summary>
public sealed class DestroyManyTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>Counts its updates and delayed calls, and on destruction looks up a sibling and the parent's children.</summary>
    sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Static, so that records outlive the destroyed watchers; the test has to clear it before
        /// it starts.
        /// </summary>
        public static readonly List<string> Seen = [];
        public int Updates, Calls;
        public string? LookFor;

        protected override void Start() => InvokeRepeating(() => Calls++, 0.1f, 0.1f);
        protected override void Update() => Updates++;

        protected override void OnDestroy()
        {
            // The roots' watchers and the one on c0 have nothing to look for and leave no record.
            if (LookFor == null) return;
            var found = SceneObject.Find(LookFor);
            var parent = Transform.Parent;
            // The object being destroyed still counts among its parent's children here, which is
            // why c1 reports 500 and c2, after c1 has gone, 499.
            Seen.Add($"{Name}: {LookFor} {(found == null ? "gone" : "found")}, siblings {parent?.ChildCount}");
        }
    }

    [Fact]
    public void Destroying_many_roots_and_children_at_once_leaves_the_survivors_in_order()
    {
        Watcher.Seen.Clear();
        var parent = new SceneObject("parent");
        var roots = new List<SceneObject>();
        var children = new List<SceneObject>();
        for (int i = 0; i < 500; i++)
        {
            var root = new SceneObject("r" + i);
            root.AddComponent<Watcher>();
            roots.Add(root);
            var child = new SceneObject("c" + i);
            child.Transform.SetParent(parent.Transform, false);
            // Each child looks for the one created just before it, by path from the root; c0 has
            // no predecessor.
            child.AddComponent<Watcher>().LookFor = i > 0 ? "parent/c" + (i - 1) : null;
            children.Add(child);
        }
        // Two frames run first so that the watchers have started and their repeating calls are
        // under way when the batch comes.
        _test.Step(2, 0.1f);
        for (int i = 0; i < 500; i++)
            if (i % 5 != 0)
            {
                EngineObject.Destroy(roots[i]);
                EngineObject.Destroy(children[i]);
            }
        _test.Step(3, 0.1f);

        // Multiples of 5 survive, 100 of them, in creation order; the parent was created before
        // the roots and so comes first.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "r" + i * 5).Prepend("parent"), SceneManager.ActiveScene.GetRootObjects().Select(o => o.Name));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "c" + i * 5), parent.Transform.Children.Select(c => c.Name));
        Assert.Equal(101, SceneManager.ActiveScene.RootCount);
        // c5 is the second surviving child, so its sibling index has moved from 5 to 1, and 1 + 2
        // = 3.
        Assert.Equal(3, parent.Transform.Find("c5")!.GetSiblingIndex() + 2);
        Assert.Null(SceneObject.Find("r7"));
        // Hooks of the batch: the sibling destroyed just before is gone; c1's predecessor c0 survives.
        Assert.Contains("c1: parent/c0 found, siblings 500", Watcher.Seen);
        Assert.Contains("c2: parent/c1 gone, siblings 499", Watcher.Seen);
        var survivor = roots[10].GetComponent<Watcher>()!;
        // Two frames before the batch and three from it on: a survivor misses no update and gets
        // none twice.
        Assert.Equal(5, survivor.Updates);
        Assert.True(survivor.Calls >= 3);
        Assert.All(roots.Where((_, i) => i % 5 != 0), r => Assert.True(r.IsDestroyed));
    }
}
