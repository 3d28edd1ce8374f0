/*
 * Checks that the client's shared state lives and ends with a ClientRun: the facade, notification
 * centre, loaded bundles and static manager values. Begin ends the run before it and starts a
 * fresh one, while Current returns the live run or makes one when there is none.
 */
using Zendrel.Engine.Bundles;

namespace Zendrel.Client.Tests;

public class ClientRunTests
{
    [Fact]
    public void A_new_run_starts_from_nothing_and_the_ended_run_keeps_nothing()
    {
        using var host = new ClientHost();
        var first = ClientRun.Current;
        var facade = AppFacade.Instance;
        facade.AddManager("Marker", new object());
        var centre = NotifacitionCenter.getInstance();
        centre.registerObserver("X", _ => { });
        AssetBundleManager.AddAssetBundle("file:///b", AssetBundle.LoadFromMemory(new BundleWriter("b").Add("b", AssetKind.Text, "b.txt", "b").ToArray(), "b"));
        (GameManager.initialize, LogManager.LOG_URL, LogManager.IsOpenUploadLog) = (true, "http://127.0.0.1:9/", false);
        var platform = new FakePlatform();
        GameManager.AppPlatform = platform;

        using var second = ClientRun.Begin();

        Assert.Same(second, ClientRun.Current);
        Assert.NotSame(first, second);
        Assert.NotSame(facade, AppFacade.Instance);
        Assert.Null(AppFacade.Instance.GetManager<object>("Marker"));
        Assert.NotSame(centre, NotifacitionCenter.getInstance());
        Assert.Null(AssetBundleManager.GetAssetBundle("file:///b"));
        Assert.Equal((false, "", true), (GameManager.initialize, LogManager.LOG_URL, LogManager.IsOpenUploadLog));
        Assert.NotSame(platform, GameManager.AppPlatform);
        // Read through the reference kept from before Begin: the ended run has let go of its
        // managers too, not just been replaced.
        Assert.Null(first.Managers.GetValueOrDefault("Marker"));
    }

    [Fact]
    public void Without_a_start_up_the_current_run_is_made_on_first_use_and_a_disposed_run_is_replaced()
    {
        var run = ClientRun.Begin();
        // A disposed run must not come back from Current; the first read makes a new run and the
        // second returns that same one.
        run.Dispose();

        var next = ClientRun.Current;

        Assert.NotSame(run, next);
        Assert.Same(next, ClientRun.Current);
        next.Dispose();
    }
}
