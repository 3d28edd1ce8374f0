/*
 * Turns the query's action into one JSON answer. Login data are built here after their signature
 * is checked, pay orders go to the shared order book, which checks its own signature, and the
 * token exchange is awaited before its answer is written.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>
/// "/WS/NewMoblieInterface.ashx": one address, the operation chosen by the "action" parameter. The login
/// data announce the hall version of the content served (Field13), unless the settings set one.
/// </summary>
sealed class MobileInterface(WebServerOptions options, PayOrders payOrders, ILogger logger)
{
    public const string Path = "/WS/NewMoblieInterface.ashx";

    readonly WeChatTokenExchange _weChat = new(options, logger);
    /// <summary>
    /// Kept for the life of this object because it remembers the last version read and the file's
    /// stamp.
    /// </summary>
    readonly PackedHallVersion _hallVersion = new(options.ContentFolder, logger);

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        // A missing action reads as an empty text and ends in the last case, the only one here to
        // set status 400.
        await (query["action"].ToString() switch
        {
            "GetMobileLoginData" => JsonAnswer.WriteAsync(context, MobileLoginData(query)),
            "CreatePayOrder" => JsonAnswer.WriteAsync(context, payOrders.Create(query)),
            "WeChatAccessToken" => JsonAnswer.WriteAsync(context, await _weChat.ExchangeAsync(context)),
            _ => JsonAnswer.WriteAsync(context, Failure(WebAnswers.CodeUnknownAction, WebAnswers.UnknownActionMessage), StatusCodes.Status400BadRequest),
        });
    }

    JsonObject MobileLoginData(IQueryCollection query)
    {
        // A stale or wrong signature is told by the code in the body, while the HTTP status stays
        // 200.
        var check = Signatures.CheckUrlSign(options.Settings.Signing.UrlSignKey, query["time"], query["sign"], options.Clock);
        return check switch
        {
            SignatureCheck.Valid => new JsonObject
            {
                ["code"] = WebAnswers.CodeOk,
                ["msg"] = "",
                ["data"] = new JsonObject
                {
                    ["valid"] = true,
                    ["MobileConfig"] = MobileConfig(),
                },
            },
            SignatureCheck.Stale => Failure(WebAnswers.CodeStaleSignature, WebAnswers.StaleSignatureMessage),
            _ => Failure(WebAnswers.CodeBadSignature, WebAnswers.BadSignatureMessage),
        };
    }

    JsonNode MobileConfig()
    {
        var config = options.Settings.WebInterface.MobileConfig;
        var node = JsonSerializer.SerializeToNode(config, WebAnswerJson.Default.MobileConfig)!;
        // Set on a node made anew for each call, so the shared settings stay unchanged. With no
        // Field13 in the settings and 12 in the version file, 12 is announced; a configured 7 wins
        // over it, and so does a configured 0.
        node[nameof(config.Field13)] = config.Field13 ?? _hallVersion.Current;
        return node;
    }

    static JsonObject Failure(int code, string message) => new() { ["code"] = code, ["msg"] = message };
}
