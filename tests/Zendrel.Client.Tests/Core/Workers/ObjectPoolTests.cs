/*
 * Checks two kinds of pool. ObjectPool<T> creates elements on demand, runs a callback on each get
 * and release, and refuses an element that is already idle. ObjectPoolManager keeps named pools of
 * scene object copies, which are made when the pool is created and handed out until none is left.
 * Misuse is logged and not thrown, so the tests read the log of a ClientHost along with the
 * counts.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class ObjectPoolTests
{
    sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    /// <summary>
    /// The two callbacks count on the element itself, so a test can tell how often each one ran for
    /// that element.
    /// </summary>
    static ObjectPool<Item> CountingPool() => new(i => i.Gets++, i => i.Releases++);

    [Fact]
    public void Get_reuses_released_elements_and_counts_them()
    {
        var pool = CountingPool();
        var a = pool.Get();
        var b = pool.Get();
        Assert.NotSame(a, b);
        // The total is the sum of active and idle: 2 = 2 + 0 here, and 2 = 1 + 1 after one
        // release.
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(a);
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(a, pool.Get());
        Assert.Equal((2, 1), (a.Gets, a.Releases));
    }

    /// <summary>
    /// With onTop true, a is the element released last; with false, b is released after it. The
    /// second case shows that the check looks at more than the latest release.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_release_of_an_idle_element_is_refused_after_the_error_line(bool onTop)
    {
        using var client = new ClientHost();
        var pool = CountingPool();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        if (!onTop) pool.Release(b);

        pool.Release(a);

        Assert.Contains(client.Log.Entries, e => e.Kind == LogKind.Error && e.Message == "Internal error. Trying to destroy object that is already released to pool.");
        Assert.Equal(1, a.Releases);
        // Had a been stored twice, two of these three gets would return it and only 2 distinct
        // elements would remain.
        var handedOut = new[] { pool.Get(), pool.Get(), pool.Get() };
        Assert.Equal(3, handedOut.Distinct().Count());
    }
}

public class ObjectPoolManagerTests
{
    /// <summary>
    /// The caller has to dispose of the returned client, which the tests do with "using var _ =
    /// client". The template has a child so that copies can be checked for their children as well.
    /// </summary>
    static (ClientHost Client, ObjectPoolManager Pools, SceneObject Template) Rig()
    {
        var client = new ClientHost();
        var pools = client.GameManagerObject!.AddComponent<ObjectPoolManager>();
        var template = new SceneObject("Card");
        new SceneObject("Face").Transform.SetParent(template.Transform);
        return (client, pools, template);
    }

    static IEnumerable<string> Lines(ClientHost client, LogKind kind) =>
        client.Log.Entries.Where(e => e.Kind == kind).Select(e => e.Message);

    [Fact]
    public void A_pool_keeps_its_idle_copies_inactive_under_the_pool_root()
    {
        var (client, pools, template) = Rig();
        using var _ = client;

        var pool = pools.CreatePool("cards", 3, 10, template);

        Assert.Same(pool, pools.GetPool("cards"));
        var root = client.GameManagerObject!.Transform.Find("ObjectPool")!;
        // The first number given to CreatePool is how many copies exist from the start.
        Assert.Equal(3, root.ChildCount);
        Assert.All(root.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(root.Children, c => Assert.NotNull(c.Find("Face")));

        var card = pools.Get("cards")!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(2, pool.AvailableCount);

        pools.Release("cards", card);
        Assert.False(card.ActiveSelf);
        // A released copy goes back under the root and is inactive again, which brings the count
        // from 2 to 3.
        Assert.Same(root, card.Transform.Parent);
        Assert.Equal(3, pool.AvailableCount);
    }

    [Fact]
    public void An_empty_pool_gives_nothing_and_says_so_twice()
    {
        var (client, pools, template) = Rig();
        using var _ = client;
        pools.CreatePool("cards", 1, 1, template);

        Assert.NotNull(pools.Get("cards"));
        Assert.Null(pools.Get("cards"));

        // The pool's one copy went to the first Get. The second Get returns null and leaves both
        // lines, in this order.
        Assert.Equal(
            ["No object available & cannot grow pool: cards", "No object available in pool. Consider setting fixedSize to false.: cards"],
            Lines(client, LogKind.Warning));
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        var (client, pools, template) = Rig();
        using var _ = client;
        var cards = pools.CreatePool("cards", 1, 1, template);
        var stranger = new SceneObject("Stranger");

        Assert.Null(pools.Get("chips"));
        pools.Release("chips", stranger);
        cards.ReturnObjectToPool("chips", stranger);

        // The second line names the pool that was called, cards, and not the name passed in. Its
        // trailing space is part of the text and must match.
        Assert.Equal(["Invalid pool name specified: chips", "Trying to add object to incorrect pool cards "], Lines(client, LogKind.Error));
        Assert.Equal(["No pool available with name: chips"], Lines(client, LogKind.Warning));
        // A release would have made the object inactive, so its being active shows that no pool
        // took it.
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(1, cards.AvailableCount);
    }

    [Fact]
    public void A_pool_created_again_under_the_same_name_replaces_the_old_one()
    {
        var (client, pools, template) = Rig();
        using var _ = client;
        var old = pools.CreatePool("cards", 1, 1, template);

        var fresh = pools.CreatePool("cards", 2, 2, template);

        Assert.Same(fresh, pools.GetPool("cards"));
        Assert.NotSame(old, fresh);
        Assert.Null(pools.GetPool("chips"));
    }
}
