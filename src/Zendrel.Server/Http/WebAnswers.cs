namespace Zendrel.Server.Http;

/// <summary>Codes and messages of the web interface's refusals.</summary>
public static class WebAnswers
{
    /// <summary>Codes of the login-data answer; 0 is success.</summary>
    public const int CodeOk = 0, CodeBadSignature = 1, CodeStaleSignature = 2, CodeUnknownAction = 3;

    public const string BadSignatureMessage = "签名错误";
    public const string StaleSignatureMessage = "签名已过期";
    public const string UnknownActionMessage = "未知操作";
    public const string BadRequestMessage = "参数错误";
}
