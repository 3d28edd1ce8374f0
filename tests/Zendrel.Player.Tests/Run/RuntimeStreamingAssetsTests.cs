/*
 * Builds a small install folder, lets RuntimeStreamingAssets.Create lay out a run folder from it,
 * and checks both during the run and after Dispose. The run's own configuration replaces the
 * installed one in the run folder only. Disposing removes that folder, and its parent when nothing
 * else is in it.
 */
using System.Text;

namespace Zendrel.Player.Tests;

/// <summary>This run's streaming assets: the installed ones reachable, the local configuration added, the install left alone.</summary>
public sealed class RuntimeStreamingAssetsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("zendrel-run-assets-").FullName;
    readonly string installed;
    readonly string folder;

    /// <summary>
    /// Runs before each test. The install holds a file at the top, one in a subfolder, and a
    /// configuration whose text differs from the run's, so a mix-up between the two shows.
    /// </summary>
    public RuntimeStreamingAssetsTests()
    {
        installed = Path.Combine(root, "install", "StreamingAssets");
        folder = Path.Combine(root, "data", "run", "StreamingAssets");
        Write(Path.Combine(installed, "FirstScene.json"), "{}");
        Write(Path.Combine(installed, "fonts", "font.ttf"), "glyphs");
        Write(Path.Combine(installed, "Config", "config.xml"), "<config>installed</config>");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_run_folder_shows_the_installed_files_with_this_runs_configuration_and_is_removed_at_the_end()
    {
        // Create must clear what an unfinished run left behind, or this file would still be there
        // below.
        Write(Path.Combine(folder, "stale.txt"), "from a run that did not end");

        using (var assets = RuntimeStreamingAssets.Create(installed, folder, Encoding.UTF8.GetBytes("<config>this run</config>")))
        {
            Assert.Equal(folder, assets.Folder);
            Assert.Equal("{}", File.ReadAllText(Path.Combine(folder, "FirstScene.json")));
            Assert.Equal("glyphs", File.ReadAllText(Path.Combine(folder, "fonts", "font.ttf")));
            Assert.Equal("<config>this run</config>", File.ReadAllText(Path.Combine(folder, "Config", "config.xml")));
            Assert.False(File.Exists(Path.Combine(folder, "stale.txt")));
        }

        Assert.False(Directory.Exists(folder));
        Assert.False(Directory.Exists(Path.GetDirectoryName(folder)), "the emptied run folder is removed too");
        // Clean-up goes up one level and no further: data/run is removed, while data stays
        // although it is now empty.
        Assert.True(Directory.Exists(Path.Combine(root, "data")));
        // If the run folder reached the install through links, writing the configuration or
        // deleting through them would damage these files.
        Assert.Equal("<config>installed</config>", File.ReadAllText(Path.Combine(installed, "Config", "config.xml")));
        Assert.Equal("glyphs", File.ReadAllText(Path.Combine(installed, "fonts", "font.ttf")));
    }

    [Fact]
    public void A_run_folder_holding_something_else_is_kept_at_the_end()
    {
        // The file lies beside StreamingAssets in data/run, so the parent is not empty when the
        // run ends and has to stay.
        var other = Path.Combine(root, "data", "run", "other.txt");
        Write(other, "not this run's");

        RuntimeStreamingAssets.Create(installed, folder, Encoding.UTF8.GetBytes("<config/>")).Dispose();

        Assert.False(Directory.Exists(folder));
        Assert.Equal("not this run's", File.ReadAllText(other));
    }

    [Fact]
    public void The_local_configuration_names_the_update_server_given()
    {
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        // Kept before LocalConfig is called, to show that the given address goes into the output
        // without changing the settings object.
        var configured = settings.Servers.UpdateUrl;
        var config = Encoding.UTF8.GetString(RuntimeStreamingAssets.LocalConfig(settings, "http://127.0.0.1:7001"));

        Assert.Contains("<Url url=\"http://127.0.0.1:7001\" />", config);
        Assert.Equal(configured, settings.Servers.UpdateUrl);
    }

    [Fact]
    public void A_missing_install_folder_is_a_start_failure_naming_the_run_folder()
    {
        // The source folder is what is missing, yet the message begins with the run folder, the
        // one being prepared.
        var failure = Assert.Throws<StartFailure>(() => RuntimeStreamingAssets.Create(Path.Combine(root, "nowhere"), folder, []));

        Assert.StartsWith(folder + ": cannot prepare the streaming assets", failure.Message);
    }
}
