using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// The demo players' coins: every player starts with <see cref="StartCoins"/>; paid orders add theirs.
/// "/WS/DemoWallet.ashx?userid=U" answers {"userid":U,"coins":N}.
/// </summary>
public sealed class DemoWallet
{
    public const string Path = "/WS/DemoWallet.ashx";
    public const long StartCoins = 10_000;

    readonly ConcurrentDictionary<uint, long> _coins = new();

    public long Coins(uint userId) => _coins.GetValueOrDefault(userId, StartCoins);

    public void Credit(uint userId, long coins) => _coins.AddOrUpdate(userId, StartCoins + coins, (_, had) => had + coins);

    internal Task HandleAsync(HttpContext context)
    {
        if (!uint.TryParse(context.Request.Query["userid"], NumberStyles.None, CultureInfo.InvariantCulture, out var userId))
            return JsonAnswer.WriteAsync(context, new JsonObject { ["msg"] = WebAnswers.BadRequestMessage }, StatusCodes.Status400BadRequest);
        return JsonAnswer.WriteAsync(context, new JsonObject { ["userid"] = userId, ["coins"] = Coins(userId) });
    }
}
