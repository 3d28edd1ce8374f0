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
    /// <summary>Null to accept a body with this lower-case hex SHA-256, else why it is refused. Called on the download's thread.</summary>
    public delegate string? Sha256Check(string sha256);

    /// <summary>Receives (download, bytes received, bytes expected or -1 when the server gives no length).</summary>
    public delegate void Progress(FileDownload download, long received, long expected);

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
    public async Task RunAsync(CancellationToken cancel)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            idle.CancelAfter(IdleTimeout);
            using var response = await Http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, idle.Token);
            response.EnsureSuccessStatusCode();
            var expected = response.Content.Headers.ContentLength ?? -1;
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token);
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
            if (md5 != null && !string.Equals(Convert.ToHexString(md5.GetHashAndReset()), expectedMd5, StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("the body's MD5 differs from " + expectedMd5);
            if (sha256 != null && checkSha256!(Convert.ToHexStringLower(sha256.GetHashAndReset())) is { } refused)
                throw new InvalidDataException(refused);
            staged.Commit();
            IsComplete = true;
            progress(this, received, received);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no data for {IdleTimeout.TotalSeconds:0} s");
        }
    }
}
