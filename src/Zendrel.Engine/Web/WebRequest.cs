using System.Text;

namespace Zendrel.Engine.Web;

/// <summary>A GET of an http, https or file address, or a POST of a form to an http or https address, that a coroutine
/// can wait for (yield it): a done flag, then the body as bytes or text, and an error text when the request failed.
/// The body of an error answer is kept too.</summary>
public sealed class WebRequest : IYieldInstruction
{
    // The host whose frame loop takes the answer, woken when it lands.
    readonly EngineHost? _host = EngineHost.Current;
    volatile bool _isDone;
    byte[]? _bytes;
    string? _error;

    WebRequest(string url) => Url = url;

    /// <summary>Starts a GET of an http, https or file address; <paramref name="cancel"/> ends an http one as failed.</summary>
    public static WebRequest Get(string url, CancellationToken cancel = default)
    {
        var request = new WebRequest(url);
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            _ = request.Read(LocalPath(url));
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
            request.Finish(null, "not an http, https or file address: " + url);
        else if (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            _ = request.Fetch(() => SharedHttpClient.Instance.GetAsync(address, cancel), cancel);
        else
            request.Finish(null, "not an http, https or file address: " + url);
        return request;
    }

    /// <summary>Starts a POST of <paramref name="form"/> as multipart form data to an http or https address.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = new WebRequest(url);
        if (Uri.TryCreate(url, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
            _ = request.Fetch(async () =>
            {
                using var content = form.ToContent();
                return await SharedHttpClient.Instance.PostAsync(address, content).ConfigureAwait(false);
            });
        else
            request.Finish(null, "not an http or https address: " + url);
        return request;
    }

    const string FileScheme = "file://";

    /// <summary>
    /// The path of a file address as the client writes it, "file://" followed by the path as it stands: a '#', '?'
    /// or '%' in a folder name is part of the name, not a fragment, query or escape.
    /// </summary>
    static string LocalPath(string url)
    {
        var path = url[FileScheme.Length..];
        // "file:///C:/folder" on Windows.
        if (OperatingSystem.IsWindows() && path.Length > 2 && path[0] == '/' && path[2] == ':') path = path[1..];
        return path;
    }

    public string Url { get; }

    public bool IsDone => _isDone;

    /// <summary>Null until done, and when the request succeeded.</summary>
    public string? Error => _isDone ? _error : null;

    /// <summary>The body once done; null before, and when no answer arrived.</summary>
    public byte[]? Bytes => _isDone ? _bytes : null;

    public string? Text => Bytes is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    bool IYieldInstruction.KeepWaiting => !_isDone;

    async Task Fetch(Func<Task<HttpResponseMessage>> send, CancellationToken cancel = default)
    {
        try
        {
            using var response = await send().ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            Finish(body, response.IsSuccessStatusCode ? null : "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
        }
        catch (Exception e)
        {
            Finish(null, e.Message);
        }
    }

    async Task Read(string path)
    {
        try
        {
            Finish(await File.ReadAllBytesAsync(path).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(null, e.Message);
        }
    }

    void Finish(byte[]? body, string? error)
    {
        _bytes = body;
        _error = error;
        _isDone = true;
        _host?.Pacing.Signal();
    }
}
