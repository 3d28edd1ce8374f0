using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Captures the lines the client logs on the main thread into a new file per opening under the persistent data
/// folder's "Logs/", and uploads log files when the scripts or the five-finger gesture ask. Main thread only.
/// </summary>
public partial class LogManager : Singleton<LogManager>
{
    const int BatchLines = 5;
    /// <summary>Lines kept while the file cannot be written; past this the oldest are dropped.</summary>
    internal const int MaxPendingLines = 1000;
    const string FileNameFormat = "yyyy-MM-dd HH-mm-ss";
    const string LineTimeFormat = "yyyy-MM-dd HH:mm:ss";

    internal string LogDirPath = "";
    internal string logFilePath = "";
    internal readonly List<string> logList = [];
    internal FileStream? fs;
    internal StreamWriter? writer;
    bool listening;
    bool writing;
    bool writeFailing;

    [LuaHide]
    public LogManager() { }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        LogDirPath = Application.PersistentDataPath + "/Logs/";
        try
        {
            Directory.CreateDirectory(LogDirPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("LogManager CreateDirectory Exception " + e.Message);
        }
        logList.Clear();
        Initlize();
    }

    protected override void OnDestroy()
    {
        CloseStream();
        StopListening();
    }

    /// <summary>Opens a new log file and starts capturing when writing is on; a file already open is closed first.</summary>
    public void Initlize()
    {
        Log.Info("日志系统初始化");
        CloseStream();
        OpenStream();
        if (IsOpenWriteLog && !listening)
        {
            Log.MessageReceived += LogCallBack;
            listening = true;
        }
    }

    /// <summary>Receives every line of the engine log; only lines written on the main thread are kept.</summary>
    [LuaHide]
    public void LogCallBack(string msg, string stackTrace, LogKind kind)
    {
        if (!MainThread.IsMainThread || Log.RelayingOtherThread) return;
        // With writing off nothing would ever take the lines; a failing write's own report would feed it.
        if (!IsOpenWriteLog || writing) return;
        var now = DateTime.Now.ToString(LineTimeFormat, CultureInfo.InvariantCulture);
        Keep(now + " " + msg);
        if (kind == LogKind.Error)
        {
            Keep(now + " FindError " + stackTrace);
            WriteFile();
        }
        if (logList.Count >= BatchLines) WriteFile();
    }

    void Keep(string line)
    {
        if (logList.Count >= MaxPendingLines) logList.RemoveAt(0);
        logList.Add(line);
    }

    void WriteFile()
    {
        if (!IsOpenWriteLog || logList.Count == 0 || writer == null) return;
        writing = true;
        try
        {
            foreach (var line in logList) writer.WriteLine(line);
            writer.Flush();
            logList.Clear();
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Once per run of failures: a full disk fails every line.
            if (!writeFailing) Log.Error("LogManager WriteFile Exception " + e.Message);
            writeFailing = true;
        }
        finally
        {
            writing = false;
        }
    }

    /// <summary>Names the file by the time of opening; creates it only when writing is on. A file of the same
    /// name (opened within the same second) is continued, not replaced.</summary>
    void OpenStream()
    {
        logFilePath = LogDirPath + DateTime.Now.ToString(FileNameFormat, CultureInfo.InvariantCulture) + ".log";
        if (!IsOpenWriteLog) return;
        try
        {
            fs = new FileStream(logFilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            fs.Seek(0, SeekOrigin.End);
            writer = new StreamWriter(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fs?.Dispose();
            fs = null;
            Log.Error("LogManager OpenStream Exception " + e.Message);
        }
    }

    void CloseStream()
    {
        WriteFile();
        var (openWriter, openFile) = (writer, fs);
        writer = null;
        fs = null;
        writeFailing = false;
        try
        {
            openWriter?.Dispose();
            openFile?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Error("LogManager WriteFile Exception " + e.Message);
        }
    }

    void StopListening()
    {
        Log.MessageReceived -= LogCallBack;
        listening = false;
    }
}
