using Zendrel.Lua;

namespace Zendrel;

/// <summary>A job for the worker thread: "UpdateDownload" (url, target file) or "UpdateExtract" (zip, folder, package id).</summary>
[LuaBind(Table = "Zendrel")]
public class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = [];

    public ThreadEvent() { }

    /// <summary>An event with its parameters; scripts pass them as a table.</summary>
    public ThreadEvent(string key, object[] parameters)
    {
        Key = key;
        evParams = [.. parameters];
    }
}
