/*
 * Checks the Util routines that write pictures: screenshots into the host's data folder and
 * textures into the gallery. DrawingHost supplies a headless screen filled with one known colour
 * and a behaviour to run the routines on. A test starts a routine, calls Step to let the frame
 * finish, then compares the file, the callback's argument and the log. SaveTextureTests also swaps
 * the process-wide deployment settings for a copy that points at a temporary gallery.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>A behaviour to run routines on.</summary>
public sealed class RoutineRunner : Behaviour;

/// <summary>A headless host that draws a frame filled by one camera's background colour.</summary>
public sealed class DrawingHost : IDisposable
{
    /// <summary>
    /// The screenshot test expects this colour within 10 per channel, so its ranges must change
    /// along with it.
    /// </summary>
    public static readonly Color Background = new(200, 40, 60);

    public DrawingHost(int width = 320, int height = 200)
    {
        // The backend comes first because both the host and its renderer are built on it, and the
        // host must exist before scene objects are added.
        Backend = new HeadlessBackend(width, height);
        Test = new TestHost(display: Backend, renderer: new SceneRenderer(Backend));
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = Background;
        Runner = new SceneObject("runner").AddComponent<RoutineRunner>();
    }

    public HeadlessBackend Backend { get; }
    public TestHost Test { get; }
    public RoutineRunner Runner { get; }

    public void Dispose() => Test.Dispose();
}

public class ScreenshotTests
{
    [Fact]
    public void Screenshot_is_a_jpeg_of_the_screen_written_at_the_end_of_the_frame()
    {
        using var host = new DrawingHost();
        byte[]? given = null;
        host.Runner.StartCoroutine(Util.CaptureScreenshot("shots/one.jpg", bytes => given = bytes));
        var path = Path.Combine(host.Test.DataFolder, "shots", "one.jpg");
        // Starting the routine must not write yet, because the frame has not been drawn.
        Assert.False(File.Exists(path));

        host.Test.Step();

        Assert.NotNull(given);
        Assert.Equal(given, File.ReadAllBytes(path));
        Assert.Equal("jpeg", Util.GetImageType(given));
        var image = Image.Decode(given);
        Assert.Equal((320, 200), (image.Width, image.Height));
        var centre = image.GetPixel(160, 100);
        // Jpeg is lossy, so the colour is compared within a range: 200 may come back as anything
        // from 190 to 210.
        Assert.InRange(centre.R, 190, 210);
        Assert.InRange(centre.G, 30, 50);
        Assert.InRange(centre.B, 50, 70);
        Assert.Contains(host.Test.LogSink.Entries, e => e.Message == "截屏了一张图片: " + path);
    }

    [Fact]
    public void Capture_screen_replaces_an_older_file_and_gives_its_path()
    {
        using var host = new DrawingHost(64, 48);
        var path = Path.Combine(host.Test.DataFolder, "shot.jpg");
        // This text is no image, so the load below works only if the old content was fully
        // replaced.
        File.WriteAllText(path, "old");
        string? given = null;

        host.Runner.StartCoroutine(Util.CaptureScreen("shot.jpg", p => given = p));
        host.Test.Step();

        Assert.Equal(path, given);
        var image = Image.Load(path);
        Assert.Equal((64, 48), (image.Width, image.Height));
    }

    [Fact]
    public void Callbacks_may_be_left_out()
    {
        using var host = new DrawingHost(16, 16);

        // Both routines run in the same frame, so one Step must complete the two files.
        host.Runner.StartCoroutine(Util.CaptureScreenshot("a.jpg", null));
        host.Runner.StartCoroutine(Util.CaptureScreen("b.jpg", null));
        host.Test.Step();

        Assert.True(File.Exists(Path.Combine(host.Test.DataFolder, "a.jpg")));
        Assert.True(File.Exists(Path.Combine(host.Test.DataFolder, "b.jpg")));
    }

    [Theory]
    [InlineData("../outside.jpg")]
    [InlineData("a/../../outside.jpg")]
    [InlineData("/tmp/outside.jpg")]
    [InlineData("")]
    public void A_name_that_leads_out_of_the_data_folder_is_refused(string fileName)
    {
        using var host = new DrawingHost(16, 16);

        // The routine is never started here, so the name must be checked in the call itself. If
        // the check sat inside an iterator body it would not run until the first step, and nothing
        // would be thrown.
        Assert.ThrowsAny<ArgumentException>(() => Util.CaptureScreenshot(fileName, null));
        Assert.ThrowsAny<ArgumentException>(() => Util.CaptureScreen(fileName, null));
    }

    [Fact]
    public void Without_a_drawing_host_the_capture_fails_with_a_clear_error()
    {
        using var test = new TestHost();
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();

        runner.StartCoroutine(Util.CaptureScreenshot("x.jpg", null));
        test.Step();

        // An exception inside a routine does not come out of Step; it ends up as an error entry in
        // the log, with its message in the stack trace text.
        Assert.Contains(test.LogSink.Entries, e => e.Kind == LogKind.Error && e.StackTrace.Contains("no screen to read"));
        Assert.False(File.Exists(Path.Combine(test.DataFolder, "x.jpg")));
    }
}

public class SaveTextureTests : IDisposable
{
    readonly string _gallery = Directory.CreateTempSubdirectory("zendrel-gallery-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the settings that were
    /// current before the test replaced them.
    /// </summary>
    readonly DeploymentSettings _saved = DeploymentSettings.Current;

    public SaveTextureTests()
    {
        // Going through JSON gives a separate object, so changing the gallery folder leaves the
        // shared demo settings untouched.
        var settings = DeploymentSettings.Parse(Zendrel.Client.Tests.ClientHost.DemoSettings.ToJson(), "demo");
        settings.Gallery.Folder = _gallery;
        DeploymentSettings.Current = settings;
    }

    public void Dispose()
    {
        // The settings are static, so leaving the copy in place would point later tests at a
        // deleted folder.
        DeploymentSettings.Current = _saved;
        Directory.Delete(_gallery, recursive: true);
    }

    [Fact]
    public void Texture_is_saved_as_a_dated_jpeg_in_the_gallerys_pictures_folder()
    {
        using var host = new DrawingHost(16, 16);
        var picture = new Image(40, 30);
        picture.Fill(new Color(20, 200, 90));
        var texture = host.Backend.CreateTexture(picture);
        string? given = null;
        // The file name holds whole seconds only, so a stamp can lie up to a second before the
        // real time; the bound is moved back to allow for that.
        var before = DateTime.Now.AddSeconds(-1);

        host.Runner.StartCoroutine(Util.SaveTexture(texture, p => given = p));
        // The file is already there when StartCoroutine returns, while the callback waits for the
        // next Step.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_gallery, "Pictures")));
        Assert.Null(given);
        host.Test.Step();

        Assert.Equal(file, given);
        var name = Path.GetFileName(file);
        Assert.Matches(@"^gl_Tex_\d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2}\.jpg$", name);
        // Cuts the seven characters of gl_Tex_ from the front and the four of .jpg from the end,
        // leaving just the date and time.
        var stamp = DateTime.ParseExact(name[7..^4], "yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, DateTime.Now);
        var saved = Image.Load(file);
        Assert.Equal((40, 30), (saved.Width, saved.Height));
        Assert.InRange(saved.GetPixel(20, 15).G, 190, 210);
        Assert.Contains(host.Test.LogSink.Entries, e => e.Message == "保存了一张图片: " + file);
    }

    [Fact]
    public void No_texture_saves_nothing()
    {
        using var host = new DrawingHost(16, 16);
        var called = false;

        host.Runner.StartCoroutine(Util.SaveTexture(null, _ => called = true));
        host.Test.Step(2);

        Assert.False(called);
        // Without a texture not even the folder is created.
        Assert.False(Directory.Exists(Path.Combine(_gallery, "Pictures")));
    }

    [Fact]
    public void Without_a_configured_folder_the_gallery_is_the_users_pictures_folder()
    {
        DeploymentSettings.Current.Gallery.Folder = "";

        var folder = DesktopGallery.Folder;

        Assert.True(Path.IsPathFullyQualified(folder), folder);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        // The platform returns an empty path when the user has no such folder; then only the
        // full-path check above applies.
        if (pictures.Length > 0) Assert.Equal(pictures, folder);
    }

    [Theory]
    [InlineData("relative/folder", false)]
    [InlineData("", true)]
    public void The_gallery_setting_must_be_a_full_path_or_empty(string folder, bool valid)
    {
        var problems = new List<string>();

        // An empty folder is valid because it selects the user's own pictures folder, while a
        // relative path adds a problem to the list.
        new GallerySettings { Folder = folder }.Validate("gallery", problems);

        Assert.Equal(valid, problems.Count == 0);
    }
}
