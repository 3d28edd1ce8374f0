namespace Zendrel;

/// <summary>Fetches a text from a "file://", "http://" or "https://" address off the main thread.</summary>
static class WebText
{
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static Task<string> GetAsync(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
            return Task.FromException<string>(new ArgumentException($"'{url}' is not an absolute address"));
        return address.Scheme switch
        {
            "file" => File.ReadAllTextAsync(address.LocalPath),
            "http" or "https" => Client.GetStringAsync(address),
            _ => Task.FromException<string>(new ArgumentException($"'{address.Scheme}' addresses cannot be fetched")),
        };
    }

    /// <summary>The message of a failed fetch, without the wrapping of the task.</summary>
    public static string ErrorOf(Task task) =>
        task.Exception?.InnerException?.Message ?? (task.IsCanceled ? "the request was cancelled" : "unknown error");
}
