namespace Zendrel.E2E.Tests;

/// <summary>A hall package that drips a byte every 10 s: the player's loading screen says which stage took too long and offers a retry.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class StartupDeadlineTests
{
    const string HallPackage = "/Android/Zips/hall.zip";

    [Fact]
    public void A_dripping_hall_package_ends_at_the_deadline_with_a_box_naming_the_stage_and_the_retry_installs_the_hall()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        var faults = player.StartedPlatform().Servers.Web.Faults;
        faults.Slow(HallPackage, 1, TimeSpan.FromSeconds(10));
        player.Loading.StageDeadlineSeconds = 3;

        player.StepUntil(() => player.Loading.SystemBoxUI!.ActiveSelf, "the box");
        player.Step(2);
        player.Screenshot("player-deadline-box");

        Assert.Equal("The hall package download took longer than 3 s. Retry now?", UiProbe.Text(player.Loading.SystemBoxUI!, "Label_System"));
        faults.Clear(HallPackage);
        player.Click("SystemBox/Button_OK");
        player.Panel("SignIn");
    }
}
