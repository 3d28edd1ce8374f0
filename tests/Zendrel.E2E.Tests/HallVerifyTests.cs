/*
 * Damages one installed bundle while the player runs in this process, starts the check from the
 * settings box and follows it to the closing message. The download of the bundle is slowed so that
 * the progress text can be caught between steps, and the bundle must end up byte for byte as it
 * was.
 */
namespace Zendrel.E2E.Tests;

/// <summary>The hall's file check in the player: the progress on the game-loading screen over the hall, then a box saying what it repaired.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class HallVerifyTests
{
    [Fact]
    public void The_settings_box_check_shows_its_progress_over_the_hall_and_a_box_with_what_it_repaired()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay);
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        var data = Path.Combine(player.Session.DataFolder, "zendrel");
        var bundle = Path.Combine(data, "Prefabs", "HallPanel.unity3d");
        var installed = File.ReadAllBytes(bundle);
        // Half the file is enough to make it differ from the installed one, and the full bytes
        // stay in memory for the final comparison.
        File.WriteAllBytes(bundle, installed[..(installed.Length / 2)]);
        player.StartedPlatform().Servers.Web.Faults.Slow("/Android/Prefabs/HallPanel.unity3d", installed.Length / 20 + 1, TimeSpan.FromMilliseconds(100));

        // Read before the repair overwrites the label, to check later that the text is put back.
        var authored = player.Loading.GameLoadedLabel!.Text;
        player.Click(hall, "TopBar/Button_Settings");
        player.Click(hall, "SettingsBox/Button_Verify");
        var loading = player.Loading;
        player.StepUntil(() => loading.GameLoadedLabel!.Text.StartsWith("正在修复文件 ", StringComparison.Ordinal), "the repair on the game-loading screen");
        player.Step(2);
        player.Screenshot("player-hall-verify");
        // Captured now because the screen is hidden and the label restored by the time of the
        // assertions.
        var shownWhileRepairing = (loading.LoadingGameUI!.ActiveSelf, loading.GameLoadedLabel!.Text);
        player.StepUntil(() => loading.SystemBoxUI!.ActiveSelf, "the box");
        player.Step(2);
        player.Screenshot("player-hall-verified");

        Assert.Equal((true, "正在修复文件 0/1"), shownWhileRepairing);
        // The number of files checked may vary, but exactly one must have been repaired.
        Assert.Matches("^已检查 [0-9]+ 个文件，修复 1 个$", UiProbe.Text(loading.SystemBoxUI!, "Label_System"));
        Assert.False(loading.LoadingGameUI.ActiveSelf);
        Assert.Equal(authored, loading.GameLoadedLabel.Text);
        Assert.Equal(installed, File.ReadAllBytes(bundle));
        player.Click("SystemBox/Button_OK");
        Assert.False(loading.SystemBoxUI!.ActiveSelf);
    }
}
