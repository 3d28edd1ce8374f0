/*
 * Serves a fixed ranking and the pictures it points to. HandleAsync gives each player an avatar
 * address on this server, and that address leads back to AvatarAsync, which draws the picture when
 * first asked and then keeps it.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// The demo ranking list: "/WS/DemoRanking.ashx" answers {"players":[{"name","score","avatar"}]}, best first, with
/// avatar addresses this server serves itself ("/WS/DemoAvatar.ashx?id=N", a drawn PNG for N from 0 to 199).
/// The addresses name the socket the request arrived on, never a header of the request.
/// </summary>
sealed class DemoRanking
{
    public const string Path = "/WS/DemoRanking.ashx";
    public const string AvatarPath = "/WS/DemoAvatar.ashx";
    const int AvatarSize = 96;

    /// <summary>
    /// HandleAsync sends the rows in this order without sorting, so a new row must be placed by its
    /// score. Face must be below DefaultAvatarArt.Count, or its address answers 404.
    /// </summary>
    static readonly (string Name, long Score, int Face)[] Players =
    [
        ("雀神小王", 1_286_400, 17), ("翻牌高手", 985_200, 63), ("地主老李", 870_050, 102), ("幸运星", 642_300, 141),
        ("清一色", 511_800, 8), ("杠上开花", 430_900, 176), ("夜猫子", 298_700, 45), ("小财神", 187_600, 129),
    ];

    /// <summary>
    /// Ids are checked before they are used as keys, so this holds at most DefaultAvatarArt.Count
    /// pictures.
    /// </summary>
    readonly ConcurrentDictionary<int, byte[]> _avatars = new();

    public async Task HandleAsync(HttpContext context)
    {
        var baseUrl = JsonAnswer.OwnBaseUrl(context);
        var players = new JsonArray([.. Players.Select(p => (JsonNode)new JsonObject
        {
            ["name"] = p.Name,
            ["score"] = p.Score,
            ["avatar"] = baseUrl + AvatarPath + "?id=" + p.Face.ToString(CultureInfo.InvariantCulture),
        })]);
        var body = Encoding.UTF8.GetBytes(new JsonObject { ["players"] = players }.ToJsonString());
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    public async Task AvatarAsync(HttpContext context)
    {
        // NumberStyles.None takes digits only, so "-1" fails to parse and no test for negative ids
        // is needed.
        if (!int.TryParse(context.Request.Query["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id >= DefaultAvatarArt.Count)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Two first requests at once may both draw the picture, but one result is kept and both
        // get it.
        var png = _avatars.GetOrAdd(id, face => DefaultAvatarArt.Png(face, AvatarSize));
        context.Response.ContentType = "image/png";
        context.Response.ContentLength = png.Length;
        await context.Response.Body.WriteAsync(png, context.RequestAborted);
    }
}
