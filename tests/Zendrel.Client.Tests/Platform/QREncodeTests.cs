/*
 * Encodes texts through QREncodeManager and decodes the written JPEG files with ZXing, so a code
 * passes only if it reads back as its text. Encode puts the image on the target's UITexture and
 * writes the share file under Application.PersistentDataPath. The manager keeps its image until
 * ClearCode, so a test that wants a second code must clear first. Saving to the gallery takes that
 * same image, writes into a temporary folder made for each test, and reports the outcome in the
 * log.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using ZXing;
using ZXing.Common;

namespace Zendrel.Client.Tests;

/// <summary>QR codes: shown on a UI texture, written for sharing and saved to the gallery, each read back with a QR decoder.</summary>
public sealed class QREncodeTests : IDisposable
{
    const string Invite = "http://127.0.0.1:6501/invite?code=A7K2Q9&from=100234";

    readonly ScriptHost _host = new();
    readonly string _gallery = Directory.CreateTempSubdirectory("zendrel-qr-gallery-").FullName;

    public QREncodeTests()
    {
        var settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "demo");
        settings.Gallery.Folder = _gallery;
        // The changed copy becomes current before the host starts, so the whole run sees the
        // temporary gallery and DemoSettings stays untouched.
        DeploymentSettings.Current = settings;
        _host.Start();
    }

    public void Dispose()
    {
        // The host goes first, so nothing of the run is still active when its gallery folder is
        // deleted.
        _host.Dispose();
        DeploymentSettings.Current = ClientHost.DemoSettings;
        Directory.Delete(_gallery, recursive: true);
    }

    static QREncodeManager Manager => QREncodeManager.Instance!;

    static string ShareFile => Path.Combine(Application.PersistentDataPath, QREncodeManager.ShareFileName);

    static SceneObject Target(string name = "QRCode")
    {
        var target = new SceneObject(name);
        target.AddComponent<UITexture>();
        return target;
    }

    static Texture2D? Shown(SceneObject target) => target.GetComponent<UITexture>()!.MainTexture;

    static string? Decode(string jpegPath)
    {
        var image = Image.Load(jpegPath);
        var source = new RGBLuminanceSource(image.Pixels, image.Width, image.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        // Only QR codes are looked for, and bytes are read as UTF-8, which the Chinese text relies
        // on. The result is null when no code is found, so a comparison with the text then fails.
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true, CharacterSet = "UTF-8" } };
        return reader.Decode(source)?.Text;
    }

    [Fact]
    public void The_scripts_code_is_shown_on_the_target_and_the_share_file_reads_back_as_the_text()
    {
        var target = Target();
        // The script returns a function that is then invoked from here, which lets the scene
        // object be passed as an argument instead of being looked up by the script.
        using (var encode = _host.Lua.getLuaState()!.DoString("return function(target, text) Zendrel.LuaHelper.GetQREncodeManager():Encode(target, text) end")![0] as Zendrel.Lua.LuaFunction)
            encode!.Invoke(target, Invite);

        var shown = Shown(target);
        Assert.NotNull(shown);
        Assert.Same(Manager.qrCodeImage, shown);
        Assert.Equal(shown.Width, shown.Height);
        Assert.Equal(Invite, Decode(ShareFile));
        Assert.True(Util.isJPEG(File.ReadAllBytes(ShareFile)));
        Assert.Contains("filepath=>" + Application.PersistentDataPath + "/share_wechat.jpg", _host.Lines(LogKind.Info));
    }

    [Fact]
    public void A_second_code_shows_the_cached_image_until_it_is_cleared()
    {
        Manager.Encode(Target("first"), Invite);
        var cached = Manager.qrCodeImage;
        var second = Target("second");

        Manager.Encode(second, "http://127.0.0.1/other");

        // With an image cached, the new text is ignored: the second target gets the first image
        // and the share file keeps the first text.
        Assert.Same(cached, Shown(second));
        Assert.Equal(Invite, Decode(ShareFile));

        Manager.ClearCode();
        Manager.Encode(second, "http://127.0.0.1/other");

        Assert.NotSame(cached, Shown(second));
        Assert.Equal("http://127.0.0.1/other", Decode(ShareFile));
    }

    [Fact]
    public void Chinese_text_reads_back_as_written()
    {
        const string text = "邀请你加入血战麻将 房间号 123456";

        Manager.Encode(Target(), text);

        Assert.Equal(text, Decode(ShareFile));
    }

    [Fact]
    public void A_text_too_long_for_a_code_is_logged_and_the_previous_image_stays()
    {
        var target = Target();
        Manager.Encode(target, Invite);
        var before = Shown(target);
        // Without this the cached image would be shown again and the long text would never reach
        // the encoder.
        Manager.ClearCode();

        // Lower-case letters need byte mode, where the largest QR code holds 2953 bytes, so 8000
        // cannot fit.
        Manager.Encode(target, new string('x', 8000));

        Assert.Same(before, Shown(target));
        Assert.Contains(_host.Lines(LogKind.Error), l => l.StartsWith("QR Encode Error =>"));
        // The failed call must leave the share file alone too, so it still holds the earlier code.
        Assert.Equal(Invite, Decode(ShareFile));
    }

    [Fact]
    public void The_code_saved_to_the_gallery_is_a_new_JPEG_there_that_reads_back()
    {
        Manager.Encode(Target(), Invite);

        Manager.SaveTextureToGallery(Manager.qrCodeImage);
        Manager.SaveTextureToGallery(Manager.qrCodeImage);
        // A value that is not an image adds neither a file nor a log line, which the count of two
        // and the exact list of lines below confirm.
        Manager.SaveTextureToGallery("not an image");

        var saved = Directory.GetFiles(Path.Combine(_gallery, "Pictures"), "*.jpg").Order().ToArray();
        // The same image saved twice gives two files, so the second save must not reuse the first
        // one's name.
        Assert.Equal(2, saved.Length);
        Assert.All(saved, file => Assert.Equal(Invite, Decode(file)));
        Assert.Equal(saved.Select(f => "CaptureAndSaveEventListener : OnSuccess " + f),
            _host.Lines(LogKind.Info).Where(l => l.StartsWith("CaptureAndSaveEventListener")).Order());
    }

    [Fact]
    public void A_gallery_that_cannot_be_written_is_reported_as_an_error_text()
    {
        // A plain file with the folder's name makes creating the folder fail, with no need to
        // change access rights.
        File.WriteAllText(Path.Combine(_gallery, "Pictures"), "a file where the folder should be");
        Manager.Encode(Target(), Invite);

        Manager.SaveTextureToGallery(Manager.qrCodeImage);

        Assert.Contains(_host.Lines(LogKind.Info), l => l.StartsWith("CaptureAndSaveEventListener : OnError "));
    }
}
