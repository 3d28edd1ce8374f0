namespace Zendrel.Engine.Web;

/// <summary>The one HTTP client of the process's web requests, so that they share its connections.</summary>
static class SharedHttpClient
{
    public static readonly HttpClient Instance = new();
}
