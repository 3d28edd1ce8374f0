using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>Answers of the web interface and the demo services: JSON with its length.</summary>
static class JsonAnswer
{
    /// <summary>Texts stay unescaped: pay answers are read by a token rule that does not decode "\u" escapes.</summary>
    static readonly JsonSerializerOptions AnswerJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Task WriteAsync(HttpContext context, JsonNode answer, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        var body = Encoding.UTF8.GetBytes(answer.ToJsonString(AnswerJson));
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    /// <summary>This server's own address, built from the socket the request came in on (no request header is used).</summary>
    public static string OwnBaseUrl(HttpContext context)
    {
        var local = context.Connection.LocalIpAddress;
        var host = local == null ? "127.0.0.1" : local.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + local + "]" : local.ToString();
        return "http://" + host + ":" + context.Connection.LocalPort;
    }

    /// <summary>The form of a POST, or an empty one when the body is no form.</summary>
    public static async Task<IFormCollection> FormAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType) return FormCollection.Empty;
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return FormCollection.Empty;
        }
    }
}
