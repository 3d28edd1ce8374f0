namespace Zendrel;

static class WebAddress
{
    /// <summary>An absolute http:// or https:// address.</summary>
    public static bool IsHttp(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
