/*
 * Slows the test server's transfers to check the deadline of three start-up stages: the hall
 * package, the file-by-file update and the game configuration. The deadline counts the time passed
 * to Step, while transfers take real time. Tests that want a timeout therefore step quickly in
 * 0.25 s frames, and the one that must not time out uses StepInRealTime. Progress restarts the
 * deadline, so it limits a stall and not a whole update.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests.Update.Flow;

/// <summary>Each start-up stage has a deadline: a transfer that drips keeps the loading screen no longer than that,
/// and the screen says which stage took too long.</summary>
public sealed class DeadlineTests : IDisposable
{
    const float Deadline = 3;
    readonly UpdateServer server = new();
    readonly UpdateClient client;

    public DeadlineTests()
    {
        client = new UpdateClient(server);
        client.Loading.StageDeadlineSeconds = Deadline;
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>Steps frames as long as real time passes, so the stepped deadline and the real transfers agree.</summary>
    void StepInRealTime(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!done())
        {
            // Real time limits the loop, so a transfer that never ends fails the test instead of
            // hanging it.
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("not done within 30 s");
            Thread.Sleep(20);
            var now = watch.Elapsed;
            // Each frame gets the real time since the previous one, sleep included, so stepped
            // time cannot run ahead of the transfers.
            client.Step(1, (float)(now - last).TotalSeconds);
            last = now;
        }
    }

    string TipText => client.Scene.Label("SystemTips/Label_Tips").Text;

    [Fact]
    public void A_package_that_drips_a_byte_every_10_s_ends_at_the_deadline_with_a_box_naming_the_stage_and_a_retry()
    {
        server.Publish("", "hall.zip", HallContent.Files());
        server.Faults.Slow("/Android/Zips/hall.zip", 1, TimeSpan.FromSeconds(10));
        AppConst.HallResVersionCode = 3;

        client.Game.OnUpdateHallAction();
        // At 0.25 s a frame the 3 s are used up after about twelve frames, long before the second
        // byte is due.
        client.StepUntil(() => client.Box.ActiveSelf, "the box", dt: 0.25f);

        Assert.Equal("The hall package download took longer than 3 s. Retry now?", client.BoxText);
        Assert.Contains(client.Lines(LogKind.Warning), l => l == "start-up stage passed its deadline: The hall package download took longer than 3 s");

        // The fault has to go before the click, or the retry would run into the same deadline.
        server.Faults.Clear("/Android/Zips/hall.zip");
        client.Scene.Click("SystemBox/Button_OK");
        client.StepUntil(() => GameManager.initialize, "the hall after the retry");
        Assert.False(client.Box.ActiveSelf);
    }

    [Fact]
    public void A_file_update_that_advances_its_bar_in_time_is_not_cut()
    {
        var files = HallContent.Files();
        for (var i = 0; i < 8; i++) files["art/file" + i + ".txt"] = new byte[64];
        server.Publish("", "hall.zip", files);
        foreach (var path in files.Keys.Where(p => p.StartsWith("art/", StringComparison.Ordinal)))
            server.Faults.Slow("/Android/" + path, 64, TimeSpan.FromSeconds(0.6));
        // An empty list beside an existing lua folder leads to an update file by file; without
        // them the same call fetches the package, as in the test above.
        client.WriteLocal("files.txt", "");
        client.WriteLocal("lua/.keep", "");
        AppConst.HallResVersionCode = 3;

        // Eight files of 0.6 s each: 4.8 s in all, past the deadline, but the bar moves every 0.6 s.
        client.Game.OnUpdateHallAction();
        StepInRealTime(() => GameManager.initialize || client.Box.ActiveSelf);

        Assert.True(GameManager.initialize, client.BoxText);
        Assert.DoesNotContain(client.Lines(LogKind.Warning), l => l.StartsWith("start-up stage passed its deadline", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_configuration_that_never_arrives_is_retried_at_each_deadline_with_the_stage_on_screen()
    {
        server.Put("Config/gameconfig.xml", "<C/>");
        server.Faults.Slow("/Android/Config/gameconfig.xml", 1, TimeSpan.FromSeconds(30));

        client.Loading.LoadConfig($"""<Config><Url url="{server.BaseUrl}"/></Config>""");
        client.StepUntil(() => TipText.Length > 0, "the tip", dt: 0.25f);

        Assert.Equal("The game configuration took longer than 3 s", TipText);
        // A deadline counts as a failed load, so five of them, about 15 s of stepped time, bring
        // up the download box.
        client.StepUntil(() => client.Box.ActiveSelf, "the download box after five attempts", dt: 0.25f);
        Assert.Equal(5, client.Lines(LogKind.Error).Count(l => l.StartsWith("游戏配置加载失败! ", StringComparison.Ordinal)));
    }
}
