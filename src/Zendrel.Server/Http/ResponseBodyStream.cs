/*
 * Funnels both array-based write overloads into the one abstract, memory-based WriteAsync, so a
 * derived stream decides in a single method what reaches Inner. Flushes go straight to Inner, and
 * reading, seeking and the length members throw NotSupportedException.
 */
namespace Zendrel.Server.Http;

/// <summary>Base of the write-only streams that stand in for a response body; writes go to <see cref="WriteAsync(ReadOnlyMemory{byte}, CancellationToken)"/>.</summary>
abstract class ResponseBodyStream(Stream inner) : Stream
{
    /// <summary>
    /// This class overrides no Dispose, so disposing the wrapper leaves the inner stream open
    /// unless a derived class closes it.
    /// </summary>
    protected Stream Inner { get; } = inner;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public abstract override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread until the asynchronous write ends; GetResult rethrows the write's
    /// own exception, not an AggregateException.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);
    public override void Flush() => Inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
