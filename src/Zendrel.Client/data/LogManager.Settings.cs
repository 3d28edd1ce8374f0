using Zendrel.Lua;

namespace Zendrel;

// The log switches and the upload address that the remote game configuration sets, for the current run.
[LuaBind]
public partial class LogManager
{
    /// <summary>Base address of the log upload in this run.</summary>
    public static string LOG_URL
    {
        get => ClientRun.Current.LogUrl;
        set => ClientRun.Current.LogUrl = value;
    }

    public static bool IsOpenWriteLog
    {
        get => ClientRun.Current.IsOpenWriteLog;
        set => ClientRun.Current.IsOpenWriteLog = value;
    }

    public static bool IsOpenUploadLog
    {
        get => ClientRun.Current.IsOpenUploadLog;
        set => ClientRun.Current.IsOpenUploadLog = value;
    }
}
