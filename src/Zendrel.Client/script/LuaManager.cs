namespace Zendrel;

/// <summary>The script host (registered as "LuaScriptMgr").</summary>
public class LuaManager : Manager
{
    /// <summary>Calls the script function with the dotted name; null while no script has run.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args) => null;

    public void Close() { }
}
