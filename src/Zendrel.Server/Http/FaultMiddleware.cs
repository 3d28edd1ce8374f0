/*
 * Runs the rest of the request pipeline through whatever fault switch is set for the path:
 * untouched, replaced by a bare status, or with the response body wrapped in a stream that cuts or
 * slows it. The wrapper is in place only while the next handler runs.
 */
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>Applies the <see cref="HttpFaults"/> switch of the request's path, if any.</summary>
sealed class FaultMiddleware(HttpFaults faults)
{
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        // Take uses up one of the switch's remaining times, so it is called once per request.
        switch (faults.Take(context.Request.Path.Value ?? "/"))
        {
            case null:
                await next(context);
                break;
            case HttpFaults.Fault.Failing failing:
                // The next handler is not called, so none of its work happens, such as settling an
                // order.
                context.Response.StatusCode = failing.Status;
                break;
            case HttpFaults.Fault.Cutting cutting:
                await CutShortAsync(context, next, cutting.AfterBytes);
                break;
            case HttpFaults.Fault.Slowing slowing:
                await WithBodyAsync(context, next, new SlowingStream(context.Response.Body, slowing.ChunkBytes, slowing.Pause));
                break;
        }
    }

    static async Task CutShortAsync(HttpContext context, RequestDelegate next, long afterBytes)
    {
        var cutting = new CuttingStream(context.Response.Body, afterBytes);
        await WithBodyAsync(context, next, cutting);
        // A body of unknown length would end as if complete: drop the connection instead (unsent bytes are lost).
        if (cutting.HasCut && context.Response.ContentLength is null) context.Abort();
    }

    static async Task WithBodyAsync(HttpContext context, RequestDelegate next, Stream body)
    {
        var original = context.Response.Body;
        context.Response.Body = body;
        try
        {
            await next(context);
        }
        finally
        {
            // Put back even when the handler throws.
            context.Response.Body = original;
        }
    }
}
