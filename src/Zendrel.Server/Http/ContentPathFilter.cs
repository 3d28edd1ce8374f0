using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zendrel.Server.Limits;

namespace Zendrel.Server.Http;

/// <summary>
/// In front of the content folder: a path with a segment starting with "." (a dot folder such as ".git", a
/// hidden file) or ending in "/" names no file and answers 404; a file the system cannot read answers 404
/// with one warning line instead of an error.
/// </summary>
sealed class ContentPathFilter(ILogger logger)
{
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!context.Request.Path.StartsWithSegments(StaticContent.RequestPath, out var rest))
        {
            await next(context);
            return;
        }
        if (NamesNoFile(rest.Value))
        {
            NotFound(context.Response);
            return;
        }
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && !context.Response.HasStarted)
        {
            logger.LogWarning("content request {Path} answered 404: {Error}", LogText.Cut(context.Request.Path.Value), LogText.Cut(e.Message));
            context.Response.Clear();
            NotFound(context.Response);
        }
    }

    static bool NamesNoFile(string? rest) =>
        rest is { Length: > 0 } && (rest.EndsWith('/') || rest.Split('/').Any(segment => segment.StartsWith('.')));

    static void NotFound(HttpResponse response)
    {
        response.StatusCode = StatusCodes.Status404NotFound;
        response.ContentLength = 0;
    }
}
