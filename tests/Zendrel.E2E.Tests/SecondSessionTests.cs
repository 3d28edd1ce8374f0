/*
 * Runs two in-process player sessions one after the other and checks that static state left by the
 * first does not reach the second. The first session plants a bundle, a platform object, an
 * observer and a posted action, and its own objects are kept in locals for comparison by reference
 * after it is disposed. Some checks run as soon as the second session opens, the others once its
 * sign-in panel is up.
 */
using Zendrel.Engine;
using Zendrel.Engine.Bundles;

namespace Zendrel.E2E.Tests;

/// <summary>Two player sessions in a row in one process: the second starts from nothing.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class SecondSessionTests
{
    const string BundleUrl = "http://127.0.0.1:1/first-run.unity3d";

    /// <summary>
    /// A type other than DesktopAppPlatform, so the exact type check in the second session shows
    /// that this object was replaced.
    /// </summary>
    sealed class FirstRunPlatform : IAppPlatform
    {
        public AppPlatformKind Kind => AppPlatformKind.Desktop;
        public int GetAppVersion() => 1;
        public string GetClipboardData() => "";
        public void ClipDataToClipboard(string text) { }
    }

    [Fact]
    public void A_second_session_shares_no_bundle_flag_log_address_listener_or_queued_work_with_the_first()
    {
        ClientRun firstRun;
        AppFacade firstFacade;
        NotifacitionCenter firstCentre;
        LogManager firstLog;
        var lateWorkRan = false;
        var firstListenerCalled = false;
        using (var first = InProcessPlayer.Open(InProcessPlayer.HasDisplay))
        {
            first.Panel("SignIn");
            firstRun = first.Session.ClientRun;
            firstFacade = AppFacade.Instance;
            firstCentre = NotifacitionCenter.getInstance();
            firstLog = LogManager.Instance!;
            // The bundle is built in memory and its address serves only as the key it is
            // registered under, so nothing has to listen there.
            AssetBundleManager.AddAssetBundle(BundleUrl, AssetBundle.LoadFromMemory(new BundleWriter("first-run").Add("first-run", AssetKind.Text, "first-run.txt", "hello").ToArray(), BundleUrl));
            GameManager.AppPlatform = new FirstRunPlatform();
            NotifacitionCenter.getInstance().registerObserver(NotiConst.RES_DOWNLOAD_BEGIN, _ => firstListenerCalled = true);
            // These three checks prove that the first session really set the state; without them
            // the opposite checks on the second session could pass for nothing.
            Assert.True(GameManager.initialize, "the hall scripts ran in the first session");
            Assert.NotEqual("", LogManager.LOG_URL);
            Assert.NotNull(AssetBundleManager.GetAssetBundle(BundleUrl));
            // Work a socket thread hands over after the last frame of the first session.
            MainThread.Post(() => lateWorkRan = true);
        }

        using var second = InProcessPlayer.Open(InProcessPlayer.HasDisplay);

        Assert.NotSame(firstRun, second.Session.ClientRun);
        Assert.Same(second.Session.ClientRun, ClientRun.Current);
        Assert.Null(AssetBundleManager.GetAssetBundle(BundleUrl));
        // This has to be read before the sign-in panel is requested, since the same flag is
        // expected to be true after that.
        Assert.False(GameManager.initialize, "no hall scripts have run in the second session yet");
        Assert.Equal("", LogManager.LOG_URL);
        Assert.IsType<DesktopAppPlatform>(GameManager.AppPlatform);
        Assert.NotSame(firstFacade, AppFacade.Instance);
        Assert.NotSame(firstCentre, NotifacitionCenter.getInstance());

        second.Panel("SignIn");

        Assert.True(GameManager.initialize);
        Assert.NotSame(firstLog, LogManager.Instance);
        Assert.False(lateWorkRan, "work posted for the first session never runs in the second");
        // The log line shows that a download did begin in this session, which gives the listener
        // check below its meaning.
        Assert.Contains("DownloadBegin 0", second.LogText);
        Assert.False(firstListenerCalled, "the second session's hall download is not told to the first session's listener");
    }
}
