using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>The desktop's gallery: the folder the deployment settings name, else the user's pictures folder.</summary>
public static class DesktopGallery
{
    public static string Folder
    {
        get
        {
            var configured = DeploymentSettings.Current.Gallery.Folder;
            if (configured.Length > 0) return configured;
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return pictures.Length > 0
                ? pictures
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
    }

    /// <summary>The gallery's "Pictures" folder, where saved pictures go.</summary>
    public static string Pictures => Path.Combine(Folder, "Pictures");

    /// <summary>Writes image as a JPEG into <see cref="Pictures"/> under prefix and the local time, never over an
    /// earlier picture; the file's path.</summary>
    public static string SaveJpeg(Image image, string prefix)
    {
        var stamp = prefix + DateTime.Now.ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(Pictures, stamp + ".jpg");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(Pictures, stamp + "_" + n.ToString(CultureInfo.InvariantCulture) + ".jpg");
        AtomicFile.WriteAllBytes(path, image.EncodeJpeg());
        return path;
    }
}
