using Zendrel.Engine;
using Zendrel.Server.Http;

namespace Zendrel.Player;

/// <summary>
/// The captcha service as the desktop plays it: a challenge from the demo captcha service ("Captcha_onReady"), a
/// dialog the player passes or closes, then the validation ("Captcha_onValidate", or "Captcha_onValidate_false"
/// when refused), "Captcha_onClose", or "Captcha_onError" when the service cannot be reached.
/// </summary>
public sealed class DesktopCaptcha(DemoServiceClient services, Func<DesktopDialog> dialog, Action<string, string> send)
{
    public const string Title = "安全验证", VerifyLabel = "验证", CloseLabel = "关闭";

    public void Show() => services.Get(DemoCaptcha.Path, (answer, problem) =>
    {
        var challenge = DemoServiceClient.Text(answer, "challenge");
        if (challenge.Length == 0)
        {
            send("Captcha_onError", problem ?? "no challenge");
            return;
        }
        send("Captcha_onReady", answer!.ToJsonString());
        dialog().Show(Title, "请点击「验证」完成安全验证", null,
        [
            (VerifyLabel, () => Validate(challenge)),
            (CloseLabel, () => send("Captcha_onClose", "")),
        ], onClosed: () => send("Captcha_onClose", ""));
    });

    void Validate(string challenge) => services.Post(DemoCaptcha.Path, new Dictionary<string, string> { ["challenge"] = challenge }, (answer, problem) =>
    {
        if (DemoServiceClient.Text(answer, "validate").Length > 0) send("Captcha_onValidate", answer!.ToJsonString());
        else if (answer != null) send("Captcha_onValidate_false", answer.ToJsonString());
        else
        {
            Log.Warning("the captcha service failed: " + problem);
            send("Captcha_onError", problem ?? "");
        }
    });
}
