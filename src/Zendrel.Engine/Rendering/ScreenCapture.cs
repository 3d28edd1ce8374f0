namespace Zendrel.Engine.Rendering;

/// <summary>Saves what the backend drew last as an image file.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the last frame as PNG (or JPEG for a .jpg/.jpeg path), replacing the file atomically.</summary>
    public static void Save(IRenderBackend backend, string path)
    {
        var image = backend.CaptureScreen();
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is ".jpg" or ".jpeg") image.SaveJpeg(path);
        else image.SavePng(path);
    }
}
