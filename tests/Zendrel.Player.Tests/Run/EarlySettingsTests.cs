/*
 * Checks the settings file whose reading begins ahead of the run. EarlySettings.Start takes a
 * path, and a later Load answers for that path or reads another file itself. The files are written
 * to a temporary folder made for each test and deleted after it.
 */
namespace Zendrel.Player.Tests;

/// <summary>The settings file read from the process start stands for the file the run asks for, and only for it.</summary>
public sealed class EarlySettingsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("zendrel-early-settings-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The installed players' settings with the web interface at <paramref name="httpUrl"/>, as a file of its own.</summary>
    string SettingsFile(string name, string httpUrl)
    {
        var installed = File.ReadAllText(PlayerSession.DefaultSettingsFile);
        var file = Path.Combine(root, name);
        // Replace leaves the text alone when the installed file does not hold exactly this
        // address, and the address assertions then fail.
        File.WriteAllText(file, installed.Replace("\"httpUrl\": \"http://127.0.0.1:6501\"", "\"httpUrl\": \"" + httpUrl + "\"", StringComparison.Ordinal));
        return file;
    }

    [Fact]
    public void The_file_read_early_is_the_one_loaded_by_its_path_and_another_file_is_read_itself()
    {
        var early = SettingsFile("early.json", "http://early.example");
        var other = SettingsFile("other.json", "http://other.example");

        var read = EarlySettings.Start(early);

        // The extra "." segment makes the path differ as text while naming the same file, so paths
        // have to be compared in normalised form.
        Assert.Equal("http://early.example", read.Load(Path.Combine(root, ".", "early.json")).App.HttpUrl);
        Assert.Equal("http://other.example", read.Load(other).App.HttpUrl);
    }

    [Fact]
    public void A_problem_of_the_file_read_early_ends_the_start_as_when_the_run_reads_it()
    {
        var file = Path.Combine(root, "zendrel.settings.json");
        // The JSON breaks off after the key, so the file is found but cannot be parsed.
        File.WriteAllText(file, "{ \"app\": ");

        // Start runs inside the lambda, so a failure thrown there or by Open is caught alike.
        var failure = Assert.Throws<StartFailure>(() => PlayerSession.Open(
            new PlayerOptions { SettingsFile = file, Headless = true, DataFolder = Path.Combine(root, "data") }, settings: EarlySettings.Start(file)));

        Assert.Equal(StartFailure.BadInput, failure.ExitCode);
        Assert.StartsWith(file + ": not valid settings JSON", failure.Message);
        Assert.False(Directory.Exists(Path.Combine(root, "data")), "nothing starts");
    }
}
