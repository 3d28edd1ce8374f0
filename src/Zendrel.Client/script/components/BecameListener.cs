using Zendrel.Lua;

namespace Zendrel;

/// <summary>Tells the script table when the object becomes visible or invisible to any camera.</summary>
[LuaBind]
public class BecameListener : LuaListener
{
    [LuaHide]
    public BecameListener() { }

    void OnBecameVisible() => CallLuaTableMethod("OnBecameVisible");
    void OnBecameInvisible() => CallLuaTableMethod("OnBecameInvisible");
}
