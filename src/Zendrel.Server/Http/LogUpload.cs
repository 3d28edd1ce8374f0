/*
 * Takes a posted client log through a chain of checks and writes it to disk under a name made
 * here. The cheap checks (content type, remaining quota, announced length) come first, so that a
 * refused body is not read; the form is then read under a raised limit, and its real size is
 * checked and counted before the file is written. Each refusal ends as a status and a false flag,
 * which one place turns into the answer.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Zendrel.Engine;
using Zendrel.Server.Limits;

namespace Zendrel.Server.Http;

/// <summary>
/// "/WS/LogInterface.ashx": stores the posted "logtext" (a file part or a text field) under the data folder's
/// "Logs" as "userid-yyyyMMdd-HHmmss-random.log" and answers "true"; anything refused answers "false".
/// The sender's file name is never used. Each sending address may store so many uploads and bytes an hour
/// (<see cref="ServerLimitsSettings"/>); past that the answer is "false" with 429 and the seconds to wait.
/// </summary>
sealed class LogUpload(WebServerOptions options, ILogger logger)
{
    public const string Path = "/WS/LogInterface.ashx";
    public const string FolderName = "Logs";
    /// <summary>Room for the form's other fields and part headers around the log itself.</summary>
    const long FormOverhead = 64 * 1024;

    public string Folder { get; } = System.IO.Path.Combine(options.DataFolder, FolderName);

    /// <summary>
    /// The counts live in memory in this object, so the quota holds only across requests served by
    /// the same instance.
    /// </summary>
    readonly LogUploadQuota _quota = new(options.Settings.ServerLimits.LogUploadsPerHour, options.Settings.ServerLimits.LogUploadBytesPerHour, options.Clock);

    public async Task HandleAsync(HttpContext context)
    {
        var (status, stored) = await StoreAsync(context);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        var body = stored ? "true"u8.ToArray() : "false"u8.ToArray();
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    async Task<(int Status, bool Stored)> StoreAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType) return (StatusCodes.Status415UnsupportedMediaType, false);
        // Requests without a remote address share one quota entry.
        var sender = context.Connection.RemoteIpAddress ?? IPAddress.None;
        // Only asks whether one more byte would fit and records nothing, as the log's size is not
        // known yet.
        if (_quota.WaitBefore(sender) is { } full) return OverQuota(context, sender, full);
        // A body sent without a length passes here, since comparing null is false; the limit set
        // next stops it while it is read.
        if (context.Request.ContentLength > options.MaxLogBytes + FormOverhead) return (StatusCodes.Status413PayloadTooLarge, false);
        var sizeLimit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Must be set before the body is read; once reading has begun the feature is read-only.
        if (sizeLimit is { IsReadOnly: false }) sizeLimit.MaxRequestBodySize = options.MaxLogBytes + FormOverhead;
        // Replaces the form reader so that a log sent as a text field may be as large as one sent
        // as a file; the framework's default limit per value would apply otherwise.
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxLogBytes + FormOverhead),
        }));
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            // Caught ahead of the general case because this exception is itself an IOException;
            // its own status, such as 413 for a body over the limit, is passed on.
            logger.LogWarning("log upload refused: {Reason}", LogText.Cut(e.Message));
            return (e.StatusCode, false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException && !context.RequestAborted.IsCancellationRequested)
        {
            logger.LogWarning("log upload refused: {Reason}", LogText.Cut(e.Message));
            return (StatusCodes.Status400BadRequest, false);
        }
        if (!uint.TryParse(form["userid"], NumberStyles.None, CultureInfo.InvariantCulture, out var userId))
            return (StatusCodes.Status400BadRequest, false);
        var content = await ReadLogAsync(form, context.RequestAborted);
        if (content is null) return (StatusCodes.Status400BadRequest, false);
        // The limits so far covered the whole body including the overhead, so a log slightly over
        // the maximum can get this far.
        if (content.Length > options.MaxLogBytes) return (StatusCodes.Status413PayloadTooLarge, false);
        // Decides with the real size and counts it in one step. With 90 of 100 bytes used, the
        // first check passes (91), but a log of 20 bytes is refused here (110).
        if (_quota.TryTake(sender, content.Length) is { } wait) return OverQuota(context, sender, wait);

        // Built from the parsed number, the clock and random digits, so no text of the sender
        // reaches the path and uploads of the same second get different names.
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{userId}-{options.Clock.GetLocalNow():yyyyMMdd-HHmmss}-{RandomNumberGenerator.GetHexString(16, lowercase: true)}.log");
        AtomicFile.WriteAllBytes(System.IO.Path.Combine(Folder, name), content);
        logger.LogInformation("stored an uploaded log of {Bytes} bytes as {File}", content.Length, name);
        return (StatusCodes.Status200OK, true);
    }

    (int Status, bool Stored) OverQuota(HttpContext context, IPAddress sender, TimeSpan wait)
    {
        // Rounded up so that the sender does not come back too early: 0.2 seconds become 1, not 0.
        var seconds = (long)Math.Ceiling(wait.TotalSeconds);
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        logger.LogWarning("log upload from {Sender} refused: its uploads of the last hour reach the quota", sender);
        return (StatusCodes.Status429TooManyRequests, false);
    }

    /// <summary>
    /// A file part wins over a text field of the same name. Null means that neither was sent; an
    /// empty field gives an empty log, which is stored.
    /// </summary>
    static async Task<byte[]?> ReadLogAsync(IFormCollection form, CancellationToken cancellationToken)
    {
        if (form.Files.GetFile("logtext") is { } file)
        {
            using var memory = new MemoryStream();
            await file.CopyToAsync(memory, cancellationToken);
            return memory.ToArray();
        }
        return form.TryGetValue("logtext", out var text) ? System.Text.Encoding.UTF8.GetBytes(text.ToString()) : null;
    }
}
