/*
 * Holds the strings that tie senders to receivers: a message reaches its command or listener only
 * when both sides use the same text. Some also serve as job keys for ThreadManager's worker.
 */
namespace Zendrel;

/// <summary>Message and notification names.</summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    /// <summary>
    /// StartUpCommand binds this name to SocketCommand, which ignores a body that is not an int and
    /// ByteBuffer pair.
    /// </summary>
    public const string DISPATCH_MESSAGE = "DispatchMessage";

    public const string UPDATE_MESSAGE = "UpdateMessage";
    /// <summary>
    /// Both the key of an extraction job and the name of its completion report; UPDATE_DOWNLOAD
    /// doubles the same way.
    /// </summary>
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    /// <summary>
    /// ThreadManager sends this with the speed text as its body.
    /// </summary>
    public const string UPDATE_PROGRESS = "UpdateProgress";

    public const string EXTRACT_FILE_NAME = "EXTRACT_FILE_NAME";
    public const string EXTRACT_FINISH_ONE = "EXTRACT_FINISH_ONE";
    public const string EXTRACT_ALL_COUNT = "EXTRACT_ALL_COUNT";
    public const string UPDATE_SPEED = "UPDATE_SPEED";
    public const string UPDATE_FILE_NAME = "UPDATE_FILE_NAME";
    public const string UPDATE_FINISH_ONE = "UPDATE_FINISH_ONE";
    public const string UPDATE_ALL_COUNT = "UPDATE_ALL_COUNT";

    public const string THREAD_EXTRACT = "THREAD_EXTRACT";
    public const string THREAD_DOWNLOAD = "THREAD_DOWNLOAD";

    public const string RES_DOWNLOAD_BEGIN = "RES_DOWNLOAD_BEGIN";
    public const string RES_DOWNLOAD_FAIL = "RES_DOWNLOAD_FAIL";
    public const string RES_DOWNLOAD_COMPLETE = "RES_DOWNLOAD_COMPLETE";
    public const string RES_DOWNLOAD_EXTRACT_COMPLETE = "RES_DOWNLOAD_EXTRACT_COMPLETE";
    public const string RES_UPDATE_BEGIN = "RES_UPDATE_BEGIN";
    public const string RES_UPDATE_FAIL = "RES_UPDATE_FAIL";
    public const string RES_UPDATE_ING = "RES_UPDATE_ING";
    public const string RES_UPDATE_COMPLETE = "RES_UPDATE_COMPLETE";
}
