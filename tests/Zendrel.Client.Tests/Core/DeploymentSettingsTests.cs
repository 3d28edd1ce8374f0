/*
 * Checks how DeploymentSettings reads JSON: malformed text, unknown names and values that break a
 * rule throw a SettingsException starting with the source name, and good settings survive a round
 * trip.
 */
namespace Zendrel.Client.Tests;

public class DeploymentSettingsTests
{
    /// <summary>
    /// The first three rows fail as JSON or by shape: cut off, an array, an unknown name. The last
    /// two break a value rule; the fifth has a key of the required 9 characters, so just the
    /// address is wrong.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid settings JSON")]
    [InlineData("[]", "not valid settings JSON")]
    [InlineData("{\"nosuch\": 1}", "not valid settings JSON")]
    [InlineData("{\"app\": {\"encryptKey\": \"short\"}}", "app.encryptKey must be 9 characters")]
    [InlineData("{\"app\": {\"encryptKey\": \"abcdefgh1\", \"httpUrl\": \"not an address\"}}", "app.httpUrl is not an absolute address")]
    public void Bad_settings_name_the_file_and_the_problem(string json, string problem)
    {
        var e = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(json, "deploy.json"));
        Assert.StartsWith("deploy.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_as_such()
    {
        var e = Assert.Throws<SettingsException>(() => DeploymentSettings.Load("/nonexistent/zendrel.settings.json"));
        Assert.Equal("/nonexistent/zendrel.settings.json: file not found", e.Message);
    }

    [Fact]
    public void The_demo_settings_round_trip_through_their_text_form()
    {
        var text = ClientHost.DemoSettings.ToJson();
        var again = DeploymentSettings.Parse(text, "again");
        Assert.Equal(text, again.ToJson());
    }

    [Fact]
    public void Secrets_are_not_in_the_error_text()
    {
        // The replacement has 11 characters, so it breaks the 9-character rule; the message may
        // name the setting but not show its value.
        var json = ClientHost.DemoSettings.ToJson().Replace(ClientHost.DemoSettings.App.EncryptKey, "secretKEY99");
        var e = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(json, "x"));
        Assert.DoesNotContain("secretKEY99", e.Message);
    }
}
