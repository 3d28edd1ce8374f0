using System.Collections;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

public partial class LoadingManager
{
    /// <summary>Fetches the text at <paramref name="url"/> and calls <paramref name="func"/> with (table, text), or (text)
    /// without a table. A failed request never calls it.</summary>
    public void LoadWWWText(string url, LuaTable? table, LuaFunction? func) => StartCoroutine(LoadWWWTextRoutine(url, table, func));

    IEnumerator LoadWWWTextRoutine(string url, LuaTable? table, LuaFunction? func)
    {
        var request = WebText.GetAsync(url);
        yield return new WaitUntil(() => request.IsCompleted);
        try
        {
            if (!request.IsCompletedSuccessfully)
            {
                Log.Error("www 加载错误 url=>" + url + " www.error=>" + WebText.ErrorOf(request));
                yield break;
            }
            var text = request.Result;
            Log.Info(url + " www.text=>" + text);
            if (func == null) yield break;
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
