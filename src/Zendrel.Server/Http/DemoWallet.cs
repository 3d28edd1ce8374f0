using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// The players' coins as the web interface shows them: the accounts the game server settles its games in, to
/// which paid orders add theirs. "/WS/DemoWallet.ashx?userid=U" answers {"userid":U,"coins":N}.
/// </summary>
public sealed class DemoWallet(CoinAccounts accounts)
{
    public const string Path = "/WS/DemoWallet.ashx";
    public const long StartCoins = CoinAccounts.StartCoins;

    public long Coins(uint userId) => accounts.Balance(userId);

    public void Credit(uint userId, long coins) => accounts.Settle(userId, coins);

    internal Task HandleAsync(HttpContext context)
    {
        if (!uint.TryParse(context.Request.Query["userid"], NumberStyles.None, CultureInfo.InvariantCulture, out var userId))
            return JsonAnswer.WriteAsync(context, new JsonObject { ["msg"] = WebAnswers.BadRequestMessage }, StatusCodes.Status400BadRequest);
        return JsonAnswer.WriteAsync(context, new JsonObject { ["userid"] = userId, ["coins"] = Coins(userId) });
    }
}
