using Zendrel.Lua;

namespace Zendrel;

// The log switches and the upload address that the remote game configuration sets.
[LuaBind(Table = "Zendrel")]
public partial class LogManager
{
    /// <summary>Base address of the log upload.</summary>
    public static string LOG_URL = "";
    public static bool IsOpenWriteLog = true;
    public static bool IsOpenUploadLog = true;
}
