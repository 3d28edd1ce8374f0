namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>Where the desktop keeps the gallery that saved pictures go to.</summary>
    public GallerySettings Gallery { get; set; } = new();
}

public sealed class GallerySettings : ISettingsSection
{
    /// <summary>The gallery folder, a full path; empty for the user's pictures folder.</summary>
    public string Folder { get; set; } = "";

    public void Validate(string section, List<string> problems)
    {
        if (Folder.Length > 0 && !Path.IsPathFullyQualified(Folder))
            problems.Add($"{section}.folder must be empty or a full path");
    }
}
