/*
 * Runs the built player repeatedly on one data folder to check that it repairs what is already
 * installed. The first run installs the content, the test then damages, changes, deletes or adds a
 * file, and a later run must put it right. The results are read from the printed log and from the
 * files on disk.
 */
namespace Zendrel.E2E.Tests;

/// <summary>The player as a process repairs its installed content: a damaged bundle on the next start, a changed
/// file with --verify, a package left by a run stopped late in its extraction.</summary>
public class RepairRunTests
{
    const string SignInBundle = "zendrel/Prefabs/SignInPanel.unity3d";

    static PlayerRun Run(string data, params string[] more)
    {
        // A set number of frames makes the player end by itself, and with the display variables
        // removed the run cannot depend on a desktop.
        var run = PlayerRun.Start(["--headless", "--frames", DefaultRunTests.Frames, "--data", data, .. more], withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Error);
        return run;
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("overwritten")]
    public void A_damaged_sign_in_bundle_is_fetched_again_on_the_next_start_and_the_hall_is_drawn(string damage)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Run(data);
        var bundle = Path.Combine(data, SignInBundle);
        var installed = File.ReadAllBytes(bundle);
        // Truncation changes the length, for example from 900 bytes to 300, while the zeros keep
        // it, so a length check alone would miss the second case.
        File.WriteAllBytes(bundle, damage == "truncated" ? installed[..(installed.Length / 3)] : new byte[installed.Length]);

        var second = Run(data);

        DefaultRunTests.AssertInOrder(second.Output, ["OnUpdateCompleted 0", "bundle '" + bundle + "' fetched again from its list", "hall drawn "]);
        Assert.Equal(installed, File.ReadAllBytes(bundle));
    }

    [Fact]
    public void Verify_fetches_again_a_changed_script_and_a_missing_file_with_the_progress_on_the_loading_screen()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Run(data);
        var script = Path.Combine(data, "zendrel", "lua", "Logic", "HallPanel.lua");
        var original = File.ReadAllText(script);
        // Replace does nothing if the script lacks this exact text; the count of two fetched files
        // below would then fail.
        File.WriteAllText(script, original.Replace("HallPanel = {}", "HallPanel = { changed = true }"));
        var texture = Path.Combine(data, "zendrel", "Prefabs", "HallPanel.unity3d");
        File.Delete(texture);

        var run = Run(data, "--verify");

        // The two are the changed script and the deleted bundle.
        DefaultRunTests.AssertInOrder(run.Output, ["OnUpdateCompleted 0", "verify: checking ", " files checked, 2 fetched again, 0 failed", "资源初始化结束", "hall drawn "]);
        Assert.Equal(original, File.ReadAllText(script));
        Assert.True(File.Exists(texture));

        // Another verify must find nothing to do, which shows that the repaired files match the
        // list.
        var again = Run(data, "--verify");
        Assert.Contains(" files checked, 0 fetched again, 0 failed", again.Output);
    }

    [Fact]
    public void A_hall_package_left_in_the_data_folder_is_removed_once_the_hall_counts_as_installed()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Run(data);
        var package = Path.Combine(data, "zendrel", "hall.zip");
        // The archive from the player's own cache stands in for one that an interrupted run left
        // behind, while the hall itself is fully installed.
        File.Copy(Path.Combine(data, "cache", "content", "Zips", "hall.zip"), package);

        var run = Run(data);

        Assert.False(File.Exists(package));
        Assert.Contains("removing a package left by an earlier run: " + package, run.Output);
    }
}
