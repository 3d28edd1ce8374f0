using Zendrel.Engine;

namespace Zendrel;

public static partial class Util
{
    /// <summary>The data folder: the persistent data folder, the app's name in lower case, and "/".</summary>
    public static string DataPath => Application.PersistentDataPath + "/" + AppConst.AppName.ToLowerInvariant() + "/";

    /// <summary>The persistent data folder and "/".</summary>
    public static string RawPath => Application.PersistentDataPath + "/";

    /// <summary>The read-only content folder as an address: "file://" + the folder + "/".</summary>
    public static string streamingAssetsPathWWW => "file://" + Application.StreamingAssetsPath + "/";

    /// <summary>The development content folder beside the install folder; logged.</summary>
    public static string AppContentPath()
    {
        var path = Application.DataPath.TrimEnd('/', '\\') + "/../Zendrel/";
        Log("AppContentPath:" + path);
        return path;
    }
}
