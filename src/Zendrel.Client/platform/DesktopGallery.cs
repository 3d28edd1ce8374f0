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
}
