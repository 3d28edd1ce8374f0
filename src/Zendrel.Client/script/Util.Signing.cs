namespace Zendrel;

public static partial class Util
{
    /// <summary>Signing key of web-interface calls, from the deployment settings. A secret: never show or log it.</summary>
    public static string Key_URLEncrypt => DeploymentSettings.Current.Signing.UrlSignKey;

    /// <summary>"time=T&amp;sign=S" for a web-interface call, signed now (local time) with <see cref="Key_URLEncrypt"/>.</summary>
    public static string urlUnLoginSignParam() => UrlSign.Compose(Key_URLEncrypt, DateTime.Now);
}
