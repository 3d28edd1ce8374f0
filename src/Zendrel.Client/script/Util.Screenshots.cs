using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

// Routines the caller starts on one of its behaviours (StartCoroutine).
public static partial class Util
{
    const string ScreenshotLog = "截屏了一张图片: {0}";
    const string SavedPictureLog = "保存了一张图片: {0}";

    /// <summary>
    /// At the end of this frame writes the screen as a JPEG to the persistent data folder + "/" + fileName,
    /// then calls onComplete with the JPEG bytes.
    /// </summary>
    /// <exception cref="ArgumentException">fileName leads out of the persistent data folder.</exception>
    public static IEnumerator CaptureScreenshot(string fileName, Action<byte[]>? onComplete) =>
        CaptureScreenRoutine(ScreenshotPath(fileName), jpeg => onComplete?.Invoke(jpeg), _ => { });

    /// <summary>As <see cref="CaptureScreenshot"/>, calling onComplete with the file's path.</summary>
    public static IEnumerator CaptureScreen(string fileName, Action<string>? onComplete) =>
        CaptureScreenRoutine(ScreenshotPath(fileName), _ => { }, path => onComplete?.Invoke(path));

    /// <summary>
    /// Writes tex as a JPEG named after the local time into the gallery's "Pictures" folder, then at the end of the
    /// frame calls onComplete with the file's path. Nothing happens without a texture.
    /// </summary>
    public static IEnumerator SaveTexture(Texture? tex, Action<string>? onComplete)
    {
        if (tex is null) yield break;
        var name = "gl_Tex_" + DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture) + ".jpg";
        var path = Path.Combine(DesktopGallery.Pictures, name);
        AtomicFile.WriteAllBytes(path, ScreenCapture.ReadPixels(tex).EncodeJpeg());
        Log(string.Format(CultureInfo.InvariantCulture, SavedPictureLog, path));
        CollectNativeGarbage();
        yield return new WaitForEndOfFrame();
        onComplete?.Invoke(path);
    }

    static IEnumerator CaptureScreenRoutine(string path, Action<byte[]> withBytes, Action<string> withPath)
    {
        yield return new WaitForEndOfFrame();
        var jpeg = ScreenCapture.CaptureScreen().EncodeJpeg();
        AtomicFile.WriteAllBytes(path, jpeg);
        Log(string.Format(CultureInfo.InvariantCulture, ScreenshotLog, path));
        withBytes(jpeg);
        withPath(path);
    }

    static string ScreenshotPath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var folder = Path.GetFullPath(Application.PersistentDataPath);
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"the screenshot name '{fileName}' leads out of the data folder", nameof(fileName));
        return path;
    }
}
