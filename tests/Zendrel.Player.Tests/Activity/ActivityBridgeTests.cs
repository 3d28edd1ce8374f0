/*
 * Sets a DesktopActivity behind the client's JavaManager and checks what comes back through the
 * bridge. The constructor applies the deployment settings before it builds the activity from them,
 * and hands the activity a recording opener and ActivityMessages.Post for its messages. Posted
 * messages reach the bridge when the host steps a frame.
 */
using Zendrel.Engine;
using Zendrel.Testing;

namespace Zendrel.Player.Tests;

/// <summary>The desktop activity behind the client's bridge, as the player puts it together.</summary>
public sealed class ActivityBridgeTests : IDisposable
{
    readonly TestHost _host = new();
    readonly ClientRun _run = ClientStartup.StartAfresh();
    readonly RecordedOpener _opener = new();

    public ActivityBridgeTests()
    {
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        ClientStartup.ApplySettings(settings);
        _run.Activity = new DesktopActivity(settings.Activity, _opener, new PowerSupply(Path.Combine(_host.DataFolder, "no-power")), "room=5", DesktopActivityTests.NoApps(), ActivityMessages.Post);
    }

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void The_location_asked_through_the_bridge_arrives_as_messages_on_the_next_frame()
    {
        var bridge = JavaManager.Instance!;
        var location = DeploymentSettings.Current.Activity;

        bridge.initLocation();
        // Still empty, because initLocation only posts messages; the single step below delivers
        // them.
        Assert.Equal("", bridge.lbsAddress);
        _host.Step();

        Assert.Equal((location.Longitude, location.Latitude, location.Address), (bridge.longitude, bridge.latitude, bridge.lbsAddress));
        Assert.Contains(_host.LogSink.Entries, e => e.Message == "[MsgFrom android address]" + location.Address);
    }

    [Fact]
    public void The_bridge_answers_from_the_desktop()
    {
        var bridge = JavaManager.Instance!;

        bridge.ClipDataToClipboard("复制的文字");
        bridge.CallPhone("10086");

        // The level is -1 because the "no-power" folder given to PowerSupply is never created, so
        // no battery is found.
        Assert.Equal(("room=5", "复制的文字", 1, -1f), (bridge.GetLaunchData(), bridge.GetTextFromClipboard(), bridge.GetIntVersion(), bridge.BatteryLevel()));
        Assert.Equal(["tel:10086"], _opener.Opened);
        Assert.Equal(1, SDKLoginManager.Instance!.GetAppVersion());
    }

    [Theory]
    [InlineData(new[] { "--launch-data", "room=5&invite=9" }, "room=5&invite=9")]
    [InlineData(new string[0], "")]
    public void The_launch_data_comes_from_the_command_line(string[] args, string expected)
    {
        PlayerOptions? given = null;

        // The handler only captures the parsed options and returns 0, which becomes the exit code,
        // so no player starts. Without the option the launch data is an empty string, not null.
        var exit = PlayerCommandLine.Create(options => { given = options; return 0; }).Parse(args).Invoke();

        Assert.Equal(0, exit);
        Assert.Equal(expected, given!.LaunchData);
    }
}
