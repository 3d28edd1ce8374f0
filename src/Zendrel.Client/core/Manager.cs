using Zendrel.Lua;

namespace Zendrel;

/// <summary>Base of the managers registered with the facade.</summary>
[LuaBind]
public class Manager : Base, IManager
{
    [LuaHide]
    public Manager() { }
}
