/*
 * Builds the option set of the player and turns a parsed command line into one PlayerOptions
 * record, which it hands to the caller's run function. Validators judge single values while
 * parsing, and a value they reject is reported without run being called. Rules that span two
 * options, such as --content with --server, are left to PlayerSession.Open, which ends the start
 * with a StartFailure.
 */
using System.CommandLine;

namespace Zendrel.Player;

/// <summary>The player's command line.</summary>
public static class PlayerCommandLine
{
    /// <summary>
    /// The int that run returns becomes the result of invoking the command, so it can serve as the
    /// process exit code.
    /// </summary>
    public static RootCommand Create(Func<PlayerOptions, int> run)
    {
        var data = new Option<string?>("--data") { Description = "The persistent data folder (default: the per-user data folder)" };
        // The wipe waits until the settings files have been read, so a settings problem leaves the
        // old data in place.
        var fresh = new Option<bool>("--fresh") { Description = "Wipe the data folder before starting" };
        var verify = new Option<bool>("--verify") { Description = "Check every installed file against its list and fetch again what differs" };
        var settings = new Option<string?>("--settings") { Description = "The deployment settings file (default: " + DeploymentSettings.DefaultFileName + " next to the player)" };
        var packing = new Option<string?>("--packing") { Description = "The packing settings of the default run (default: " + PackingSettings.DefaultFileName + " next to the player)" };
        var platform = new Option<string?>("--platform") { Description = "The embedded platform's own secrets (default: " + PlatformSettings.DefaultFileName + " next to the player)" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames" };
        frames.Validators.Add(result =>
        {
            // Without the option the value is null, which does not match "< 1" and passes; 0 is
            // refused and 1 is the smallest count accepted.
            if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--frames must be at least 1");
        });
        // Saved after the frame loop ends, so without --frames it shows the window's last frame
        // before closing; a failed start writes none.
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE" };

        var content = new Option<string?>("--content") { Description = "The content folder to build and serve (default: the demo content found above the player)" };
        var server = new Option<string?>("--server") { Description = "Use the update server at URL instead of the embedded platform" };
        server.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } url && !IsHttpAddress(url))
                result.AddError("--server must be an http:// or https:// address");
        });

        var watch = new Option<bool>("--watch") { Description = "Content development: repack and reload the running hall on every change in the content folder; script errors in full on screen" };
        var launchData = new Option<string?>("--launch-data") { Description = "The text the player is launched with, as a phone app gets it from the link that opened it" };

        var pickImage = new Option<string?>("--pick-image") { Description = "The picture that picking an image answers with, instead of a file chooser" };

        // An option has to be in this list to be parsed; declaring it above is not enough.
        var root = new RootCommand("Zendrel: plays the platform's hall and table games") { data, fresh, verify, settings, packing, platform, headless, frames, screenshot, content, server, watch, launchData, pickImage };
        root.SetAction(result => run(new PlayerOptions
        {
            DataFolder = result.GetValue(data),
            Fresh = result.GetValue(fresh),
            Verify = result.GetValue(verify),
            SettingsFile = result.GetValue(settings),
            PackingFile = result.GetValue(packing),
            PlatformFile = result.GetValue(platform),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            ScreenshotFile = result.GetValue(screenshot),
            ContentFolder = result.GetValue(content),
            ServerUrl = result.GetValue(server)?.TrimEnd('/'),
            Watch = result.GetValue(watch),
            LaunchData = result.GetValue(launchData) ?? "",
            PickImage = result.GetValue(pickImage),
        }));
        return root;
    }

    static bool IsHttpAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
