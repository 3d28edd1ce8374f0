namespace Zendrel.Engine.Rendering;

/// <summary>Reads back what a backend drew: the screen of the last frame, or a texture's pixels.</summary>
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

    /// <summary>The running host's screen as it was at the end of the last frame.</summary>
    public static Image CaptureScreen() => RunningBackend().CaptureScreen();

    /// <summary>A copy of the pixels of a texture made by the running host's backend.</summary>
    public static Image ReadPixels(Texture texture) => RunningBackend().ReadPixels(texture);

    private static IRenderBackend RunningBackend() =>
        EngineHost.Require().Options.Renderer is SceneRenderer renderer
            ? renderer.Backend
            : throw new InvalidOperationException("the running host draws no frames, so there is no screen to read");
}
