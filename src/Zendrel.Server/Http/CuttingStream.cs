namespace Zendrel.Server.Http;

/// <summary>
/// Passes the first bytes of a response body, sends them, and drops the rest. With the full length announced,
/// the server then closes the connection before the body is complete.
/// </summary>
sealed class CuttingStream(Stream inner, long afterBytes) : ResponseBodyStream(inner)
{
    long _left = afterBytes;

    public bool HasCut { get; private set; }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (HasCut) return;
        var passed = (int)Math.Min(_left, buffer.Length);
        if (passed > 0) await Inner.WriteAsync(buffer[..passed], cancellationToken);
        _left -= passed;
        if (passed == buffer.Length) return;
        HasCut = true;
        await Inner.FlushAsync(cancellationToken);
    }
}
