namespace Zendrel.Server.Http;

/// <summary>The demo shop's goods by product configuration id: the coins bought and the price in yuan (as the
/// payment apps write amounts, two decimals).</summary>
public static class DemoShop
{
    public sealed record Product(int ConfigId, long Coins, string Price);

    public static readonly IReadOnlyList<Product> Products =
    [
        new(1, 6_000, "6.00"),
        new(2, 30_000, "30.00"),
        new(3, 68_000, "68.00"),
    ];

    public static Product? Find(int configId) => Products.FirstOrDefault(p => p.ConfigId == configId);
}
