using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Base of the listeners: a script table whose functions are called with the table first.</summary>
public abstract class LuaListener : Behaviour
{
    protected LuaTable? m_luaTable;

    public void SetLuaTable(LuaTable? lt) => m_luaTable = lt;

    /// <summary>Calls function(table, args...) when the table is set and holds it; the reference is released after.</summary>
    public void CallLuaTableMethod(string function, params object?[] args) => m_luaTable.CallTableMethod(function, args);
}
