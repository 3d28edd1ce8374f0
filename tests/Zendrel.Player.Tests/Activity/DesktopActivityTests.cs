/*
 * Calls DesktopActivity by method name and checks the value returned, the messages sent and the
 * addresses opened. RecordedOpener stands between the activity and the system, so a call leaves an
 * entry in a list instead of launching a program. Messages collect in _sent, and batteries are
 * plain folders that Supply writes below _power. The last test turns to AddressOpener itself and
 * its choice of addresses.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Testing;

namespace Zendrel.Player.Tests;

/// <summary>An opener that records what it was asked and opens nothing.</summary>
sealed class RecordedOpener : IAddressOpener
{
    public List<string> Opened { get; } = [];
    public List<string> Asked { get; } = [];
    /// <summary>
    /// Schemes that count as installed; any other, such as alipays, is answered with false.
    /// </summary>
    public HashSet<string> Handled { get; } = ["weixin", "tel"];

    public bool CanOpen(string scheme)
    {
        Asked.Add(scheme);
        return Handled.Contains(scheme);
    }

    /// <summary>
    /// Reports success for every address without consulting Handled, so Opened shows exactly what
    /// the activity passed on.
    /// </summary>
    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

/// <summary>The desktop activity's answers to the bridge's methods, by name.</summary>
public sealed class DesktopActivityTests : IDisposable
{
    readonly TestHost _host = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and sees no supplies
    /// left by another.
    /// </summary>
    readonly string _power = Directory.CreateTempSubdirectory("zendrel-power-").FullName;
    readonly RecordedOpener _opener = new();
    readonly List<(string Method, string Text)> _sent = [];
    readonly DesktopActivity _activity;

    /// <summary>
    /// The Answers rows and the location test repeat these values as literals; change them
    /// together.
    /// </summary>
    static readonly ActivitySettings Settings = new()
    {
        Longitude = 113.264385,
        Latitude = 23.129112,
        Address = "广东省广州市越秀区",
        MetaData = new() { ["CHANNEL"] = "desktop" },
    };

    public DesktopActivityTests() =>
        _activity = new DesktopActivity(Settings, _opener, new PowerSupply(_power), "room=5&invite=9", NoApps(), (m, t) => _sent.Add((m, t)));

    /// <summary>Apps whose services are never reached by these tests.</summary>
    internal static DesktopApps NoApps() =>
        DesktopApps.Create(() => "http://127.0.0.1:9", Path.Combine(Path.GetTempPath(), "zendrel-no-share"), "测试玩家", null, (_, _) => { });

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_power, recursive: true);
    }

    object? Call(string method, params object?[] args) => _activity.Call(method, args);

    /// <summary>
    /// Writes one folder per supply and one file per attribute, the layout Linux uses for power
    /// supplies. Each value ends in a newline as it does there, so "57\n" has to be read as 57.
    /// </summary>
    void Supply(string name, params (string File, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_power, name)).FullName;
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(folder, file), text + "\n");
    }

    /// <summary>
    /// Covers the empty answers as well: a foreign package has no version and a missing metadata
    /// key has no value, and both give an empty string rather than null.
    /// </summary>
    public static TheoryData<string, object?[], object?> Answers => new()
    {
        { "GetPackagerName", [], DesktopActivity.PackageName },
        { "GetVersionInfo", ["com.other.app"], "" },
        { "GetLongitude", [], 113.264385 },
        { "GetLatitude", [], 23.129112 },
        { "GetLbsAddress", [], "广东省广州市越秀区" },
        { "isHaveRecordPermission", [], true },
        { "AudioIsPlaying", [], 0 },
        { "GetMetaData", ["CHANNEL"], "desktop" },
        { "GetMetaData", ["UMENG_APPKEY"], "" },
        { "getLaunchData", [], "room=5&invite=9" },
        { "isWXAppInstalled", [], true },
        { "AudioRecordInit", ["/data"], null },
        { "RefreshGallery", ["/p.jpg"], null },
        { "AddPushReceiver", [], null },
        { "RegisterWeiXin", ["wx1", "secret"], null },
        { "unregisterWXApp", [], null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_method_answers_by_its_name(string method, object?[] args, object? expected) =>
        Assert.Equal(expected, Call(method, args));

    [Fact]
    public void The_own_package_has_version_code_1_and_the_players_version()
    {
        var version = (string)Call("GetVersionInfo", DesktopActivity.PackageName)!;

        // The version code comes before the bar and the version after it, as in "1|2.3.4". The
        // pattern has no end anchor, so a suffix after the third number is accepted.
        Assert.Matches(@"^1\|\d+\.\d+\.\d+", version);
    }

    [Fact]
    public void The_gallery_path_is_the_folder_saved_pictures_go_to() =>
        Assert.Equal(DesktopGallery.Pictures, Call("GetGalleryPath"));

    [Fact]
    public void The_location_service_reports_the_position_then_the_address()
    {
        Assert.Null(Call("initLocation"));

        // Longitude stands before latitude in the joined text. Comparing the whole list also holds
        // the order of the two messages and that no third one is sent.
        Assert.Equal([("GPSLocation", "113.264385|23.129112"), ("GPSAddress", "广东省广州市越秀区")], _sent);
    }

    [Fact]
    public void The_clipboard_keeps_what_was_copied()
    {
        Call("ClipDataToClipboard", "房间号 [123456]");

        Assert.Equal("房间号 [123456]", Call("GetTextFromClipboard"));
        // The text must also be in the engine's Clipboard, so the activity can't keep a copy of
        // its own.
        Assert.Equal("房间号 [123456]", Clipboard.Text);
    }

    /// <summary>
    /// Spaces are dropped, outer and inner, while hyphens stay: " +86 138-0013-8000 " becomes
    /// "+86138-0013-8000". The # turns into %23, since a bare # would start a fragment in an
    /// address.
    /// </summary>
    [Theory]
    [InlineData("10086", "tel:10086")]
    [InlineData(" +86 138-0013-8000 ", "tel:+86138-0013-8000")]
    [InlineData("*21#", "tel:*21%23")]
    public void A_phone_call_opens_a_tel_address(string number, string address)
    {
        Call("CallPhone", number);

        Assert.Equal([address], _opener.Opened);
    }

    [Theory]
    [InlineData("10086; rm -rf ~")]
    [InlineData("http://x")]
    [InlineData("")]
    public void A_phone_number_with_other_signs_is_refused_and_nothing_is_opened(string number)
    {
        Assert.Throws<ArgumentException>(() => Call("CallPhone", number));

        // The refusal has to come before the opener is used; an exception after opening would
        // leave an entry here.
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Apps_are_found_and_opened_by_their_scheme()
    {
        Assert.Equal(true, Call("isAppInstalled", "weixin"));
        Assert.Equal(true, Call("isAppInstalled", "weixin://dl/chat"));
        Assert.Equal(false, Call("isAppInstalled", "alipays"));
        Call("OpenAppClient", "weixin");
        Call("OpenAppClient", "weixin://dl/chat");

        Assert.Equal(["weixin", "weixin", "alipays"], _opener.Asked);
        Assert.Equal(["weixin://", "weixin://dl/chat"], _opener.Opened);
    }

    [Fact]
    public void The_battery_is_the_first_supply_of_type_Battery()
    {
        // AC is passed over by its type. BAT1 is written before BAT0, yet 57 and Discharging are
        // expected, so the first battery goes by name and not by creation; BAT1 would give 12 and
        // Charging.
        Supply("AC", ("type", "Mains"), ("online", "1"));
        Supply("BAT1", ("type", "Battery"), ("capacity", "12"), ("status", "Charging"));
        Supply("BAT0", ("type", "Battery"), ("capacity", "57"), ("status", "Discharging"));

        Assert.Equal((57, PowerSupply.Discharging), (Call("BatteryLevel"), Call("BatteryState")));
    }

    [Theory]
    [InlineData("Charging", PowerSupply.Charging)]
    [InlineData("Not charging", PowerSupply.NotCharging)]
    [InlineData("Full", PowerSupply.Full)]
    [InlineData("Unknown", PowerSupply.Unknown)]
    public void The_battery_states_are_the_phones(string status, int expected)
    {
        // The capacity is 100 in every case, so the state has to come from the status text:
        // "Charging" at 100 is not Full.
        Supply("BAT0", ("type", "Battery"), ("capacity", "100"), ("status", status));

        Assert.Equal(expected, Call("BatteryState"));
    }

    [Fact]
    public void A_machine_without_a_battery_reports_an_unknown_level_and_state()
    {
        Supply("AC", ("type", "Mains"));

        Assert.Equal((DesktopActivity.NoBatteryLevel, PowerSupply.Unknown), (Call("BatteryLevel"), Call("BatteryState")));
        // The second activity is given a folder that does not exist, which must give the same
        // unknown level and no exception.
        Assert.Equal((DesktopActivity.NoBatteryLevel, PowerSupply.Unknown),
            (new DesktopActivity(Settings, _opener, new PowerSupply(Path.Combine(_power, "none")), "", NoApps(), (_, _) => { }).Call("BatteryLevel", []), Call("BatteryState")));
    }

    [Fact]
    public void A_service_not_played_yet_raises_to_the_caller_and_an_unknown_method_is_logged()
    {
        // A method the activity knows but does not provide throws to the caller, while a name it
        // does not know returns null and leaves a warning in the log.
        Assert.Contains("does not provide AudioRecordStart", Assert.Throws<NotSupportedException>(() => Call("AudioRecordStart")).Message);

        Assert.Null(Call("NoSuchMethod"));
        Assert.Contains(_host.LogSink.Entries, e => e.Kind == LogKind.Warning && e.Message == "the desktop activity has no method NoSuchMethod");
    }

    [Fact]
    public void The_phone_id_is_the_devices_id() =>
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, Call("GetPhoneIMEI"));

    [Theory]
    [InlineData("tel:10086", true)]
    [InlineData("weixin://dl/chat", true)]
    [InlineData("https://example.com/a", true)]
    [InlineData("mailto:a@b.c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("FILE:///etc/passwd", false)]
    [InlineData("smb://host/share", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("C:\\Windows\\notepad.exe", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    public void Only_addresses_that_name_a_handler_are_opened(string address, bool openable)
    {
        Assert.Equal(openable, AddressOpener.IsOpenable(address, out _));
        // The real opener is called with refused addresses only, so the test launches no program
        // for the accepted ones. Refusal ignores case, and "C:\" is not taken for a scheme.
        if (!openable) Assert.False(new AddressOpener().Open(address));
    }
}
