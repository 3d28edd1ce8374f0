using Zendrel.Lua;

namespace Zendrel;

/// <summary>Calls the script table's Update every frame.</summary>
[LuaBind]
public class LuaBaseListener : LuaListener
{
    public bool m_bCallLuaCollision;
    public bool m_bCallLuaTrigger;

    [LuaHide]
    public LuaBaseListener() { }

    protected override void Update() => CallLuaTableMethod("Update");
}
