using Zendrel.Lua;

namespace Zendrel;

public static class LuaTableCalls
{
    /// <summary>Calls function(table, args...) when the table is set and holds it; the function's reference is released after.</summary>
    public static void CallTableMethod(this LuaTable? table, string function, params object?[] args)
    {
        if (table is not { IsDisposed: false } || table[function] is not LuaFunction func) return;
        using (func) func.Call([table, .. args]);
    }
}
