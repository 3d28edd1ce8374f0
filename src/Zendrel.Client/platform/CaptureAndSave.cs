using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Saves pictures into the desktop's gallery and reports the saved file's path, or why it failed, as text.</summary>
[LuaBind]
public class CaptureAndSave : Behaviour
{
    public event Action<string>? OnSuccess;
    public event Action<string>? OnError;

    /// <summary>Writes tex as a JPEG into the gallery.</summary>
    public void SaveTextureToGallery(Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        string path;
        try
        {
            path = DesktopGallery.SaveJpeg(tex.Image, "QR_");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OnError?.Invoke(e.Message);
            return;
        }
        OnSuccess?.Invoke(path);
    }
}
