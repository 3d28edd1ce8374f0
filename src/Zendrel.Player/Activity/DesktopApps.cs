namespace Zendrel.Player;

/// <summary>The phone's apps and services that the desktop activity plays against the platform's demo services.</summary>
public sealed record DesktopApps(DesktopWeChat WeChat, DesktopPayApps Pay, DesktopCaptcha Captcha, DesktopWatchMan WatchMan, DesktopPush Push, ImagePicker Picker)
{
    /// <param name="servicesUrl">The demo services' base address, read at each request.</param>
    /// <param name="shareFolder">Where shared texts, pictures and cards are written.</param>
    /// <param name="weChatUser">The name the desktop's WeChat signs in as.</param>
    /// <param name="pickImage">The picture picking answers with, instead of a file chooser.</param>
    public static DesktopApps Create(Func<string> servicesUrl, string shareFolder, string weChatUser, string? pickImage, Action<string, string> send)
    {
        var services = new DemoServiceClient(servicesUrl);
        return new DesktopApps(
            new DesktopWeChat(services, DesktopDialog.Find, new ShareFolder(shareFolder), weChatUser, send),
            new DesktopPayApps(services, DesktopDialog.Find, send),
            new DesktopCaptcha(services, DesktopDialog.Find, send),
            new DesktopWatchMan(services, send),
            new DesktopPush(services),
            new ImagePicker(pickImage, send));
    }
}
