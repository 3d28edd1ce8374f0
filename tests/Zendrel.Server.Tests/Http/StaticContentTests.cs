/*
 * Checks which requests the web server answers with a file from the content folder and which it
 * turns away. Ordinary paths go through HttpClient, while paths that a client would tidy up go
 * through RawGetAsync, which writes the target to the socket unchanged. The server comes fresh
 * from the base class for each case, with outside.txt lying beside the content folder as the file
 * whose text must not appear in an answer.
 */
namespace Zendrel.Server.Tests;

public class StaticContentTests : WebServerTest
{
    [Theory]
    [InlineData("files.txt", "text/plain; charset=utf-8")]
    [InlineData("ResVersion.txt?v=1734500000", "text/plain; charset=utf-8")]
    [InlineData("Zips/hall.zip", "application/zip")]
    [InlineData("files.txt.sig?v=1734500000", "text/plain; charset=utf-8")]
    [InlineData("Zips/hall.zip.sig", "text/plain; charset=utf-8")]
    [InlineData("Zips/Game_1.txt", "text/plain; charset=utf-8")]
    [InlineData("lua/Main.lua", "text/plain; charset=utf-8")]
    [InlineData("Config/gameconfig.xml", "text/xml; charset=utf-8")]
    [InlineData("bundles/hall.unity3d", "application/octet-stream")]
    public async Task Content_files_are_served_whole_with_their_type(string path, string contentType)
    {
        using var response = await Http.GetAsync("/Android/" + path);

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.ToString());
        // The query is cut off to find the expected bytes: "ResVersion.txt?v=1734500000" is looked
        // up as "ResVersion.txt".
        Assert.Equal(RunningWebServer.Content[path.Split('?')[0]], await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The dot files in these rows do exist in the content folder, so their 404 comes from a rule
    /// and not from absence. "%2Egit" is ".git" in escaped spelling.
    /// </summary>
    [Theory]
    [InlineData("/Android/")]
    [InlineData("/Android")]
    [InlineData("/Android/Zips/")]
    [InlineData("/Android/Zips")]
    [InlineData("/Android/missing.txt")]
    [InlineData("/Android/.hidden")]
    [InlineData("/Android/lua/.git/config")]
    [InlineData("/Android/.git/HEAD")]
    [InlineData("/Android/lua/%2Egit/config")]
    [InlineData("/Android/files.txt/")]
    [InlineData("/Android/Zips/hall.zip/")]
    [InlineData("/Android/files.txt/more")]
    [InlineData("/files.txt")]
    [InlineData("/Other/files.txt")]
    public async Task Folders_missing_and_hidden_files_dot_folders_and_other_prefixes_are_not_found(string path)
    {
        using var response = await Http.GetAsync(path);

        Assert.Equal(404, (int)response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        // A missing file must be an ordinary outcome, not an exception that was logged and turned
        // into a 404.
        Assert.DoesNotContain(Web.Log, l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("Critical:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows spell the climb in different ways: %2e is a dot, %2f a slash, %5c a backslash.
    /// %252e becomes %2e after one decoding and a dot only after a second, and %c0%ae is an
    /// overlong UTF-8 form of the dot.
    /// </summary>
    [Theory]
    [InlineData("/Android/../outside.txt")]
    [InlineData("/Android/./../outside.txt")]
    [InlineData("/Android/Zips/../../outside.txt")]
    [InlineData("/Android/%2e%2e/outside.txt")]
    [InlineData("/Android/%2E%2E%2Foutside.txt")]
    [InlineData("/Android/..%2foutside.txt")]
    [InlineData("/Android/..%5coutside.txt")]
    [InlineData("/Android/..\\outside.txt")]
    [InlineData("/Android/%252e%252e/outside.txt")]
    [InlineData("/Android/%c0%ae%c0%ae/outside.txt")]
    public async Task No_path_form_reaches_outside_the_content_folder(string target)
    {
        var (status, body) = await Web.RawGetAsync(target);

        // Either status will do, since a malformed target may be rejected before any file is
        // looked for.
        Assert.Contains(status, new[] { 400, 404 });
        Assert.DoesNotContain(RunningWebServer.OutsideText, body);
    }

    [Fact]
    public async Task An_absolute_path_below_the_prefix_is_not_found()
    {
        var outside = Path.Combine(Path.GetDirectoryName(Web.ContentFolder)!, "outside.txt");

        var (status, body) = await Web.RawGetAsync("/Android/" + outside.TrimStart('/'));
        // After the prefix "/Android/" the rest still starts with a slash, as in
        // "/tmp/x/outside.txt". Path.Combine would take such a rooted path in place of the content
        // folder.
        var (doubled, _) = await Web.RawGetAsync("/Android//" + outside.TrimStart('/'));

        Assert.Equal((404, 404), (status, doubled));
        Assert.DoesNotContain(RunningWebServer.OutsideText, body);
    }
}
