using System.CommandLine;

namespace Zendrel.Player;

/// <summary>The player's command line.</summary>
public static class PlayerCommandLine
{
    public static RootCommand Create(Func<PlayerOptions, int> run)
    {
        var data = new Option<string?>("--data") { Description = "The persistent data folder (default: the per-user data folder)" };
        var fresh = new Option<bool>("--fresh") { Description = "Wipe the data folder before starting" };
        var settings = new Option<string?>("--settings") { Description = "The deployment settings file (default: " + DeploymentSettings.DefaultFileName + " next to the player)" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames" };
        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--frames must be at least 1");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE" };

        var root = new RootCommand("Zendrel: plays the platform's hall and table games") { data, fresh, settings, headless, frames, screenshot };
        root.SetAction(result => run(new PlayerOptions
        {
            DataFolder = result.GetValue(data),
            Fresh = result.GetValue(fresh),
            SettingsFile = result.GetValue(settings),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            ScreenshotFile = result.GetValue(screenshot),
        }));
        return root;
    }
}
