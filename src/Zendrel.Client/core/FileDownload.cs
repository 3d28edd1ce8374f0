using System.Buffers;
using System.Security.Cryptography;

namespace Zendrel;

/// <summary>
/// An HTTP download to a file with progress reports. The body is written under a temporary name and renamed
/// to <see cref="TargetPath"/> only when every expected byte has arrived (and, when an MD5 is expected, only
/// when the body has it; when a SHA-256 check is given, only when it accepts the body's SHA-256, hashed as the
/// body streams in); a failure leaves no file under that name.
/// </summary>
public sealed class FileDownload(string url, string targetPath, FileDownload.Progress progress, string? expectedMd5 = null,
    FileDownload.Sha256Check? checkSha256 = null)
{
    /// <summary>Receives (download, bytes received, bytes expected or -1 when the server gives no length).</summary>
    public delegate void Progress(FileDownload download, long received, long expected);

    /// <summary>Null to accept a body with this lower-case hex SHA-256, else why it is refused. Called on the download's thread.</summary>
    public delegate string? Sha256Check(string sha256);

    /// <summary>How long the server may send nothing before the download fails.</summary>
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    const int BufferSize = 81920;

    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public string Url { get; } = url;

    public string TargetPath { get; } = targetPath;

    /// <summary>Set once the whole body is in place under <see cref="TargetPath"/>, just before the last report.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>
    /// Downloads the body, reporting after every chunk; the last report, made when the file is in place, has
    /// received equal to expected. Fails on a status other than success, a body shorter than announced, a
    /// silent server or cancellation.
    /// </summary>
    public async Task RunAsync(CancellationToken cancel) => await RunAsync(0, cancel).ConfigureAwait(false);

    /// <summary>
    /// As <see cref="RunAsync(CancellationToken)"/>, except that a body announced at no more than
    /// <paramref name="mostInMemory"/> bytes (when above 0) is kept in memory, checked as the file would be, and returned for the
    /// caller to place (<see cref="Body.Place"/>); null when the body went to the file.
    /// </summary>
    public async Task<Body?> RunAsync(int mostInMemory, CancellationToken cancel)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            idle.CancelAfter(IdleTimeout);
            using var response = await Http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, idle.Token);
            response.EnsureSuccessStatusCode();
            var expected = response.Content.Headers.ContentLength ?? -1;
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token);
            if (mostInMemory > 0 && expected >= 0 && expected <= mostInMemory) return await ReceiveAsync(body, (int)expected, idle);
            await StreamToFileAsync(body, expected, idle);
            return null;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no data for {IdleTimeout.TotalSeconds:0} s");
        }
    }

    async Task StreamToFileAsync(Stream body, long expected, CancellationTokenSource idle)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(TargetPath))!);
        using var staged = new StagedFile(TargetPath);
        using var md5 = expectedMd5 == null ? null : IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var sha256 = checkSha256 == null ? null : IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        long received = 0;
        try
        {
            while (true)
            {
                idle.CancelAfter(IdleTimeout);
                var read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), idle.Token);
                if (read == 0) break;
                await staged.Stream.WriteAsync(buffer.AsMemory(0, read), idle.Token);
                md5?.AppendData(buffer, 0, read);
                sha256?.AppendData(buffer, 0, read);
                received += read;
                if (received != expected) progress(this, received, expected);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        if (expected >= 0 && received != expected)
            throw new IOException($"the body ended after {received} of {expected} bytes");
        Check(md5?.GetHashAndReset(), sha256?.GetHashAndReset());
        staged.Commit();
        Placed(received);
    }

    void Placed(long length)
    {
        IsComplete = true;
        progress(this, length, length);
    }

    async Task<Body> ReceiveAsync(Stream body, int expected, CancellationTokenSource idle)
    {
        var received = new Body(this, expected);
        try
        {
            var length = 0;
            while (length < expected)
            {
                idle.CancelAfter(IdleTimeout);
                var read = await body.ReadAsync(received.Memory[length..], idle.Token);
                if (read == 0) throw new IOException($"the body ended after {length} of {expected} bytes");
                length += read;
            }
            var data = received.Memory.Span;
            Check(expectedMd5 == null ? null : MD5.HashData(data), checkSha256 == null ? null : SHA256.HashData(data));
            return received;
        }
        catch
        {
            received.Dispose();
            throw;
        }
    }

    void Check(byte[]? md5, byte[]? sha256)
    {
        if (md5 != null && !string.Equals(Convert.ToHexString(md5), expectedMd5, StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("the body's MD5 differs from " + expectedMd5);
        if (sha256 != null && checkSha256!(Convert.ToHexStringLower(sha256)) is { } refused)
            throw new InvalidDataException(refused);
    }

    /// <summary>A checked body held in memory (a pooled buffer) until it is placed or dropped.</summary>
    public sealed class Body : IDisposable
    {
        readonly FileDownload download;
        byte[]? buffer;
        readonly int length;

        internal Body(FileDownload download, int length)
        {
            this.download = download;
            this.length = length;
            buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        }

        internal Memory<byte> Memory => buffer.AsMemory(0, length);

        /// <summary>Writes the body under a temporary name and renames it to the download's target, then makes the last report.</summary>
        public void Place()
        {
            ObjectDisposedException.ThrowIf(buffer == null, this);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(download.TargetPath))!);
            using (var staged = new StagedFile(download.TargetPath))
            {
                staged.Stream.Write(buffer, 0, length);
                staged.Commit();
            }
            download.Placed(length);
        }

        public void Dispose()
        {
            if (buffer == null) return;
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }
}
