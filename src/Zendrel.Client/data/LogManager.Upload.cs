using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// Uploading log files to the platform's log interface.
public partial class LogManager
{
    public const string UploadPath = "/WS/LogInterface.ashx";

    /// <summary>Uploads confirmed in the current batch.</summary>
    public int mCurCal;
    /// <summary>Uploads started in the current batch.</summary>
    public int mUploadCount;

    /// <summary>Starts the upload of one file, when uploads are on and the file exists.</summary>
    public void UploadLog(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !IsOpenUploadLog || !File.Exists(filePath)) return;
        byte[] content;
        try
        {
            content = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("UpLoadLog error =>" + e.Message);
            return;
        }
        StartCoroutine(UpLoadLog(content));
    }

    /// <summary>Closes the current file, uploads it and goes on in a new one.</summary>
    public void UploadCurLog()
    {
        mCurCal = 0;
        mUploadCount = 1;
        Log.Info("上传当前日志");
        LoadingScreen.ShowMsgTips("上传当前日志中 " + mCurCal + "/" + mUploadCount);
        CloseStream();
        UploadLog(logFilePath);
        OpenStream();
    }

    /// <summary>Uploads every file of the log folder, the current one closed first.</summary>
    public void UploadAllLog()
    {
        Log.Info("上传所有日志");
        UploadFolder(_ => true);
    }

    /// <summary>Uploads the files whose name holds <paramref name="days"/> (a day as "yyyy-MM-dd"). The batch counts
    /// every file of the folder, so its success tip shows only when all of them were selected.</summary>
    public void UploadDayLog(string days)
    {
        ArgumentNullException.ThrowIfNull(days);
        Log.Info("上传某天的日志 " + days);
        UploadFolder(file => Path.GetFileName(file).Contains(days, StringComparison.Ordinal));
    }

    void UploadFolder(Func<string, bool> selected)
    {
        CloseStream();
        if (Directory.Exists(LogDirPath))
        {
            var files = Directory.GetFiles(LogDirPath).Order(StringComparer.Ordinal).ToArray();
            mCurCal = 0;
            mUploadCount = files.Length;
            foreach (var file in files.Where(selected)) UploadLog(file);
        }
        OpenStream();
    }

    IEnumerator UpLoadLog(byte[] content)
    {
        if (string.IsNullOrEmpty(LOG_URL)) yield break;
        var form = new WebForm();
        form.AddField("platformType", "1");
        form.AddField("userid", (MyUserInfo.Instance?.dwGameID ?? 0).ToString(CultureInfo.InvariantCulture));
        form.AddBinaryData("logtext", content);
        var request = WebRequest.Post(LOG_URL + UploadPath, form);
        yield return request;
        if (request.Error != null)
        {
            Log.Error("UpLoadLog error =>" + request.Error);
            yield break;
        }
        var answer = request.Text ?? "";
        Log.Info("日志上传返回 " + answer);
        if (answer != "true") yield break;
        mCurCal++;
        Log.Info("日志上传成功! " + mCurCal + " / " + mUploadCount);
        if (mCurCal == mUploadCount) LoadingScreen.ShowMsgTips("上传日志成功 " + mCurCal + "/" + mUploadCount);
    }
}
