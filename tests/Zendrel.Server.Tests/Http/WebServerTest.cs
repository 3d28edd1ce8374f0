namespace Zendrel.Server.Tests;

/// <summary>Base of tests that each get their own <see cref="RunningWebServer"/>.</summary>
public abstract class WebServerTest : IAsyncLifetime
{
    internal RunningWebServer Web { get; private set; } = null!;
    protected HttpClient Http => Web.Http;

    public async Task InitializeAsync() => Web = await RunningWebServer.StartAsync();
    public async Task DisposeAsync() => await Web.DisposeAsync();
}
