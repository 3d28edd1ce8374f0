using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// Resources shipped with the application: files below the streaming assets' "Resources" folder, named by their
/// path without the extension ("Head/img_1" is "Resources/Head/img_1.png"). A name reaching outside the folder finds nothing.
/// </summary>
public static class PackagedResources
{
    public const string FolderName = "Resources";

    /// <summary>The file of <paramref name="name"/> with <paramref name="extension"/> (".json"), or null when there is none.</summary>
    public static string? FindFile(string name, string extension)
    {
        var folder = Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, FolderName));
        var path = Path.GetFullPath(Path.Combine(folder, name + extension));
        return path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }

    /// <summary>The UTF-8 text of "name.txt", or null.</summary>
    public static string? LoadText(string name) => FindFile(name, ".txt") is { } path ? File.ReadAllText(path) : null;

    /// <summary>The picture "name.png", or null when it is missing or not a picture.</summary>
    public static Texture2D? LoadTexture(string name)
    {
        if (FindFile(name, ".png") is not { } path) return null;
        try
        {
            return new Texture2D(Image.Load(path), name);
        }
        catch (InvalidDataException e)
        {
            Log.Warning("packaged resource " + name + " is not a picture: " + e.Message);
            return null;
        }
    }
}
