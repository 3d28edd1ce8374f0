using System.Text.Json;

namespace Zendrel;

/// <summary>
/// The reference platform's own secrets: what its web interface signs and exchanges with WeChat's open platform and
/// the payment merchant. A file of its own beside the server, never given to players.
/// </summary>
public sealed class PlatformSettings
{
    /// <summary>File name of the platform settings placed next to the server (and the player, for its default run).</summary>
    public const string DefaultFileName = "zendrel.platform.json";

    public const int AppSecretLength = 32, PayKeyLength = 32, TicketKeyLength = 64, MaxTicketHours = 720;

    /// <summary>The keys of this file as they read in it, for naming them where they do not belong.</summary>
    public static readonly string[] Keys = ["weChatAppSecret", "weChatPayKey", "weChatApiUrl", "signInTicketKey", "signInTicketHours"];

    /// <summary>The WeChat open-platform app secret that goes with the app id: 32 lower-case hexadecimal digits. A secret.</summary>
    public string WeChatAppSecret { get; set; } = "";

    /// <summary>Merchant key that signs WeChat pay orders and payment notices: 32 ASCII letters and digits. A secret.</summary>
    public string WeChatPayKey { get; set; } = "";

    /// <summary>WeChat's open-platform API where the platform exchanges sign-in codes; empty for its own demo open platform.</summary>
    public string WeChatApiUrl { get; set; } = "";

    /// <summary>
    /// Key of the HMAC-SHA256 that signs the sign-in tickets the platform issues and its game and chat servers check:
    /// 64 lower-case hexadecimal digits (32 bytes). A secret.
    /// </summary>
    public string SignInTicketKey { get; set; } = "";

    /// <summary>Hours a sign-in ticket stays good: 1 to 720.</summary>
    public int SignInTicketHours { get; set; } = 12;

    /// <summary>The ticket key as bytes.</summary>
    public byte[] TicketKeyBytes() => Convert.FromHexString(SignInTicketKey);

    /// <summary>Reads and checks a platform settings file; every problem is a <see cref="SettingsException"/> naming the file.</summary>
    public static PlatformSettings Load(string path) => Parse(SettingsFile.Read(path), path);

    public static PlatformSettings Parse(string json, string sourceName)
    {
        var settings = SettingsFile.Deserialize(json, sourceName, SettingsJson.Default.PlatformSettings);
        var problems = new List<string>();
        if (settings.WeChatAppSecret is not { Length: AppSecretLength } || !settings.WeChatAppSecret.All(char.IsAsciiHexDigitLower))
            problems.Add($"weChatAppSecret must be {AppSecretLength} lower-case hexadecimal digits");
        if (settings.WeChatPayKey is not { Length: PayKeyLength } || !settings.WeChatPayKey.All(char.IsAsciiLetterOrDigit))
            problems.Add($"weChatPayKey must be {PayKeyLength} ASCII letters and digits");
        if (settings.WeChatApiUrl is null || settings.WeChatApiUrl.Length > 0 && !WebAddress.IsHttp(settings.WeChatApiUrl))
            problems.Add("weChatApiUrl must be empty or an http:// or https:// address");
        if (settings.SignInTicketKey is not { Length: TicketKeyLength } || !settings.SignInTicketKey.All(char.IsAsciiHexDigitLower))
            problems.Add($"signInTicketKey must be {TicketKeyLength} lower-case hexadecimal digits");
        if (settings.SignInTicketHours is < 1 or > MaxTicketHours)
            problems.Add($"signInTicketHours must be 1 to {MaxTicketHours}");
        if (problems.Count > 0) throw new SettingsException(sourceName, string.Join("; ", problems));
        return settings;
    }

    public string ToJson() => JsonSerializer.Serialize(this, SettingsJson.Default.PlatformSettings);
}
