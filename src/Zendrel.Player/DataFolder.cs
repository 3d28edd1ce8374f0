/*
 * Deletes a folder tree after resolving its path, and reports a refused root or a file error alike
 * as StartFailure.
 */
namespace Zendrel.Player;

public static class DataFolder
{
    /// <summary>Deletes the data folder and everything in it; refuses a drive or file-system root.</summary>
    public static void Wipe(string folder)
    {
        var full = Path.GetFullPath(folder);
        // "/" trims to nothing and regains its separator, so it equals its root; the second test
        // catches roots without one, like \\server\share.
        if (Path.GetPathRoot(full) == full.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar || full == Path.GetPathRoot(full))
            throw new StartFailure($"{folder}: refusing to wipe a file-system root");
        try
        {
            // A missing folder counts as already wiped.
            if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartFailure($"{folder}: cannot wipe the data folder: {e.Message}");
        }
    }
}
