namespace Zendrel.Server.Http;

/// <summary>The demo services of the reference platform and what they hold, for the web server and for tests.</summary>
public sealed class DemoServices(WebServerOptions options)
{
    public DemoWallet Wallet { get; } = new(options.Coins);
    public DemoOpenPlatform WeChat { get; } = new(options);
    public DemoBrowserSignIn BrowserSignIn { get; private set; } = null!;
    public DemoPush Push { get; } = new();
    public DemoAnalytics Analytics { get; } = new(options);
    public PayOrders Orders { get; private set; } = null!;

    internal DemoServices Start()
    {
        Orders = new PayOrders(options, Wallet);
        BrowserSignIn = new DemoBrowserSignIn(options, WeChat);
        return this;
    }
}
