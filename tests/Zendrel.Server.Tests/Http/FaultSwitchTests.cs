/*
 * Sets faults on the running server through Web.Server.Faults and checks over HTTP what a client
 * then sees: an error status, a body cut short or a body sent in slow pieces. A switch belongs to
 * a request path and holds for a number of requests, or until it is cleared when no count is
 * given. Each test therefore sets its switch first and then sends requests in an order that shows
 * when the switch applies and when it has run out.
 */
using System.Net;

namespace Zendrel.Server.Tests;

public class FaultSwitchTests : WebServerTest
{
    const string Big = "/Android/big.bin";
    static readonly byte[] BigContent = RunningWebServer.Content["big.bin"];

    async Task<HttpStatusCode> StatusAsync(string path)
    {
        using var response = await Http.GetAsync(path);
        return response.StatusCode;
    }

    [Fact]
    public async Task A_failing_address_answers_its_status_the_given_number_of_times()
    {
        // The switch is set in lower case and hit as /Android with changing queries, so neither
        // case nor query counts in the match. The request for ResVersion.txt uses up none of the
        // two failures: v=1 and v=2 get 503, v=3 gets the file.
        Web.Server.Faults.Fail("/android/files.txt", 503, times: 2);

        Assert.Equal(HttpStatusCode.OK, await StatusAsync("/Android/ResVersion.txt"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await StatusAsync("/Android/files.txt?v=1"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await StatusAsync("/Android/files.txt?v=2"));
        Assert.Equal(HttpStatusCode.OK, await StatusAsync("/Android/files.txt?v=3"));
    }

    [Fact]
    public async Task A_switch_without_a_count_holds_until_cleared_and_covers_the_web_interface()
    {
        var faults = Web.Server.Faults;
        faults.Fail("/WS/NewMoblieInterface.ashx", 500);
        faults.Fail("/Android/files.txt", 404);

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.InternalServerError, await StatusAsync("/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&" + Web.UrlSignature()));
        // Clear lifts the switch of this path alone; files.txt goes on answering 404 until
        // ClearAll.
        faults.Clear("/WS/NewMoblieInterface.ashx");
        Assert.Equal(HttpStatusCode.OK, await StatusAsync("/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&" + Web.UrlSignature()));
        Assert.Equal(HttpStatusCode.NotFound, await StatusAsync("/Android/files.txt"));
        faults.ClearAll();
        Assert.Equal(HttpStatusCode.OK, await StatusAsync("/Android/files.txt"));
    }

    [Fact]
    public async Task A_newer_switch_on_a_path_replaces_the_older()
    {
        Web.Server.Faults.Fail(Big, 500);
        // Were the older switch only covered, the second request would get its 500 once the single
        // 502 was spent. The OK shows that it is gone.
        Web.Server.Faults.Fail(Big, 502, times: 1);

        Assert.Equal(HttpStatusCode.BadGateway, await StatusAsync(Big));
        Assert.Equal(HttpStatusCode.OK, await StatusAsync(Big));
    }

    /// <summary>
    /// The counts must stay below the length of big.bin, or nothing would be missing and the copy
    /// would end without an error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(9999)]
    public async Task A_cut_body_announces_its_full_length_and_breaks_off_after_the_given_bytes(int afterBytes)
    {
        Web.Server.Faults.CutShort(Big, afterBytes, times: 1);

        // ResponseHeadersRead hands over the response before the body is read. With the default,
        // GetAsync would buffer the body and throw here, before status and length could be
        // checked.
        using (var response = await Http.GetAsync(Big, HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(BigContent.Length, response.Content.Headers.ContentLength);
            var received = new MemoryStream();
            var body = await response.Content.ReadAsStreamAsync();
            await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));
            Assert.Equal(BigContent[..afterBytes], received.ToArray());
        }
        // The one cut is spent, so the same address now gives the whole file.
        Assert.Equal(BigContent, await Http.GetByteArrayAsync(Big));
    }

    [Fact]
    public async Task A_cut_answer_of_the_web_interface_breaks_off_too()
    {
        Web.Server.Faults.CutShort("/WS/NewMoblieInterface.ashx", 5);

        // GetStringAsync reads the body itself, so the break surfaces as HttpRequestException and
        // not as the IOException of a raw stream.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() =>
            Http.GetStringAsync("/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&" + Web.UrlSignature()));
    }

    [Fact]
    public async Task A_slowed_body_arrives_whole()
    {
        Web.Server.Faults.Slow(Big, chunkBytes: 1500, pause: TimeSpan.FromMilliseconds(2));

        Assert.Equal(BigContent, await Http.GetByteArrayAsync(Big));
    }

    [Fact]
    public async Task A_slowed_body_holds_back_what_follows_a_piece_until_the_pause_is_over()
    {
        // The pause is far longer than the 300 ms wait below, so a slow machine cannot let it run
        // out. The first 100 bytes must arrive before the pause, while the read of one byte more
        // has to end by cancellation.
        Web.Server.Faults.Slow(Big, chunkBytes: 100, pause: TimeSpan.FromMinutes(10));

        using var response = await Http.GetAsync(Big, HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var first = new byte[100];
        await body.ReadExactlyAsync(first);
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var more = body.ReadAsync(new byte[1], wait.Token).AsTask();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => more);
        Assert.Equal(BigContent[..100], first);
    }

    /// <summary>
    /// A name without a leading slash and an empty one are both refused when the switch is set, not
    /// later when a request comes in.
    /// </summary>
    [Theory]
    [InlineData("files.txt")]
    [InlineData("")]
    public void A_switch_needs_a_request_path(string path)
    {
        Assert.ThrowsAny<ArgumentException>(() => Web.Server.Faults.Fail(path, 500));
    }
}
