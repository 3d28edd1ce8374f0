/*
 * Checks the ranges that ServerLimitsSettings.Validate accepts. Validate reports by adding text to
 * a list the caller owns, with the section name it was given as the start of each message, so the
 * tests pass in an empty list and read it afterwards. A theory spoils one field of a default
 * instance and expects that field's message; a fact runs accepted values through one list that
 * must stay empty.
 */
namespace Zendrel.Client.Tests.Core;

public class ServerLimitsSettingsTests
{
    /// <summary>
    /// Most values sit one step outside a limit, such as 86401 against 86400 or 65534 against
    /// 65535. NaN has its own case because every ordering comparison with it is false, so a test
    /// for "too small or too large" alone would let it through.
    /// </summary>
    public static TheoryData<string, Action<ServerLimitsSettings>> Wrong => new()
    {
        { "serverLimits.validationSeconds must be above 0 and at most 86400 seconds", s => s.ValidationSeconds = 0 },
        { "serverLimits.idleSeconds must be above 0 and at most 86400 seconds", s => s.IdleSeconds = double.NaN },
        { "serverLimits.idleSeconds must be above 0 and at most 86400 seconds", s => s.IdleSeconds = 86401 },
        { "serverLimits.queueBytes must be at least 65535, the longest packet", s => s.QueueBytes = 65534 },
        { "serverLimits.connectionsPerAddress must be at least 1", s => s.ConnectionsPerAddress = 0 },
        { "serverLimits.logUploadsPerHour must be at least 1", s => s.LogUploadsPerHour = 0 },
        { "serverLimits.connections must be 0 (from the descriptors left) or more", s => s.Connections = -1 },
        { "serverLimits.httpConnections must be 0 (from the descriptors left) or more", s => s.HttpConnections = -1 },
        { "serverLimits.logUploadBytesPerHour must be at least 1", s => s.LogUploadBytesPerHour = 0 },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Each_wrong_value_is_named(string problem, Action<ServerLimitsSettings> spoil)
    {
        var settings = new ServerLimitsSettings();
        spoil(settings);
        var problems = new List<string>();

        settings.Validate("serverLimits", problems);

        // Assert.Single also fails when one bad value is reported twice or brings a second message
        // along.
        Assert.Equal(problem, Assert.Single(problems));
    }

    [Fact]
    public void The_defaults_and_the_demo_section_are_accepted_and_small_test_deadlines_too()
    {
        var problems = new List<string>();

        new ServerLimitsSettings().Validate("serverLimits", problems);
        ClientHost.DemoSettings.ServerLimits.Validate("serverLimits", problems);
        // 65535 is the exact lower limit for the queue, and 0.05 shows that deadlines only have to
        // be above 0, not whole seconds.
        new ServerLimitsSettings { ValidationSeconds = 0.05, IdleSeconds = 0.05, QueueBytes = 65535 }.Validate("serverLimits", problems);

        Assert.Empty(problems);
    }
}
