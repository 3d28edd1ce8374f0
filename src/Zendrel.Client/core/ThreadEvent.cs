namespace Zendrel;

/// <summary>A job for the worker thread: "UpdateDownload" (url, target file) or "UpdateExtract" (zip, folder, package id).</summary>
public class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = [];
}
