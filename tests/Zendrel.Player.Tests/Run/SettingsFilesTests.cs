/*
 * Checks that packing secrets stay out of the players' settings, and that a default run needs its
 * packing file. The failing cases go through PlayerSession.Open with files in a temporary folder;
 * the last one inspects the installed files directly.
 */
namespace Zendrel.Player.Tests;

/// <summary>The player reads the players' settings and, for its default run only, the packing settings.</summary>
public sealed class SettingsFilesTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("zendrel-settings-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Reads the file as raw text, so that a test can splice it or search it without parsing.
    /// </summary>
    static string Installed(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, file));

    [Fact]
    public void A_players_settings_file_holding_a_packing_secret_ends_the_start_naming_the_key()
    {
        var packing = PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName));
        var file = Path.Combine(root, "zendrel.settings.json");
        // Cutting the installed file's opening brace lets the packing block go in as the first
        // member: { "app": 1 } becomes { "packing": { ... }, "app": 1 }. The rest stays valid, so
        // only the secret can be at fault.
        File.WriteAllText(file, "{ \"packing\": { \"signingKey\": \"" + packing.SigningKey + "\" }," + Installed(DeploymentSettings.DefaultFileName).TrimStart()[1..]);

        var failure = Assert.Throws<StartFailure>(() => PlayerSession.Open(new PlayerOptions { SettingsFile = file, Headless = true, DataFolder = Path.Combine(root, "data") }));

        Assert.Equal(StartFailure.BadInput, failure.ExitCode);
        Assert.StartsWith(file + ": packing.signingKey: packing secrets belong in the packing settings", failure.Message);
        // The message names the key but must not repeat its value.
        Assert.DoesNotContain(packing.SigningKey, failure.Message);
        Assert.False(Directory.Exists(Path.Combine(root, "data")), "nothing starts");
    }

    [Fact]
    public void The_default_run_without_its_packing_settings_ends_the_start_naming_the_file()
    {
        var missing = Path.Combine(root, "zendrel.packing.json");

        // No SettingsFile is given, so this is the default run, the one that reads the packing
        // settings.
        var failure = Assert.Throws<StartFailure>(() => PlayerSession.Open(new PlayerOptions { PackingFile = missing, Headless = true, DataFolder = Path.Combine(root, "data") }));

        Assert.Equal(missing + ": file not found", failure.Message);
    }

    [Fact]
    public void The_installed_players_settings_hold_no_packing_secret()
    {
        var packing = PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName));
        var players = Installed(DeploymentSettings.DefaultFileName);

        Assert.DoesNotContain(packing.SigningKey, players);
        Assert.DoesNotContain(packing.ZipPassword, players);
        // There is no assertion here: Parse throws if the installed file is not valid, and that
        // fails the test.
        DeploymentSettings.Parse(players, DeploymentSettings.DefaultFileName);
    }
}
