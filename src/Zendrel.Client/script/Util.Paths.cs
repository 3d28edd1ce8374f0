using Zendrel.Engine;

namespace Zendrel;

public static partial class Util
{
    /// <summary>The data folder: the persistent data folder, the app's name in lower case, and "/".</summary>
    public static string DataPath => Application.PersistentDataPath + "/" + AppConst.AppName.ToLowerInvariant() + "/";
}
