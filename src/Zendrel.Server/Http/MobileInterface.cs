using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>
/// "/WS/NewMoblieInterface.ashx": one address, the operation chosen by the "action" parameter. The login
/// data announce the hall version of the content served (Field13), unless the settings set one.
/// </summary>
sealed class MobileInterface(WebServerOptions options, ILogger logger)
{
    public const string Path = "/WS/NewMoblieInterface.ashx";

    /// <summary>Texts stay unescaped: pay answers are read by a token rule that does not decode "\u" escapes.</summary>
    static readonly JsonSerializerOptions AnswerJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly PayOrders _payOrders = new(options);
    readonly PackedHallVersion _hallVersion = new(options.ContentFolder, logger);

    public Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        return query["action"].ToString() switch
        {
            "GetMobileLoginData" => WriteJsonAsync(context, MobileLoginData(query)),
            "CreatePayOrder" => WriteJsonAsync(context, _payOrders.Create(query)),
            _ => WriteJsonAsync(context, Failure(WebAnswers.CodeUnknownAction, WebAnswers.UnknownActionMessage), StatusCodes.Status400BadRequest),
        };
    }

    JsonObject MobileLoginData(IQueryCollection query)
    {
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
        var node = JsonSerializer.SerializeToNode(config)!;
        node[nameof(config.Field13)] = config.Field13 ?? _hallVersion.Current;
        return node;
    }

    static JsonObject Failure(int code, string message) => new() { ["code"] = code, ["msg"] = message };

    static Task WriteJsonAsync(HttpContext context, JsonObject answer, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        var body = Encoding.UTF8.GetBytes(answer.ToJsonString(AnswerJson));
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }
}
