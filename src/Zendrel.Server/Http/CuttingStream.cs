using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>Passes the first bytes of a response body, then flushes them and aborts the connection.</summary>
sealed class CuttingStream(Stream inner, long afterBytes, HttpContext context) : ResponseBodyStream(inner)
{
    long _left = afterBytes;

    public bool HasCut { get; private set; }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (HasCut) throw new OperationCanceledException("the response was cut short");
        var passed = (int)Math.Min(_left, buffer.Length);
        if (passed > 0) await Inner.WriteAsync(buffer[..passed], cancellationToken);
        _left -= passed;
        if (passed == buffer.Length) return;
        await Cut();
        throw new OperationCanceledException("the response was cut short");
    }

    /// <summary>Ends the response here: what was passed is sent, then the connection is dropped.</summary>
    public async Task Cut()
    {
        if (HasCut) return;
        HasCut = true;
        await Inner.FlushAsync();
        context.Abort();
    }
}
