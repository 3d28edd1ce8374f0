using Zendrel.Lua;

namespace Zendrel;

/// <summary>A named result with one parameter, as the worker thread reports it.</summary>
[LuaBind(Table = "Zendrel")]
public class NotiData
{
    public string evName;
    public object? evParam;

    public NotiData(string name, object? param)
    {
        evName = name;
        evParam = param;
    }
}
