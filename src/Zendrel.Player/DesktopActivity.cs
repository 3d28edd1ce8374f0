using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>
/// The desktop in the place of the phone's app activity: answers the bridge's methods by name with desktop
/// services (the window's clipboard, the battery, the location of the deployment settings, addresses through the
/// system's opener, the launch data of the command line), plays the phone's apps against the platform's demo
/// services (<see cref="DesktopApps"/>) and sends its answers back as messages. A method it does not know is logged
/// and answers nothing. Main thread only.
/// </summary>
public sealed class DesktopActivity : INativeActivity
{
    /// <summary>The player's package name, the one package this desktop knows.</summary>
    public const string PackageName = "com.zendrel.player";
    /// <summary>The version code the version check compares (the desktop's app version).</summary>
    public const int VersionCode = 1;
    /// <summary>Where there is no battery: the bridge's level (percent / 100) is then -1, as an iOS build has it.</summary>
    public const int NoBatteryLevel = -100;

    /// <summary>Services of the phone this desktop does not play (yet): a call raises to the caller.</summary>
    static readonly string[] Unserved = ["AudioRecordStart", "AudioRecordCancel", "AudioRecordStop", "AudioRecordPlay", "AudioRecordSave"];

    readonly ActivitySettings _settings;
    readonly IAddressOpener _opener;
    readonly PowerSupply _power;
    readonly string _launchData;
    readonly Action<string, string> _send;
    readonly Dictionary<string, Func<object?[], object?>> _methods;

    /// <param name="send">Where messages to the bridge go; <see cref="ActivityMessages.Post"/> in the player.</param>
    public DesktopActivity(ActivitySettings settings, IAddressOpener opener, PowerSupply power, string launchData, DesktopApps apps, Action<string, string> send)
    {
        _settings = settings;
        _opener = opener;
        _power = power;
        _launchData = launchData;
        _send = send;
        _methods = new(StringComparer.Ordinal)
        {
            ["AudioRecordInit"] = a => None(Text(a, 0)),
            ["GetVersionInfo"] = a => Text(a, 0) == PackageName ? VersionCode.ToString(CultureInfo.InvariantCulture) + "|" + VersionName : "",
            ["GetPackagerName"] = _ => PackageName,
            ["initLocation"] = _ => ReportLocation(),
            ["GetLongitude"] = _ => _settings.Longitude,
            ["GetLatitude"] = _ => _settings.Latitude,
            ["GetLbsAddress"] = _ => _settings.Address,
            ["isHaveRecordPermission"] = _ => true,
            ["AudioIsPlaying"] = _ => 0,
            ["AddPushReceiver"] = _ => None(apps.Push.Register),
            ["PushSetTags"] = a => None(() => apps.Push.SetTags(Text(a, 0))),
            ["PushSetAlias"] = a => None(() => apps.Push.SetAlias(Text(a, 0))),
            ["ClipDataToClipboard"] = a => None(Clipboard.Text = Text(a, 0)),
            ["GetTextFromClipboard"] = _ => Clipboard.Text,
            ["GetWiFiConnect"] = _ => NetworkInterface.GetIsNetworkAvailable() ? 1 : 0,
            ["GetPhoneIMEI"] = _ => SystemInfo.DeviceUniqueIdentifier,
            ["GetMetaData"] = a => _settings.MetaData.GetValueOrDefault(Text(a, 0), ""),
            ["isWXAppInstalled"] = _ => true,
            ["unregisterWXApp"] = _ => null,
            ["RegisterWeiXin"] = a => None(() => apps.WeChat.Register(Text(a, 0))),
            ["StartWeiXin"] = _ => None(apps.WeChat.StartSignIn),
            ["WXShareText"] = a => None(() => apps.WeChat.ShareText(Text(a, 0), Number(a, 1))),
            ["WXShareImage"] = a => None(() => apps.WeChat.ShareImage(Bytes(a, 0), Number(a, 1))),
            ["WXShareWebPage"] = a => None(() => apps.WeChat.ShareWebPage(Text(a, 0), Text(a, 1), Text(a, 2), Bytes(a, 3), Number(a, 4))),
            ["WeChatPay"] = a => None(() => apps.Pay.WeChatPay(Texts(a, 8))),
            ["AliPay"] = a => None(() => apps.Pay.AliPay(Texts(a, 9))),
            ["showVerifyCode"] = _ => None(apps.Captcha.Show),
            ["configWatchMan"] = _ => null,
            ["getWatchManToken"] = _ => None(apps.WatchMan.GetToken),
            ["TakePhoto"] = _ => None(apps.Picker.Pick),
            ["CallPhone"] = a => None(_opener.Open("tel:" + PhoneNumber(Text(a, 0)))),
            ["BatteryLevel"] = _ => _power.Level ?? NoBatteryLevel,
            ["BatteryState"] = _ => _power.State,
            ["getLaunchData"] = _ => _launchData,
            ["RefreshGallery"] = a => None(Text(a, 0)),
            ["GetGalleryPath"] = _ => DesktopGallery.Pictures,
            ["isAppInstalled"] = a => _opener.CanOpen(SchemeOf(Text(a, 0))),
            ["OpenAppClient"] = a => None(_opener.Open(AppAddress(Text(a, 0)))),
        };
    }

