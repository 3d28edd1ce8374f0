/*
 * Uploads logs and checks both the answer, a status with the bare text true or false, and the
 * files left below the server's data folder. Form builds the multipart body, PostAsync sends it,
 * and PostFromAsync also sets a sender address and reads Retry-After for the quota tests.
 * DataFiles lists temporary files too, so a refusal that leaves a partial file behind fails the
 * test. Tests with limits of their own start a second server and must use its client, folder and
 * clock in place of the inherited ones.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Zendrel.Server.Tests;

public class LogUploadTests : WebServerTest
{
    const string Address = "/WS/LogInterface.ashx";

    /// <summary>
    /// A null user or log leaves the part out altogether, which differs from sending it empty. The
    /// log is given a file name, so it travels as a file part and not as a plain field.
    /// </summary>
    static MultipartFormDataContent Form(string? userId, byte[]? log, string fileName = "2026-12-18 14-05-09.log")
    {
        var form = new MultipartFormDataContent { { new StringContent("1"), "platformType" } };
        if (userId is not null) form.Add(new StringContent(userId), "userid");
        if (log is not null) form.Add(new ByteArrayContent(log), "logtext", fileName);
        return form;
    }

    static async Task<(HttpStatusCode Status, string Answer)> PostAsync(HttpClient http, HttpContent content)
    {
        using var response = await http.PostAsync(Address, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Every file below the data folder, hidden and temporary ones included.</summary>
    static string[] DataFiles(RunningWebServer web) =>
        Directory.Exists(web.DataFolder) ? Directory.GetFiles(web.DataFolder, "*", SearchOption.AllDirectories) : [];

    [Theory]
    [InlineData("2026-12-18 14-05-09.log")]
    [InlineData("../../../escaped.log")]
    [InlineData("/tmp/absolute.log")]
    [InlineData("..\\..\\escaped.log")]
    public async Task A_log_is_stored_under_a_generated_name_whatever_the_sender_calls_it(string fileName)
    {
        // The trailing 0 and 0xFF are not valid text in UTF-8, so the log comes back equal only if
        // it is stored byte for byte, without decoding.
        byte[] log = [.. Encoding.UTF8.GetBytes("2026/12/18 14:05:09 日志系统初始化\r\n"), 0, 0xFF];

        // 4294967295 is the largest unsigned 32-bit number and must pass; BadForms holds the next
        // one up, which must not.
        var (status, answer) = await PostAsync(Http, Form("4294967295", log, fileName));

        Assert.Equal((HttpStatusCode.OK, "true"), (status, answer));
        var stored = Assert.Single(DataFiles(Web));
        Assert.Equal(Web.Server.LogFolder, Path.GetDirectoryName(stored));
        // The name is made of the user id, the server clock's local time and 16 hex digits.
        // Nothing of the sender's file name goes into it.
        Assert.Matches(@"^4294967295-20261218-140509-[0-9a-f]{16}\.log$", Path.GetFileName(stored));
        Assert.Equal(log, File.ReadAllBytes(stored));
        // Combine lets an absolute name replace the folder and GetFullPath resolves the dots, so
        // this is the place where simply joining the sender's name would have put the file.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(Web.Server.LogFolder, fileName))));
    }

    [Fact]
    public async Task A_log_sent_as_a_form_field_is_stored_and_uploads_never_overwrite_each_other()
    {
        var fields = new Dictionary<string, string> { ["platformType"] = "1", ["userid"] = "7", ["logtext"] = "第一行\n" };

        Assert.Equal("true", (await PostAsync(Http, new FormUrlEncodedContent(fields))).Answer);
        // The clock stands still between the two uploads, so user and time in the names are equal
        // and only the hex digits can keep the files apart.
        Assert.Equal("true", (await PostAsync(Http, new FormUrlEncodedContent(fields))).Answer);

        var stored = DataFiles(Web);
        Assert.Equal(2, stored.Length);
        Assert.All(stored, file => Assert.Equal("第一行\n", File.ReadAllText(file)));
    }

    /// <summary>
    /// The rows carry labels, and the switch in the test builds the content for each. A new row
    /// needs a case there, or it falls through to the broken multipart form.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadForms => new()
    {
        { "no user", HttpStatusCode.BadRequest },
        { "user ../x", HttpStatusCode.BadRequest },
        { "user -1", HttpStatusCode.BadRequest },
        { "user 4294967296", HttpStatusCode.BadRequest },
        { "no log", HttpStatusCode.BadRequest },
        { "json", HttpStatusCode.UnsupportedMediaType },
        { "broken multipart", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task A_bad_upload_answers_false_and_stores_nothing(string form, HttpStatusCode expected)
    {
        var log = "line\n"u8.ToArray();
        HttpContent content = form switch
        {
            "no user" => Form(null, log),
            "user ../x" => Form("../x", log),
            "user -1" => Form("-1", log),
            "user 4294967296" => Form("4294967296", log),
            "no log" => Form("7", null),
            "json" => new StringContent("{\"userid\":7,\"logtext\":\"line\"}", Encoding.UTF8, "application/json"),
            _ => BrokenMultipart(),
        };

        var (status, answer) = await PostAsync(Http, content);

        Assert.Equal((expected, "false"), (status, answer));
        Assert.Empty(DataFiles(Web));
    }

    /// <summary>
    /// The body stops inside the first part and the closing boundary --b-- never comes, so the
    /// reader meets the end of the data too early.
    /// </summary>
    static ByteArrayContent BrokenMultipart()
    {
        var content = new ByteArrayContent("--b\r\nContent-Disposition: form-data; name=\"userid\"\r\n\r\n7"u8.ToArray());
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        return content;
    }

    /// <summary>
    /// With the length known, the server can judge by Content-Length; without it, the server has to
    /// count while reading. Both ways must give the same answers and leave no file of the refused
    /// log.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_log_over_the_limit_is_refused_whole_and_one_at_the_limit_is_kept(bool lengthKnown)
    {
        await using var web = await RunningWebServer.StartAsync(maxLogBytes: 100 * 1024);
        var atLimit = new byte[100 * 1024];
        var overLimit = new byte[300 * 1024];

        // The log alone fills the limit of 102400 bytes, and the part headers and other fields
        // come on top. The whole body may therefore be somewhat larger than the limit and must
        // still be accepted.
        var (kept, keptAnswer) = await PostAsync(web.Http, Sized(Form("7", atLimit), lengthKnown));
        var (refused, refusedAnswer) = await PostAsync(web.Http, Sized(Form("8", overLimit), lengthKnown));

        Assert.Equal((HttpStatusCode.OK, "true"), (kept, keptAnswer));
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "false"), (refused, refusedAnswer));
        var stored = Assert.Single(DataFiles(web));
        Assert.StartsWith("7-", Path.GetFileName(stored));
    }

    [Fact]
    public async Task A_log_part_over_the_limit_inside_a_small_form_is_refused()
    {
        await using var web = await RunningWebServer.StartAsync(maxLogBytes: 1000);

        // One byte over is less than the room a form needs around its log, so the size of the body
        // cannot decide this case; the log part itself has to be measured.
        var (status, answer) = await PostAsync(web.Http, Form("7", new byte[1001]));

        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "false"), (status, answer));
        Assert.Empty(DataFiles(web));
    }

    /// <summary>The form as it is, or sent chunked with no length given.</summary>
    static HttpContent Sized(HttpContent form, bool lengthKnown) => lengthKnown ? form : new Chunked(form);

    sealed class Chunked : HttpContent
    {
        readonly HttpContent _inner;

        public Chunked(HttpContent inner)
        {
            _inner = inner;
            // The content type carries the multipart boundary; without it the server could not
            // split the body into parts.
            Headers.ContentType = inner.Headers.ContentType;
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => _inner.CopyToAsync(stream);

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so it sends no
        /// Content-Length and uses chunked transfer.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    /// <summary>
    /// RetryAfter is null when the header is missing or holds a date; otherwise it is the number of
    /// seconds as text. A null forwardedFor sends no header, and the server then goes by the
    /// address of the connection.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Answer, string? RetryAfter)> PostFromAsync(RunningWebServer web, string? forwardedFor, byte[] log)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Address) { Content = Form("7", log) };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await web.Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Looks at status and answer only and ignores RetryAfter.
    /// </summary>
    static bool Stored((HttpStatusCode Status, string Answer, string? RetryAfter) answer) => (answer.Status, answer.Answer) == (HttpStatusCode.OK, "true");

    [Fact]
    public async Task Uploads_past_the_hourly_count_of_an_address_are_refused_until_the_hour_has_passed()
    {
        await using var web = await RunningWebServer.StartAsync(change: s => s.ServerLimits.LogUploadsPerHour = 3);
        var log = "line\n"u8.ToArray();

        // The uploads fall at minutes 0, 10 and 20, and the clock then stands at 30. The first one
        // leaves the hour at minute 60, which gives the 1800 seconds expected of the refusal.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Stored(await PostFromAsync(web, null, log)));
            web.Clock.UtcNow += TimeSpan.FromMinutes(10);
        }
        var refused = await PostFromAsync(web, null, log);
        var otherSender = await PostFromAsync(web, "203.0.113.9", log);
        // At minute 61 only the uploads of minutes 10 and 20 are left in the hour. Had the refused
        // one of minute 30 been counted, there would be three and this upload would fail too.
        web.Clock.UtcNow += TimeSpan.FromMinutes(31);
        var afterTheFirstLeftTheHour = await PostFromAsync(web, null, log);

        Assert.Equal((HttpStatusCode.TooManyRequests, "false", "1800"), refused);
        Assert.True(Stored(otherSender));
        Assert.True(Stored(afterTheFirstLeftTheHour));
        // Three uploads from the loop, one from the other sender and the last one make five.
        Assert.Equal(5, DataFiles(web).Length);
        Assert.Single(web.Log, l => l.Contains("log upload from 127.0.0.1 refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Uploads_past_the_hourly_bytes_of_an_address_are_refused_whole()
    {
        await using var web = await RunningWebServer.StartAsync(change: s => s.ServerLimits.LogUploadBytesPerHour = 250 * 1024);

        var first = await PostFromAsync(web, "198.51.100.4", new byte[200 * 1024]);
        // 200 + 60 KiB would pass the 250 KiB quota, so the log is refused and adds nothing to the
        // count. The next 50 KiB then fill the quota exactly, which works only if the log's bytes
        // count and not the form around them.
        var overQuota = await PostFromAsync(web, "198.51.100.4", new byte[60 * 1024]);
        var fits = await PostFromAsync(web, "198.51.100.4", new byte[50 * 1024]);
        var full = await PostFromAsync(web, "198.51.100.4", new byte[1]);

        Assert.True(Stored(first));
        Assert.Equal((HttpStatusCode.TooManyRequests, "false"), (overQuota.Status, overQuota.Answer));
        Assert.True(Stored(fits));
        // The clock has not moved since the first upload, so the wait is the full hour.
        Assert.Equal((HttpStatusCode.TooManyRequests, "false", "3600"), full);
        Assert.Equal(new long[] { 50 * 1024, 200 * 1024 }, DataFiles(web).Select(f => new FileInfo(f).Length).Order());
    }
}
