/*
 * Checks the split between the packing settings, which hold the zip password and signing key, and
 * the players' settings, which must refuse both. Each refusal is tested by parsing altered JSON
 * made from the demo settings and comparing the exception's message.
 */
namespace Zendrel.Client.Tests;

public class PackingSettingsTests
{
    /// <summary>
    /// The last case is six Arabic-Indic digits: the length is right and `char.IsDigit` accepts
    /// them, yet only 0 to 9 may pass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("12a456")]
    [InlineData("١٢٣٤٥٦")]
    public void The_packing_password_must_be_six_decimal_digits(string password)
    {
        // Going through JSON yields a separate object, so the bad password does not reach the
        // shared demo settings.
        var packing = PackingSettings.Parse(ClientHost.DemoPacking.ToJson(), "demo copy");
        packing.ZipPassword = password;

        var e = Assert.Throws<SettingsException>(() => PackingSettings.Parse(packing.ToJson(), "packing.json"));

        Assert.Equal("packing.json: zipPassword must be 6 decimal digits", e.Message);
    }

    /// <summary>
    /// The second column lists the keys the message must name. An empty value still counts as
    /// present, and an empty section is named by itself.
    /// </summary>
    public static TheoryData<string, string> PackingSecretsInThePlayersSettings => new()
    {
        { "\"packing\": { \"signingKey\": \"" + ClientHost.DemoPacking.SigningKey + "\" }", "packing.signingKey" },
        { "\"packing\": { \"zipPassword\": \"123456\", \"signingKey\": \"\" }", "packing.zipPassword, packing.signingKey" },
        { "\"packing\": {}", "packing" },
    };

    [Theory]
    [MemberData(nameof(PackingSecretsInThePlayersSettings))]
    public void The_players_settings_refuse_a_packing_secret_naming_the_key_and_not_its_value(string section, string named)
    {
        var players = ClientHost.DemoSettings.ToJson();
        // Cutting the opening brace off the demo JSON lets the section go in as the first property
        // of an otherwise valid document.
        var json = "{\n  " + section + "," + players.TrimStart()[1..];

        var e = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(json, "zendrel.settings.json"));

        Assert.StartsWith("zendrel.settings.json: " + named + ": packing secrets belong in the packing settings (zendrel.packing.json)", e.Message);
        Assert.DoesNotContain(ClientHost.DemoPacking.SigningKey, e.Message);
    }

    [Fact]
    public void The_demo_players_settings_hold_no_packing_secret_and_each_file_reads_on_its_own()
    {
        var players = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));

        Assert.DoesNotContain(ClientHost.DemoPacking.SigningKey, players);
        Assert.DoesNotContain(ClientHost.DemoPacking.ZipPassword, players);
        Assert.DoesNotContain("packing", players);
        // There is no assertion on this call; it fails the test by throwing.
        ClientHost.DemoPacking.CheckAgainst(ClientHost.DemoSettings, "zendrel.packing.json");
    }
}
