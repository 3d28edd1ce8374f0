namespace Zendrel.Engine.Web;

/// <summary>A request sent ahead of the scripts' first one to a server.</summary>
public static class WebWarmUp
{
    /// <summary>A GET of an http address whose answer is dropped, on the client the web requests share: its code is then
    /// compiled and its connection to that server left open for the requests that follow. It never throws.</summary>
    public static async Task SendAsync(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var answer = await SharedHttpClient.Instance.GetAsync(url, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException) { }
    }
}