    static string VersionName =>
        typeof(DesktopActivity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public object? Call(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (_methods.TryGetValue(method, out var answer)) return answer(args ?? []);
        if (Unserved.Contains(method)) throw new NotSupportedException("the desktop activity does not provide " + method + " yet");
        Log.Warning("the desktop activity has no method " + method);
        return null;
    }

    /// <summary>As a phone's location service: the position ("longitude|latitude"), then its address.</summary>
    object? ReportLocation()
    {
        _send("GPSLocation", _settings.Longitude.ToString("F6", CultureInfo.InvariantCulture) + "|" + _settings.Latitude.ToString("F6", CultureInfo.InvariantCulture));
        _send("GPSAddress", _settings.Address);
        return null;
    }

    static object? None(params object?[] _) => null;

    static object? None(Action act)
    {
        act();
        return null;
    }

    static int Number(object?[] args, int index) =>
        index < args.Length && args[index] is int number ? number : throw new ArgumentException($"argument {index + 1} must be a whole number");

    static byte[] Bytes(object?[] args, int index) =>
        index < args.Length && args[index] is byte[] bytes ? bytes : throw new ArgumentException($"argument {index + 1} must be bytes");

    static string[] Texts(object?[] args, int count) =>
        args.Length == count ? [.. args.Select((_, i) => Text(args, i))] : throw new ArgumentException($"{count} texts expected, {args.Length} given");

    static string Text(object?[] args, int index) =>
        index < args.Length && args[index] is string text ? text : throw new ArgumentException($"argument {index + 1} must be a text");

    /// <summary>Digits with the dialling signs a phone number may hold, nothing that could change the address.</summary>
    static string PhoneNumber(string number)
    {
        var trimmed = number.Trim();
        if (trimmed.Length == 0 || !trimmed.All(c => char.IsAsciiDigit(c) || c is '+' or '-' or ' ' or '(' or ')' or '*' or '#'))
            throw new ArgumentException("not a phone number: " + number);
        return trimmed.Replace(" ", "", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);
    }

    /// <summary>"weixin" or "weixin://..." name the scheme "weixin".</summary>
    static string SchemeOf(string scheme)
    {
        var colon = scheme.IndexOf(':');
        return colon < 0 ? scheme : scheme[..colon];
    }

    /// <summary>A scheme alone opens the app's root address ("weixin" opens "weixin://").</summary>
    static string AppAddress(string scheme) => scheme.Contains(':') ? scheme : scheme + "://";
}
