/*
 * Fetches a text for a Lua caller in a coroutine and passes it to the callback. The routine takes
 * over both Lua references and disposes them once the request has been dealt with, so a caller
 * must hand over ones it no longer needs.
 */
using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

public partial class LoadingManager
{
    /// <summary>Fetches the text at <paramref name="url"/> and calls <paramref name="func"/> with (table, text), or (text)
    /// without a table. A failed request never calls it.</summary>
    public void LoadWWWText(string url, LuaTable? table, LuaFunction? func) => StartCoroutine(LoadWWWTextRoutine(url, table, func));

    IEnumerator LoadWWWTextRoutine(string url, LuaTable? table, LuaFunction? func)
    {
        var request = WebRequest.Get(url);
        yield return request;
        try
        {
            if (request.Error != null)
            {
                Log.Error("www 加载错误 url=>" + url + " www.error=>" + request.Error);
                yield break;
            }
            // A successful request without text still reaches the callback, as an empty string.
            var text = request.Text ?? "";
            Log.Info(url + " www.text=>" + text);
            if (func == null) yield break;
            // A script error in the callback is logged with the text that caused it and ends here.
            try
            {
                if (table != null) func.Invoke(table, text);
                else func.Invoke(text);
            }
            catch (LuaScriptException e)
            {
                Log.Error("数据异常 url " + url + "  text " + text);
                Log.Error("数据异常 " + e.Message);
            }
        }
        finally
        {
            func?.Dispose();
            table?.Dispose();
        }
    }
}
