/*
 * Exercises WebRequest against a loopback HTTP server and local files, checking the Text, Bytes
 * and Error a finished request exposes. A test that must wait creates a TestHost, starts the
 * request and hands both to StepUntilDone, which alternates host steps with short sleeps; its
 * assertions on the outcome come after that. The tests of unusable addresses need neither host nor
 * server, because such a request is expected to be done as soon as it is returned.
 * LoopbackHttpServer also records what it received, which lets the form test check the raw
 * multipart bytes.
 */
using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Zendrel.Engine.Web;

namespace Zendrel.Engine.Tests;

public sealed class WebRequestTests
{
    sealed class Fetcher : Behaviour
    {
        public readonly List<string> Seen = [];

        public IEnumerator Fetch(WebRequest request)
        {
            Seen.Add("before " + request.IsDone);
            yield return request;
            Seen.Add("after " + request.IsDone);
        }
    }

    /// <summary>Steps the host until the request is done; the answer comes from a socket thread.</summary>
    static void StepUntilDone(TestHost host, WebRequest request)
    {
        // The bound turns a request that never finishes into a failed assertion after at least
        // five seconds (1000 rounds of 5 ms) instead of a hung test run.
        for (int i = 0; i < 1000 && !request.IsDone; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        // The loop ends as soon as IsDone is true, perhaps before a coroutine waiting on the
        // request has resumed. This extra step lets it run on, which the "after True" entry
        // depends on.
        host.Step();
        Assert.True(request.IsDone);
    }

    [Fact]
    public void A_coroutine_waits_for_the_answer_and_reads_text_and_bytes()
    {
        using var host = new TestHost();
        // The text mixes two Chinese characters with ASCII: 9 bytes in UTF-8 for 5 characters, so
        // decoding with a single-byte encoding would show.
        using var server = new LoopbackHttpServer(200, Encoding.UTF8.GetBytes("大厅 ok"));
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        var request = WebRequest.Get(server.Url("/Android/ResVersion.txt"));

        fetcher.StartCoroutine(fetcher.Fetch(request));
        StepUntilDone(host, request);

        Assert.Equal(["before False", "after True"], fetcher.Seen);
        Assert.Null(request.Error);
        Assert.Equal("大厅 ok", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("大厅 ok"), request.Bytes);
    }

    [Fact]
    public void An_error_answer_keeps_its_body_and_names_the_status()
    {
        using var host = new TestHost();
        using var server = new LoopbackHttpServer(404, Encoding.UTF8.GetBytes("missing"));

        var request = WebRequest.Get(server.Url("/nope"));
        StepUntilDone(host, request);

        // An HTTP error status sets Error but does not discard the body, unlike the failures
        // further down that leave Bytes null.
        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Equal("missing", request.Text);
    }

    [Fact]
    public void A_posted_form_carries_its_fields_and_file_parts_in_order_and_reads_the_answer()
    {
        using var host = new TestHost();
        using var server = new LoopbackHttpServer(200, "true"u8.ToArray());
        var form = new WebForm();
        form.AddField("platformType", "1");
        form.AddField("userid", "牌友");
        // 0xFF cannot occur in valid UTF-8, so these bytes would not survive being passed through
        // text.
        form.AddBinaryData("logtext", [0, 1, 0xFF, 10]);

        var request = WebRequest.Post(server.Url("/WS/LogInterface.ashx"), form);
        StepUntilDone(host, request);

        Assert.Equal("true", request.Text);
        Assert.Null(request.Error);
        var received = Assert.Single(server.Received);
        Assert.Equal(("POST", "/WS/LogInterface.ashx"), (received.Method, received.Path));
        // The pattern accepts the boundary with or without quotes and stops at a closing quote or
        // the end of the header line.
        var boundary = Regex.Match(received.Head, "Content-Type: multipart/form-data; boundary=\"?([^\"\r]+)").Groups[1].Value;
        Assert.NotEmpty(boundary);
        // Latin-1 maps each byte to the character of the same value, so string operations on the
        // body lose nothing.
        var body = Encoding.Latin1.GetString(received.Body);
        // Three parts split into five pieces: the empty text before the first delimiter, the
        // parts, and the closing "--" after the last. Skipping the first and last piece leaves the
        // parts.
        var parts = body.Split("--" + boundary).Skip(1).SkipLast(1).ToList();
        Assert.Equal(3, parts.Count);
        Assert.Contains("name=platformType", parts[0]);
        // The blank line ends the part's headers, and the final line break belongs to the
        // delimiter that follows, not to the value.
        Assert.EndsWith("\r\n\r\n1\r\n", parts[0]);
        Assert.EndsWith("\r\n\r\n" + Encoding.Latin1.GetString(Encoding.UTF8.GetBytes("牌友")) + "\r\n", parts[1]);
        Assert.Contains("name=logtext; filename=file.dat", parts[2]);
        Assert.Contains("Content-Type: application/octet-stream", parts[2]);
        Assert.EndsWith("\r\n\r\n\u0000\u0001\u00FF\n\r\n", parts[2]);
    }

    /// <summary>
    /// A file address is refused here although Get accepts one, so the two methods word their
    /// errors differently.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/log")]
    [InlineData("not an address")]
    public void A_post_to_an_address_that_is_not_http_fails_at_once(string url)
    {
        var request = WebRequest.Post(url, new WebForm());

        Assert.True(request.IsDone);
        Assert.Equal("not an http or https address: " + url, request.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_or_a_file_fails_at_once(string url)
    {
        var request = WebRequest.Get(url);

        Assert.True(request.IsDone);
        Assert.Equal("not an http, https or file address: " + url, request.Error);
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_cancelled_request_that_stalls_before_or_during_its_body_ends_as_an_error(int stallAfter)
    {
        using var host = new TestHost();
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackHttpServer();
        // The closed gate holds the answer back, with 0 stalling ahead of the body and 5 after its
        // first five bytes. Both cases must end the same way, without exposing a partial body.
        server.Serve("/Android/Config/gameconfig.xml", new Reply { Body = new byte[100], Gate = gate, StallAfter = stallAfter });
        using var cancel = new CancellationTokenSource();
        var request = WebRequest.Get(server.Url("/Android/Config/gameconfig.xml"), cancel.Token);
        host.Step();
        Thread.Sleep(50);
        Assert.False(request.IsDone);

        cancel.Cancel();
        StepUntilDone(host, request);
        // The gate opens only once the request is done, so it must have been the cancellation that
        // ended it, not a completed answer.
        gate.Set();

        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void A_refused_connection_is_an_error_with_no_body()
    {
        using var host = new TestHost();
        string url;
        // Disposing the server before the request starts leaves an address on which it no longer
        // listens.
        using (var server = new LoopbackHttpServer(200, []))
            url = server.Url("/");

        var request = WebRequest.Get(url);
        StepUntilDone(host, request);

        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_file_address_reads_the_file_and_a_missing_file_is_an_error()
    {
        using var host = new TestHost();
        // Folder names that an address parser would read as a fragment, a query or an escape.
        var folder = Directory.CreateDirectory(Path.Combine(host.DataFolder, "玩家 #1 %41")).FullName;
        var path = Path.Combine(folder, "config.xml");
        File.WriteAllText(path, "<配置/>");

        var found = WebRequest.Get("file://" + path);
        var missing = WebRequest.Get("file://" + path + ".missing");
        StepUntilDone(host, found);
        StepUntilDone(host, missing);

        Assert.Equal("<配置/>", found.Text);
        Assert.Null(found.Error);
        Assert.Contains("config.xml.missing", missing.Error);
        Assert.Null(missing.Bytes);
    }
}
