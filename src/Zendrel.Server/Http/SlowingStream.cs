/*
 * Spreads one write over time: with chunkBytes 4, a 10-byte buffer goes to Inner as 4, 4 and 2
 * bytes, and the write completes after the last pause.
 */
namespace Zendrel.Server.Http;

/// <summary>Writes a response body in pieces, flushing each and pausing after it.</summary>
sealed class SlowingStream(Stream inner, int chunkBytes, TimeSpan pause) : ResponseBodyStream(inner)
{
    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (!buffer.IsEmpty)
        {
            // Needs a positive chunkBytes: at zero the piece is empty and the loop makes no
            // progress.
            var piece = buffer[..Math.Min(chunkBytes, buffer.Length)];
            await Inner.WriteAsync(piece, cancellationToken);
            await Inner.FlushAsync(cancellationToken);
            buffer = buffer[piece.Length..];
            await Task.Delay(pause, cancellationToken);
        }
    }
}
